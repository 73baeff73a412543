using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skyramp.Services.Ads;

/// <summary>A forced outcome for every load of a network, so a tester can walk each path.</summary>
public enum LoadFailureMode { None, NoFill, NetworkError, BadUnitId }

/// <summary>How one ad network behaves: how long its answers take, how often it has an ad, how it fails.</summary>
public sealed record NetworkBehaviour
{
    /// <summary>Seconds until initialisation completes.</summary>
    public double InitSeconds { get; init; } = 0.6;
    /// <summary>Seconds a load takes, plus up to <see cref="LatencyJitterSeconds"/> more at random.</summary>
    public double LatencySeconds { get; init; } = 0.8;
    public double LatencyJitterSeconds { get; init; } = 0.5;
    /// <summary>Share of loads that come back with an ad (0 to 1).</summary>
    public double FillRate { get; init; } = 0.9;
    public LoadFailureMode Failure { get; init; } = LoadFailureMode.None;
    /// <summary>Share of shows that fail to open (0 to 1).</summary>
    public double ShowFailureRate { get; init; }
    /// <summary>Length of a video ad in seconds.</summary>
    public double VideoSeconds { get; init; } = 15;
    /// <summary>Seconds before a skippable ad (an interstitial) offers its close button.</summary>
    public double CloseAfterSeconds { get; init; } = 5;
    /// <summary>The fallback network only: initialisation fails.</summary>
    public bool InitFailure { get; init; }
}

