using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Services.Ads;

namespace Skyramp.Services.Configuration;

/// <summary>Reads the shipped configuration and an optional override, merges them field by field
/// and checks every field, remembering which file each field came from for the error message.</summary>
internal sealed class ConfigurationLoader
{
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

    private JsonObject? Read(string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required) throw new ConfigurationException(path, "(file)", "not found");
            return null;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return node as JsonObject ?? throw new ConfigurationException(path, "(top level)", "must be a JSON object");
        }
        catch (JsonException ex)
        {
            throw new ConfigurationException(path, $"(line {(ex.LineNumber ?? 0) + 1})", "not valid JSON: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(path, "(file)", "cannot be read: " + ex.Message);
        }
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
        foreach (var (key, value) in over.ToList())
        {
            string p = Join(path, key);
            over.Remove(key);
            if (value is JsonObject child && target[key] is JsonObject existing)
            {
                Merge(existing, child, p, file);
                continue;
            }
            target[key] = value;
            if (value is null) _sourceOf[p] = file;
            else Note(value, p, file);
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    private ConfigurationException Error(string field, string problem)
    {
        // The file that supplied the field, or the nearest enclosing one.
        for (string p = field; ; p = p.Contains('.') ? p[..p.LastIndexOf('.')] : "")
        {
            if (_sourceOf.TryGetValue(p, out var file)) return new ConfigurationException(file, field, problem);
            if (p.Length == 0) return new ConfigurationException(_shipped, field, problem);
        }
    }

    private GameConfiguration Bind(JsonObject root)
    {
        var r = new Section(this, root, "");
        r.Only("storeUrl", "developerPageUrl", "privacyPolicyUrl", "promotionUrls", "remoteConfigUrl", "internetCheckUrl", "ads", "host");
        var promotions = r.UrlList("promotionUrls", GameConfiguration.PromotionCount);
        var ads = r.Object("ads");
        ads.Only("appOpenId", "interstitialId", "rewardedId", "nativeAdvanceId", "fallbackGameId", "banners");
        var banners = ads.Object("banners");
        banners.Only("small", "remoteSmall", "adaptive", "rectangle", "menuLeft", "menuRight");
        var host = r.Object("host");
        host.Only("apiLevel", "heapLimitMB");
        return new GameConfiguration(
            r.Url("storeUrl"),
            r.Url("developerPageUrl"),
            r.Url("privacyPolicyUrl"),
            promotions,
            r.Url("remoteConfigUrl"),
            r.Url("internetCheckUrl"),
            new AdsConfig(
                ads.Id("appOpenId"), ads.Id("interstitialId"), ads.Id("rewardedId"), ads.Id("nativeAdvanceId"), ads.Id("fallbackGameId"),
                banners.Slot("small"), banners.Slot("remoteSmall"), banners.Slot("adaptive"),
                banners.Slot("rectangle"), banners.Slot("menuLeft"), banners.Slot("menuRight")),
            new HostConfig(host.Int("apiLevel", 1, 1000), host.Int("heapLimitMB", 16, 1 << 20)));
    }

    /// <summary>One JSON object of the configuration, with its dotted path for messages.</summary>
    private readonly struct Section(ConfigurationLoader loader, JsonObject node, string path)
    {
        private string Field(string key) => Join(path, key);

        public void Only(params string[] known)
        {
            foreach (var (key, _) in node)
                if (Array.IndexOf(known, key) < 0)
                    throw loader.Error(Field(key), "unknown field; known fields are " + string.Join(", ", known));
        }

        private JsonNode Required(string key) =>
            node[key] ?? throw loader.Error(Field(key), node.ContainsKey(key) ? "must not be null" : "missing");

        public Section Object(string key) =>
            Required(key) is JsonObject o ? new Section(loader, o, Field(key)) : throw loader.Error(Field(key), "must be an object");

        private string String(string key, string field, JsonNode value) =>
            value is JsonValue v && v.TryGetValue(out string? s) ? s : throw loader.Error(field, "must be a string");

        public string Id(string key)
        {
            string s = String(key, Field(key), Required(key));
            if (s.Trim().Length == 0) throw loader.Error(Field(key), "must not be empty");
            return s;
        }

        public string Url(string key) => CheckUrl(Field(key), String(key, Field(key), Required(key)));

        private string CheckUrl(string field, string s)
        {
            if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.Host.Length == 0)
                throw loader.Error(field, $"\"{s}\" is not an http or https address");
            return s;
        }

        public IReadOnlyList<string> UrlList(string key, int count)
        {
            if (Required(key) is not JsonArray array) throw loader.Error(Field(key), "must be a list of addresses");
            if (array.Count != count) throw loader.Error(Field(key), $"must hold exactly {count} addresses, holds {array.Count}");
            var list = new string[count];
            for (int i = 0; i < count; i++)
            {
                string field = $"{Field(key)}[{i}]";
                list[i] = CheckUrl(field, array[i] is { } item ? String(key, field, item) : throw loader.Error(field, "must be a string"));
            }
            return list;
        }

        public int Int(string key, int min, int max)
        {
            if (Required(key) is not JsonValue v || !v.TryGetValue(out JsonElement e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
                throw loader.Error(Field(key), "must be a whole number");
            if (i < min || i > max) throw loader.Error(Field(key), $"{i} is outside {min} to {max}");
            return i;
        }

        public BannerSlotConfig Slot(string key)
        {
            var slot = Object(key);
            slot.Only("id", "position");
            string text = slot.String("position", slot.Field("position"), slot.Required("position"));
            if (!Enum.TryParse<AdPosition>(text, ignoreCase: false, out var position) || !Enum.IsDefined(position) || int.TryParse(text, out _))
                throw loader.Error(slot.Field("position"), $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<AdPosition>())}");
            return new BannerSlotConfig(slot.Id("id"), position);
        }
    }
}
