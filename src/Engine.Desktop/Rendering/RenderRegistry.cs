namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The live cameras, lights and mesh renderers, kept up to date from the engine's enable and
/// disable notifications so drawing never searches the object list.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<MeshRenderer, int> _rendererSlots = new();
    private readonly List<Camera> _allCameras = new();

    public RenderRegistry(EngineContext engine)
    {
        engine.Objects.ComponentEnabled += OnEnabled;
        engine.Objects.ComponentDisabled += OnDisabled;
        engine.Objects.ComponentAdded += c => { if (c is Camera cam) _allCameras.Add(cam); };
        engine.Objects.ComponentDestroyed += c => { if (c is Camera cam) _allCameras.Remove(cam); };
        foreach (var o in engine.Objects.All)
            foreach (var c in o.Components)
            {
                if (c is Camera cam && !c.IsDestroyed) _allCameras.Add(cam);
                if (c.IsActiveAndEnabled) OnEnabled(c);
            }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Every camera, also disabled ones (they may still be asked to render explicitly).</summary>
    public IReadOnlyList<Camera> AllCameras => _allCameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    private void OnEnabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r:
                if (_rendererSlots.TryAdd(r, _renderers.Count)) _renderers.Add(r);
                break;
            case Camera cam: if (!_cameras.Contains(cam)) _cameras.Add(cam); break;
            case Light l: if (!_lights.Contains(l)) _lights.Add(l); break;
        }
    }

    private void OnDisabled(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: SwapRemove(r); break;
            case Camera cam: _cameras.Remove(cam); break;
            case Light l: _lights.Remove(l); break;
        }
    }

    // Draw order among opaque renderers does not matter, so removal need not keep it; the slot
    // map keeps enabling and disabling constant-time, so big scenes load and unload in linear time.
    private void SwapRemove(MeshRenderer r)
    {
        if (!_rendererSlots.Remove(r, out int i)) return;
        var last = _renderers[^1];
        _renderers.RemoveAt(_renderers.Count - 1);
        if (last == r) return;
        _renderers[i] = last;
        _rendererSlots[last] = i;
    }
}
