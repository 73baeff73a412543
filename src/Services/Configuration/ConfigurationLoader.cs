/*
 * Builds a GameConfiguration from one or two JSON files, or throws a ConfigurationException for
 * the first fault it meets. Load parses the shipped file, notes it as the source of its fields,
 * merges the override into the same tree and binds the result. The noting must come before the
 * merge, because the merge overwrites the source of the fields it replaces. Validation sees just
 * the merged tree, so an override may hold a few fields only, and Error uses the noted sources to
 * name the right file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Services.Ads;

namespace Skyramp.Services.Configuration;

/// <summary>Reads the shipped configuration and an optional override, merges them field by field
/// and checks every field, remembering which file each field came from for the error message.</summary>
internal sealed class ConfigurationLoader
{
    /// <summary>
    /// Keyed by dotted path, with "" for the top level. List items have no entries of their own,
    /// and a null has one only when the override set it.
    /// </summary>
    private readonly Dictionary<string, string> _sourceOf = new(StringComparer.Ordinal);
    private readonly string _shipped;

    private ConfigurationLoader(string shipped) => _shipped = shipped;

    public static GameConfiguration Load(string shippedPath, string? overridePath)
    {
        var loader = new ConfigurationLoader(shippedPath);
        var merged = loader.Read(shippedPath, required: true)!;
        loader.Note(merged, "", shippedPath);
        if (overridePath is not null && loader.Read(overridePath, required: false) is { } over)
            loader.Merge(merged, over, "", overridePath);
        return loader.Bind(merged);
    }

    /// <summary>
    /// Null means an absent optional file; one that exists but cannot be read or parsed throws,
    /// even when it is optional.
    /// </summary>
    private JsonObject? Read(string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required) throw new ConfigurationException(path, "(file)", "not found");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(path, "(file)", "cannot be read: " + ex.Message);
        }
        return JsonDocumentReader.ReadObject(bytes, (field, problem) => new ConfigurationException(path, field, problem));
    }

    private void Note(JsonNode node, string path, string file)
    {
        _sourceOf[path] = file;
        if (node is JsonObject o)
            foreach (var (k, v) in o)
                if (v is not null) Note(v, Join(path, k), file);
    }

    private void Merge(JsonObject target, JsonObject over, string path, string file)
    {
        // The loop walks a copy because it removes entries from the object. The removal is needed
        // because a JsonNode can have only one parent, so assigning it to the target while still
        // attached would throw.
        foreach (var (key, value) in over.ToList())
        {
            string p = Join(path, key);
            over.Remove(key);
            // Only an object over an object is merged. A list replaces the whole list, so
            // overriding one promotion address means giving all nine.
            if (value is JsonObject child && target[key] is JsonObject existing)
            {
                Merge(existing, child, p, file);
                continue;
            }
            target[key] = value;
            // A null replaces the shipped value, so the later "must not be null" error names the
            // override.
            if (value is null) _sourceOf[p] = file;
            else Note(value, p, file);
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// A missing field has no entry, so a missing "host.apiLevel" is reported against the file
    /// noted for "host".
    /// </summary>
    private ConfigurationException Error(string field, string problem)
    {
        // The file that supplied the field, or the nearest enclosing one ("a.b[2]" looks at "a.b", then "a").
        for (string p = field; ; p = p[..Math.Max(0, Math.Max(p.LastIndexOf('.'), p.LastIndexOf('[')))])
        {
            if (_sourceOf.TryGetValue(p, out var file)) return new ConfigurationException(file, field, problem);
            if (p.Length == 0) return new ConfigurationException(_shipped, field, problem);
        }
    }

    private GameConfiguration Bind(JsonObject root)
    {
        var r = new FieldValidator(root, "", (field, problem) => Error(field, problem));
        r.Only("storeUrl", "developerPageUrl", "privacyPolicyUrl", "promotionUrls", "remoteConfigUrl", "internetCheckUrl", "ads", "host");
        var promotions = r.UrlList("promotionUrls", GameConfiguration.PromotionCount);
        var ads = r.Object("ads");
        ads.Only("appOpenId", "interstitialId", "rewardedId", "nativeAdvanceId", "fallbackGameId", "banners");
        var banners = ads.Object("banners");
        banners.Only("small", "remoteSmall", "adaptive", "rectangle", "menuLeft", "menuRight");
        var host = r.Object("host");
        host.Only("apiLevel", "heapLimitMB");
        // Both ends of each range are accepted, so heapLimitMB may be 16 to 1,048,576 (1 << 20).
        return new GameConfiguration(
            r.Url("storeUrl"),
            r.Url("developerPageUrl"),
            r.Url("privacyPolicyUrl"),
            promotions,
            r.Url("remoteConfigUrl"),
            r.Url("internetCheckUrl"),
            new AdsConfig(
                ads.Id("appOpenId"), ads.Id("interstitialId"), ads.Id("rewardedId"), ads.Id("nativeAdvanceId"), ads.Id("fallbackGameId"),
                Slot(banners, "small"), Slot(banners, "remoteSmall"), Slot(banners, "adaptive"),
                Slot(banners, "rectangle"), Slot(banners, "menuLeft"), Slot(banners, "menuRight")),
            new HostConfig(host.Int("apiLevel", 1, 1000), host.Int("heapLimitMB", 16, 1 << 20)));
    }

    private static BannerSlotConfig Slot(FieldValidator banners, string key)
    {
        var slot = banners.Object(key);
        slot.Only("id", "position");
        var position = slot.Enum<AdPosition>("position");
        return new BannerSlotConfig(slot.Id("id"), position);
    }
}
