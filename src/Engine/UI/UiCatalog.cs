namespace Skyramp.Engine.UI;

/// <summary>A screen of a canvas (one of its direct children) and the clickable elements inside it, in
/// drawing order, shown or not.</summary>
public sealed record UiScreen(string Name, SceneObject Root, IReadOnlyList<SceneObject> Elements);

/// <summary>Names what a player (or a script) can click: the screens of the loaded scene's canvases and
/// the buttons, toggles and sliders on each.</summary>
public static class UiCatalog
{
    /// <summary>Every screen with at least one clickable element, canvas by canvas in sort order.</summary>
    public static List<UiScreen> Screens(EngineContext engine)
    {
        var canvases = new List<Canvas>();
        foreach (var o in engine.Objects.All)
            if (o.Transform.Parent is null && !o.IsDestroyed && o.GetComponent<Canvas>() is { } c) canvases.Add(c);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

        var screens = new List<UiScreen>();
        foreach (var canvas in canvases)
        {
            var t = canvas.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var root = t.GetChild(i).Owner;
                var elements = new List<SceneObject>();
                Collect(root.Transform, elements);
                if (elements.Count > 0) screens.Add(new UiScreen(root.Name, root, elements));
            }
        }
        return screens;
    }

    /// <summary>The screen (direct child of a canvas) an element belongs to, or null outside any canvas.</summary>
    public static SceneObject? ScreenOf(SceneObject element)
    {
        for (var t = element.Transform; t.Parent is { } p; t = p)
            if (p.Parent is null && p.Owner.GetComponent<Canvas>() is not null) return t.Owner;
        return null;
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        if (t.Owner.GetComponent<Selectable>() is not null) into.Add(t.Owner);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
