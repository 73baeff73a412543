/*
 * Checks GameConfiguration.Load, which reads a shipped JSON file and lays an optional file from a
 * data folder over it. xUnit builds a new instance for each test, so every test and theory case
 * has its own temporary folder, deleted by Dispose. Tests write their file there, load, and assert
 * on the result or on the ConfigurationException. A null data folder gives the shipped values
 * alone, which serve as the baseline for the override test.
 */
using Skyramp.Tests.Shared;
using Skyramp.Services.Ads;
using Skyramp.Services.Configuration;

namespace Skyramp.Services.Tests.Configuration;

public sealed class GameConfigurationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string OverridePath => Path.Combine(_dir, GameConfiguration.FileName);

    [Fact]
    public void The_shipped_file_is_complete_and_uses_only_secure_addresses()
    {
        var config = GameConfiguration.Load(dataDir: null);
        // The same number is a rule of the reader: a list of any other length is refused with
        // "exactly 9", as a case further down shows.
        Assert.Equal(9, config.PromotionUrls.Count);
        string[] urls = [config.StoreUrl, config.DeveloperPageUrl, config.PrivacyPolicyUrl, config.RemoteConfigUrl, config.InternetCheckUrl, .. config.PromotionUrls];
        Assert.All(urls, u => Assert.StartsWith("https://", u));
        Assert.Equal(9, config.PromotionUrls.Distinct().Count());
        Assert.Equal(AdPosition.TopLeft, config.Ads.RemoteSmallBanner.Position);
        Assert.Equal(33, config.Host.ApiLevel);
    }

    [Fact]
    public void A_file_in_the_data_folder_overrides_only_the_fields_it_names()
    {
        // Only leaf values are named here, deep inside nested objects. The small banner gives a
        // position but no id, so an override that replaced whole objects instead of merging them
        // would lose the id and fail below.
        File.WriteAllText(OverridePath, """
            { "privacyPolicyUrl": "https://example.org/policy",
              "ads": { "banners": { "small": { "position": "Bottom" } } },
              "host": { "apiLevel": 34 } }
            """);
        // Unnamed fields are compared with a fresh load of the shipped file, so editing a shipped
        // value does not break this test.
        var shipped = GameConfiguration.Load(dataDir: null);
        var config = GameConfiguration.Load(_dir);

        Assert.Equal("https://example.org/policy", config.PrivacyPolicyUrl);
        Assert.Equal(AdPosition.Bottom, config.Ads.SmallBanner.Position);
        Assert.Equal(shipped.Ads.SmallBanner.Id, config.Ads.SmallBanner.Id);
        Assert.Equal(34, config.Host.ApiLevel);
        Assert.Equal(shipped.Host.HeapLimitMB, config.Host.HeapLimitMB);
        Assert.Equal(shipped.StoreUrl, config.StoreUrl);
    }

    /// <summary>
    /// Each case gives the file text, the start of the expected field path and a part of the
    /// message. The prefix matters where the rest is not pinned down, as in "(line" for a syntax
    /// error. List items are counted from zero, so a bad third address is promotionUrls[2]. The
    /// position "3" is text that .NET enum parsing would accept as a number, so it shows that only
    /// names pass.
    /// </summary>
    [Theory]
    [InlineData("""{ "storeUrl": "javascript:alert(1)" }""", "storeUrl", "not an http or https address")]
    [InlineData("""{ "storeUrl": "file:///etc/passwd" }""", "storeUrl", "not an http or https address")]
    [InlineData("""{ "promotionUrls": ["https://a.example/"] }""", "promotionUrls", "exactly 9")]
    [InlineData("""{ "ads": { "banners": { "adaptive": { "position": "Middle" } } } }""", "ads.banners.adaptive.position", "not one of Top, Bottom")]
    [InlineData("""{ "ads": { "banners": { "adaptive": { "position": "3" } } } }""", "ads.banners.adaptive.position", "not one of")]
    [InlineData("""{ "ads": { "interstitialId": "" } }""", "ads.interstitialId", "must not be empty")]
    [InlineData("""{ "ads": { "rewardedId": 12 } }""", "ads.rewardedId", "must be a string")]
    [InlineData("""{ "host": { "apiLevel": 0 } }""", "host.apiLevel", "outside 1 to 1000")]
    [InlineData("""{ "host": { "apiLevel": "33" } }""", "host.apiLevel", "whole number")]
    [InlineData("""{ "privacyUrl": "https://a.example/" }""", "privacyUrl", "unknown field")]
    [InlineData("""{ "host": null }""", "host", "must not be null")]
    [InlineData("""[1, 2]""", "(top level)", "JSON object")]
    [InlineData("""{ "storeUrl": """, "(line", "not valid JSON")]
    [InlineData("""{ "storeUrl": "https://a.example/", "storeUrl": "https://b.example/" }""", "storeUrl", "more than once")]
    [InlineData("""{ "ads": { "appOpenId": "a", "appOpenId": "b" } }""", "ads.appOpenId", "more than once")]
    [InlineData("""{ "storeUrl": "https://a.example/\ud800" }""", "storeUrl", "broken character")]
    [InlineData("""{ "ads": { "\ud800": "x" } }""", "ads.", "broken character")]
    [InlineData("""{ "promotionUrls": ["https://a.example/\udfff", "b", "c", "d", "e", "f", "g", "h", "i"] }""", "promotionUrls[0]", "broken character")]
    [InlineData("""{ "promotionUrls": ["https://a.example/", "https://b.example/", "ftp://c.example/", "https://d.example/", "https://e.example/", "https://f.example/", "https://g.example/", "https://h.example/", "https://i.example/"] }""", "promotionUrls[2]", "not an http or https address")]
    public void A_bad_override_is_an_error_naming_the_file_and_the_field(string json, string field, string problem)
    {
        File.WriteAllText(OverridePath, json);
        var ex = Assert.Throws<ConfigurationException>(() => GameConfiguration.Load(_dir));
        Assert.Equal(OverridePath, ex.File);
        Assert.StartsWith(field, ex.Field);
        Assert.Contains(problem, ex.Message);
        // The message has a fixed shape, path then colon then field, for example "<path>:
        // host.apiLevel", so a player can find the entry to correct.
        Assert.StartsWith(OverridePath + ": " + field, ex.Message);
    }

    /// <summary>
    /// These cases are shared with the preferences store tests. Even those that are well-formed
    /// JSON must fail here, because their entries, such as "coins", are not configuration fields.
    /// </summary>
    public static TheoryData<DamagedJsonFiles.Case> Damaged() => new(DamagedJsonFiles.All());

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_override_never_crashes_the_reader_and_is_named_in_the_error(DamagedJsonFiles.Case c)
    {
        // Written as bytes because some cases are not valid UTF-8 and could not pass through a
        // string unchanged.
        File.WriteAllBytes(OverridePath, c.Content);
        var ex = Assert.Throws<ConfigurationException>(() => GameConfiguration.Load(_dir));
        Assert.Equal(OverridePath, ex.File);
        Assert.StartsWith(OverridePath + ": ", ex.Message);
    }

    [Fact]
    public void An_override_with_a_byte_order_mark_is_read()
    {
        // The mark is put in front by hand, since a u8 literal holds only the bytes of its text.
        File.WriteAllBytes(OverridePath, [0xEF, 0xBB, 0xBF, .. "{ \"storeUrl\": \"https://store.example/bom\" }"u8]);
        Assert.Equal("https://store.example/bom", GameConfiguration.Load(_dir).StoreUrl);
    }

    [Fact]
    public void A_field_missing_from_the_shipped_file_is_blamed_on_the_shipped_file()
    {
        string shipped = Path.Combine(_dir, "shipped.json");
        // Renaming the key in a copy causes two faults at once, an unknown name and a missing
        // field, and leaves the real shipped file untouched for the other tests.
        File.WriteAllText(shipped, File.ReadAllText(GameConfiguration.ShippedPath).Replace("\"remoteConfigUrl\"", "\"unused\"", StringComparison.Ordinal));
        var ex = Assert.Throws<ConfigurationException>(() => GameConfiguration.Load(null, shipped));
        Assert.Equal(shipped, ex.File);
        Assert.Equal("unused", ex.Field); // an unknown name is caught before the missing one
    }

    [Fact]
    public void A_missing_shipped_file_is_named()
    {
        var ex = Assert.Throws<ConfigurationException>(() => GameConfiguration.Load(null, Path.Combine(_dir, "nowhere.json")));
        // With no field to blame, "(file)" takes the field's place in the message.
        Assert.Contains("nowhere.json: (file): not found", ex.Message);
    }
}
