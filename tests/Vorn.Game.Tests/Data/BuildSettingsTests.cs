/*
 * Checks how BuildSettings.Parse turns a JSON text into settings, one group of members per test.
 * Each test hands Parse an empty problem list, then compares the resulting value and the number of
 * problems added. Together the rows separate a missing member, which keeps its default silently,
 * from an unusable one, which keeps the default and adds a problem. Parse is expected to return
 * settings even for text that is not JSON at all.
 */
using Applet;

namespace Vorn.Game.Tests.Data;

public class BuildSettingsTests
{
    /// <summary>
    /// An accepted key has sixteen characters, but length alone is not enough: the row of sixteen
    /// Chinese characters is refused. Text that is not JSON, and JSON whose root is an array, each
    /// count as one problem.
    /// </summary>
    [Theory]
    [InlineData("""{"InitialEncryptionKey":"ABCDEFGHIJKLMNOP"}""", "ABCDEFGHIJKLMNOP", 0)]
    [InlineData("""{}""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 0)]
    [InlineData("""{"InitialEncryptionKey":"too short"}""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 1)]
    [InlineData("""{"InitialEncryptionKey":"設定設定設定設定設定設定設定設定"}""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 1)]
    [InlineData("""{"InitialEncryptionKey":12}""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 1)]
    [InlineData("""not json""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 1)]
    [InlineData("""[]""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, 1)]
    public void Missing_or_invalid_members_keep_the_built_in_default(string json, string key, int problemCount)
    {
        var problems = new List<string>();
        Assert.Equal(key, BuildSettings.Parse(json, problems).InitialEncryptionKey);
        Assert.Equal(problemCount, problems.Count);
        // A problem may name the member but must not repeat the refused value, since that value
        // could be a real key.
        Assert.DoesNotContain(problems, p => p.Contains("too short"));
    }

    [Theory]
    [InlineData("""{"MasterSecretKey":"ABCDEFGHIJKLMNOP","MasterKeyMask":17}""", "ABCDEFGHIJKLMNOP", 17, 0)]
    [InlineData("""{"MasterSecretKey":"\u00ff\u00feCDEFGHIJKLMNOP"}""", "\u00ff\u00feCDEFGHIJKLMNOP", MasterMessagePack.XOR, 0)]
    [InlineData("""{}""", MasterMessagePack.SECRET_KEY, MasterMessagePack.XOR, 0)]
    [InlineData("""{"MasterSecretKey":"short","MasterKeyMask":256}""", MasterMessagePack.SECRET_KEY, MasterMessagePack.XOR, 2)]
    [InlineData("""{"MasterSecretKey":"設定設定設定設定設定設定設定設定","MasterKeyMask":"1"}""", MasterMessagePack.SECRET_KEY, MasterMessagePack.XOR, 2)]
    public void The_master_file_key_is_a_setting_with_its_built_in_default(string json, string key, int mask, int problemCount)
    {
        var problems = new List<string>();
        var settings = BuildSettings.Parse(json, problems);
        Assert.Equal(key, settings.MasterSecretKey);
        Assert.Equal(mask, settings.MasterKeyMask);
        Assert.Equal(BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, settings.InitialEncryptionKey);
        Assert.Equal(problemCount, problems.Count);
    }

    /// <summary>
    /// An address with another scheme, such as javascript:, falls back to the empty string, which
    /// is also the value when the member is missing.
    /// </summary>
    [Theory]
    [InlineData("""{"StoreUrl":"https://store.example/app","InitialEncryptionKey":"ABCDEFGHIJKLMNOP"}""", "https://store.example/app", 0)]
    [InlineData("""{}""", "", 0)]
    [InlineData("""{"StoreUrl":"javascript:alert(1)"}""", "", 1)]
    [InlineData("""{"StoreUrl":3}""", "", 1)]
    public void The_store_page_is_a_web_address_or_none(string json, string url, int problemCount)
    {
        var problems = new List<string>();
        var settings = BuildSettings.Parse(json, problems);
        Assert.Equal(url, settings.StoreUrl);
        Assert.Equal(problemCount, problems.Count);
        // Only the first row carries a key; it shows that reading the address leaves the other
        // members of the same text intact.
        if (json.Contains("ABCDEFGHIJKLMNOP"))
            Assert.Equal("ABCDEFGHIJKLMNOP", settings.InitialEncryptionKey);
    }

    /// <summary>
    /// An empty list is a valid choice and differs from a missing one, which gives get_news_reward.
    /// One bad name discards the whole list: "ok" beside "../app/login" yields the default, not
    /// "ok" alone. An accepted host loses its trailing slash.
    /// </summary>
    [Theory]
    [InlineData("""{"NewsEndpoints":["news_a","news_b"]}""", "news_a,news_b", "", 0)]
    [InlineData("""{}""", "get_news_reward", "", 0)]
    [InlineData("""{"NewsEndpoints":[]}""", "", "", 0)]
    [InlineData("""{"NewsEndpoints":["ok","../app/login"]}""", "get_news_reward", "", 1)]
    [InlineData("""{"NewsEndpoints":"news_a"}""", "get_news_reward", "", 1)]
    [InlineData("""{"NewsEndpoints":[1]}""", "get_news_reward", "", 1)]
    [InlineData("""{"VersionCheckHost":"https://files.example/"}""", "get_news_reward", "https://files.example", 0)]
    [InlineData("""{"VersionCheckHost":"file:///etc"}""", "get_news_reward", "", 1)]
    public void News_endpoints_are_plain_api_names_and_the_version_check_host_a_web_address(string json, string names, string host, int problemCount)
    {
        var problems = new List<string>();
        var settings = BuildSettings.Parse(json, problems);
        Assert.Equal(names, string.Join(",", settings.NewsEndpoints));
        Assert.Equal(host, settings.VersionCheckHost);
        Assert.Equal(problemCount, problems.Count);
    }
}
