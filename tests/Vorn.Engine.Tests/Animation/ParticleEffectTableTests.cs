/*
 * Checks how an effect table is read from JSON and applied to particle emitters. The tests hand
 * bare entries to Table, which wraps them in the outer "effects" object that Parse takes. A good
 * entry is then looked up by its template path and passed to Apply, while a mistyped one must make
 * Parse throw.
 */
using Vorn.Engine;

namespace Vorn.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class ParticleEffectTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Table(string entries) => "{ \"effects\": { " + entries + " } }";

    [Fact]
    public void An_entry_gives_its_kind_and_colour_and_a_burst_dies_out_while_an_aura_lasts()
    {
        var table = ParticleEffectTable.Parse(Table("""
            "Assets/A/EF_104.prefab": { "kind": "burst", "color": "#FF000080" },
            "Assets/A/EF_001.prefab": { "kind": "aura", "color": "#00FF00" }
            """));
        // The fourth pair of hex digits is the alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new ParticleEffectTable.Entry("burst", new Color(1, 0, 0, 128 / 255f)), table["Assets/A/EF_104.prefab"]);
        var burst = new SceneObject("burst").AddComponent<ParticleEmitter>();
        ParticleEffectTable.Apply(burst, table["Assets/A/EF_104.prefab"]);
        var aura = new SceneObject("aura").AddComponent<ParticleEmitter>();
        ParticleEffectTable.Apply(aura, table["Assets/A/EF_001.prefab"]);
        Assert.Equal((false, 0f), (burst.Looping, burst.Rate));
        Assert.True(aura.Looping && aura.Rate > 0);
        // #00FF00 has no alpha digits, and the aura still ends at alpha 0: its particles fade out
        // in their own green.
        Assert.Equal(new Color(0, 1, 0, 0), aura.EndColor);
    }

    /// <summary>
    /// The rows cover an unknown kind, a colour that is not hex, an extra field, a missing colour,
    /// and three bad paths: wrong extension, a step up through "..", and a root other than Assets.
    /// </summary>
    [Theory]
    [InlineData("\"Assets/A/x.prefab\": { \"kind\": \"spark\", \"color\": \"#ffffff\" }", "not a kind")]
    [InlineData("\"Assets/A/x.prefab\": { \"kind\": \"burst\", \"color\": \"white\" }", "not a kind (burst, aura) or a colour")]
    [InlineData("\"Assets/A/x.prefab\": { \"kind\": \"burst\", \"color\": \"#ffffff\", \"size\": 2 }", "size 2")]
    [InlineData("\"Assets/A/x.prefab\": { \"kind\": \"burst\" }", "needs a kind and a colour")]
    [InlineData("\"Assets/A/x.png\": { \"kind\": \"burst\", \"color\": \"#ffffff\" }", "not a template path")]
    [InlineData("\"Assets/../x.prefab\": { \"kind\": \"burst\", \"color\": \"#ffffff\" }", "not a template path")]
    [InlineData("\"Units/x.prefab\": { \"kind\": \"burst\", \"color\": \"#ffffff\" }", "not a template path")]
    public void A_mistyped_entry_is_refused_by_name(string entry, string says)
    {
        var e = Assert.Throws<FormatException>(() => ParticleEffectTable.Parse(Table(entry)));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }
}
