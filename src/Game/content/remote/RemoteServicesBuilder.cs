using System.Numerics;
using Orbvale.Quality;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Remote;

namespace Skyramp.Game.Content.Remote;

/// <summary>The start scene's cloud objects, in start-up order: the low-memory warning on a canvas
/// of its own over every screen (first, so it hears the very first memory calculation), the cloud
/// start-up check with the push-message component (one object that outlives the start scene, so
/// messages keep arriving in the menu and in play), and the remote parameter registry, whose
/// wake-up starts the load cycle.</summary>
public static class RemoteServicesBuilder
{
    public const string CloudObjectName = "Cindral";
    public const string MemoryCanvasName = "MemoryWarningCanvas";
    public const string MemoryPanelName = "MemoryWarning";
    public const string MemoryOkButtonName = "MemoryWarningOk";
    public const int MemoryCanvasSortOrder = 90;

    public static void Build(EngineContext engine)
    {
        MemoryWarning(engine);

        var cloud = engine.CreateObject(CloudObjectName);
        cloud.AddComponent<CindralInitialize>();
        cloud.AddComponent<CindralMessaging>();

        engine.CreateObject(RemoteConfigManager.ObjectName).AddComponent<RemoteConfigManager>();
    }

    private static void MemoryWarning(EngineContext engine)
    {
        var canvas = UiFactory.Canvas(engine, MemoryCanvasName, MemoryCanvasSortOrder);
        canvas.KeepAcrossSceneLoads();
        var (root, window) = UiFactory.Dialog(canvas.Transform, MemoryPanelName, "LOW MEMORY",
            "Your device is running out of memory.\nClose other apps and start the game again.",
            new Vector2(1100, 560), active: false);
        // Darker than other dialogs: it stands over whatever screen is open, text and all.
        root.GetComponent<Image>()!.Color = Color.FromHex("#05080FEB");
        var ok = UiFactory.Button(window.Transform, MemoryOkButtonName, "OK", UiFactory.Bottom, new Vector2(0, 110), new Vector2(420, 130));
        var dialog = canvas.AddComponent<MemoryAdvisorDialog>();
        dialog.panel = root;
        ok.Clicked += dialog.OnOkBtnClicked;
    }
}