/// <summary>The ad networks' behaviour, read from "ad-networks.json" in the data folder. Missing
/// fields keep their defaults (fill most of the time, loads in about a second, 15 s videos).</summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ad-networks.json";

    public NetworkBehaviour Primary { get; init; } = new();
    public NetworkBehaviour Fallback { get; init; } = new() { InitSeconds = 0.8, LatencySeconds = 1.2, FillRate = 0.85 };
    /// <summary>Where the player is as far as consent goes: "eea" needs consent, "other" does not.</summary>
    public bool ConsentRegionEea { get; init; } = true;
    public double ConsentSeconds { get; init; } = 0.4;
    public string Currency { get; init; } = "USD";

    /// <summary>Both networks with the fill rate replaced (the --ad-fill option).</summary>
    public AdNetworkSettings WithFillRate(double rate) =>
        this with { Primary = Primary with { FillRate = rate }, Fallback = Fallback with { FillRate = rate } };

    /// <summary>Reads the file in <paramref name="dataDir"/>; writes a commented one with the defaults
    /// when there is none. A bad file is logged (file and field) and the defaults are used.</summary>
    public static AdNetworkSettings Load(string? dataDir, Action<string> logError)
    {
        if (dataDir is null) return new AdNetworkSettings();
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(dataDir);
                File.WriteAllText(path, DefaultFileText);
                return new AdNetworkSettings();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (AdSettingsException ex)
        {
            logError($"{path}: {ex.Message}; the ad networks use their defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logError($"{path}: cannot be read or written: {ex.Message}; the ad networks use their defaults");
        }
        return new AdNetworkSettings();
    }

    public static AdNetworkSettings Parse(string json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new AdSettingsException($"(line {(ex.LineNumber ?? 0) + 1}): not valid JSON: {ex.Message}");
        }
        if (node is not JsonObject root) throw new AdSettingsException("(top level): must be a JSON object");
        var d = new AdNetworkSettings();
        Only(root, "", "primary", "fallback", "consent", "currency");
        var consent = root["consent"] as JsonObject;
        if (root["consent"] is not null && consent is null) throw new AdSettingsException("consent: must be an object");
        if (consent is not null) Only(consent, "consent", "region", "latencySeconds");
        string region = consent is null ? "eea" : Text(consent, "consent.region", "eea");
        if (region != "eea" && region != "other") throw new AdSettingsException($"consent.region: \"{region}\" is not eea or other");
        return d with
        {
            Primary = Behaviour(root, "primary", d.Primary),
            Fallback = Behaviour(root, "fallback", d.Fallback),
            ConsentRegionEea = region == "eea",
            ConsentSeconds = consent is null ? d.ConsentSeconds : Number(consent, "consent.latencySeconds", d.ConsentSeconds, 0, 60),
            Currency = Text(root, "currency", d.Currency),
        };
    }

    private static NetworkBehaviour Behaviour(JsonObject root, string key, NetworkBehaviour d)
    {
        if (root[key] is null) return d;
        if (root[key] is not JsonObject o) throw new AdSettingsException($"{key}: must be an object");
        Only(o, key, "initSeconds", "latencySeconds", "latencyJitterSeconds", "fillRate", "failure", "showFailureRate",
            "videoSeconds", "closeAfterSeconds", "initFailure");
        string failure = Text(o, key + ".failure", "none");
        var mode = failure switch
        {
            "none" => LoadFailureMode.None,
            "noFill" => LoadFailureMode.NoFill,
            "networkError" => LoadFailureMode.NetworkError,
            "badUnitId" => LoadFailureMode.BadUnitId,
            _ => throw new AdSettingsException($"{key}.failure: \"{failure}\" is not one of none, noFill, networkError, badUnitId"),
        };
        bool initFailure = d.InitFailure;
        if (o["initFailure"] is { } f)
        {
            if (f is not JsonValue v || !v.TryGetValue(out bool b)) throw new AdSettingsException($"{key}.initFailure: must be true or false");
            initFailure = b;
        }
        return new NetworkBehaviour
        {
            InitSeconds = Number(o, key + ".initSeconds", d.InitSeconds, 0, 60),
            LatencySeconds = Number(o, key + ".latencySeconds", d.LatencySeconds, 0, 60),
            LatencyJitterSeconds = Number(o, key + ".latencyJitterSeconds", d.LatencyJitterSeconds, 0, 60),
            FillRate = Number(o, key + ".fillRate", d.FillRate, 0, 1),
            Failure = mode,
            ShowFailureRate = Number(o, key + ".showFailureRate", d.ShowFailureRate, 0, 1),
            VideoSeconds = Number(o, key + ".videoSeconds", d.VideoSeconds, 1, 600),
            CloseAfterSeconds = Number(o, key + ".closeAfterSeconds", d.CloseAfterSeconds, 0, 600),
            InitFailure = initFailure,
        };
    }

    private static void Only(JsonObject o, string path, params string[] known)
    {
        foreach (var (k, _) in o)
            if (Array.IndexOf(known, k) < 0)
                throw new AdSettingsException($"{(path.Length == 0 ? k : path + "." + k)}: unknown field; known fields are {string.Join(", ", known)}");
    }

    private static string LastKey(string field) => field[(field.LastIndexOf('.') + 1)..];

    private static double Number(JsonObject o, string field, double fallback, double min, double max)
    {
        var n = o[LastKey(field)];
        if (n is null) return fallback;
        if (n is not JsonValue v || !v.TryGetValue(out double x) || !double.IsFinite(x))
            throw new AdSettingsException($"{field}: must be a number");
        if (x < min || x > max)
            throw new AdSettingsException($"{field}: {x.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return x;
    }

    private static string Text(JsonObject o, string field, string fallback)
    {
        var n = o[LastKey(field)];
        if (n is null) return fallback;
        return n is JsonValue v && v.TryGetValue(out string? s) ? s : throw new AdSettingsException($"{field}: must be a string");
    }

    /// <summary>The file written when the data folder has none: every field with its default.</summary>
    public const string DefaultFileText = """
        // How the game's two ad networks behave on this computer. Every field may be left out.
        // Times are seconds. Rates are 0 to 1. The --ad-fill RATE option overrides both fill rates.
        {
          "primary": {
            "initSeconds": 0.6,           // until the network reports it is ready
            "latencySeconds": 0.8,        // a load takes this long ...
            "latencyJitterSeconds": 0.5,  // ... plus up to this much more
            "fillRate": 0.9,              // share of loads that come back with an ad
            "failure": "none",            // force every load to fail: none, noFill, networkError, badUnitId
            "showFailureRate": 0,         // share of full-screen ads that fail to open
            "videoSeconds": 15,           // length of a rewarded video
            "closeAfterSeconds": 5        // an interstitial offers its close button after this long
          },
          "fallback": {
            "initSeconds": 0.8,
            "latencySeconds": 1.2,
            "latencyJitterSeconds": 0.5,
            "fillRate": 0.85,
            "failure": "none",
            "showFailureRate": 0,
            "videoSeconds": 15,
            "closeAfterSeconds": 5,       // the "video" placement may be skipped after this long
            "initFailure": false          // true: the network never initialises
          },
          "consent": {
            "region": "eea",              // eea: the consent form is required until answered; other: never
            "latencySeconds": 0.4
          },
          "currency": "USD"               // currency of the paid events
        }
        """;
}

public sealed class AdSettingsException(string message) : Exception(message);
