using Applet;

namespace Vorn.Game.Tests.Data;

public class BuildSettingsTests
{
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
        Assert.DoesNotContain(problems, p => p.Contains("too short"));
    }
}
