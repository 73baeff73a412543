namespace Skyramp.Engine;

public enum QualityLevel { Low, Medium, High }

/// <summary>What the player chose: a level, or auto (measured at the first start, stepped down when frames
/// keep missing their budget).</summary>
public enum QualityChoice { Auto, Low, Medium, High }

/// <summary>On, off, or whatever the quality level says.</summary>
public enum GraphicsSwitch { Auto, On, Off }

public enum FrameCap { VSync, Fps30, Fps60, Fps120, Uncapped }

/// <summary>The player's graphics choices, kept in the settings store (settings.json in the data folder)
/// under the "Graphics..." keys as strings, plus what auto measured.</summary>
public sealed record GraphicsSettings
{
    public const string QualityKey = "GraphicsQuality";
    public const string AntialiasingKey = "GraphicsAntialiasing";
    public const string ShadowsKey = "GraphicsShadows";
    public const string FrameCapKey = "GraphicsFrameCap";
    public const string FrameTimeKey = "GraphicsFrameTime";
    /// <summary>The level auto settled on (written by auto, read at the next start).</summary>
    public const string AutoLevelKey = "GraphicsAutoLevel";

    public QualityChoice Quality { get; init; } = QualityChoice.Auto;
    public GraphicsSwitch Antialiasing { get; init; } = GraphicsSwitch.Auto;
    public GraphicsSwitch Shadows { get; init; } = GraphicsSwitch.Auto;
    public FrameCap FrameCap { get; init; } = FrameCap.VSync;
    public bool ShowFrameTime { get; init; }
    /// <summary>The level auto chose before, if it has run on this data folder.</summary>
    public QualityLevel? AutoLevel { get; init; }

    public static GraphicsSettings Load(SettingsStore store) => new()
    {
        Quality = TryParseQuality(store.GetString(QualityKey, "auto"), out var q) ? q : QualityChoice.Auto,
        Antialiasing = ParseSwitch(store.GetString(AntialiasingKey, "auto")),
        Shadows = ParseSwitch(store.GetString(ShadowsKey, "auto")),
        FrameCap = TryParseFrameCap(store.GetString(FrameCapKey, "vsync"), out var cap) ? cap : FrameCap.VSync,
        ShowFrameTime = store.GetInt(FrameTimeKey) != 0,
        AutoLevel = TryParseQuality(store.GetString(AutoLevelKey), out var a) && a != QualityChoice.Auto ? (QualityLevel)(a - 1) : null,
    };

    public void Save(SettingsStore store)
    {
        store.SetString(QualityKey, Name(Quality));
        store.SetString(AntialiasingKey, Name(Antialiasing));
        store.SetString(ShadowsKey, Name(Shadows));
        store.SetString(FrameCapKey, Name(FrameCap));
        store.SetInt(FrameTimeKey, ShowFrameTime ? 1 : 0);
        if (AutoLevel is { } level) store.SetString(AutoLevelKey, Name(level));
    }

    public static bool TryParseQuality(string? text, out QualityChoice choice)
    {
        choice = text?.Trim().ToLowerInvariant() switch
        {
            "auto" => QualityChoice.Auto,
            "low" => QualityChoice.Low,
            "medium" => QualityChoice.Medium,
            "high" => QualityChoice.High,
            _ => (QualityChoice)(-1),
        };
        return choice >= QualityChoice.Auto;
    }

    public static bool TryParseFrameCap(string? text, out FrameCap cap)
    {
        cap = text?.Trim().ToLowerInvariant() switch
        {
            "vsync" => FrameCap.VSync,
            "30" => FrameCap.Fps30,
            "60" => FrameCap.Fps60,
            "120" => FrameCap.Fps120,
            "uncapped" => FrameCap.Uncapped,
            _ => (FrameCap)(-1),
        };
        return cap >= FrameCap.VSync;
    }

    private static GraphicsSwitch ParseSwitch(string text) => text.Trim().ToLowerInvariant() switch
    {
        "on" => GraphicsSwitch.On,
        "off" => GraphicsSwitch.Off,
        _ => GraphicsSwitch.Auto,
    };

    public static string Name(QualityChoice q) => q.ToString().ToLowerInvariant();
    public static string Name(QualityLevel q) => q.ToString().ToLowerInvariant();
    public static string Name(GraphicsSwitch s) => s.ToString().ToLowerInvariant();
    public static string Name(FrameCap c) => c switch
    {
        FrameCap.Fps30 => "30",
        FrameCap.Fps60 => "60",
        FrameCap.Fps120 => "120",
        FrameCap.Uncapped => "uncapped",
        _ => "vsync",
    };

    /// <summary>Frames per second the cap aims at (vsync and uncapped budget for 60).</summary>
    public static int TargetFps(FrameCap cap) => cap switch { FrameCap.Fps30 => 30, FrameCap.Fps120 => 120, _ => 60 };
}
