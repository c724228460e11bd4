/*
 * Checks the JSON form of comic scripts, first through ComicScriptFile alone and then through a
 * ComicBehaviour that loads it. The round trip builds an order of each listed kind by reflection,
 * so a new kind is covered once its name is in KindNames. The refusal cases hand broken text to
 * Parse and look for the reason. The loading tests go through m_catalogue, which must hold the
 * text before Load is called.
 */
using System.Numerics;
using System.Reflection;
using Vorn.Engine;
using Order = Comic.Order;

namespace Vorn.Game.Tests.Story;

[Collection("Engine")]
public sealed class ComicScriptFileTests : HostedTest
{
    private readonly StoryCatalogue m_catalogue = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so installing the catalogue here keeps texts and
    /// load records of one test out of the next.
    /// </summary>
    public ComicScriptFileTests() => AssetLoader.Catalogue = m_catalogue;

    // A distinct value per field, so a field that is dropped or swapped shows.
    private static object Sample(Type type, int n) => type switch
    {
        _ when type == typeof(int) => n,
        _ when type == typeof(float) => n + 0.25f,
        _ when type == typeof(bool) => true,
        _ when type == typeof(string) => "Item/" + n,
        _ when type == typeof(Vector2) => new Vector2(n, -n),
        _ when type == typeof(Vector3) => new Vector3(n, 0.5f, -n),
        _ when type == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, n % 2),
        _ => throw new InvalidOperationException("no sample for " + type),
    };

    /// <summary>
    /// Public instance fields include inherited ones. State held in properties or private fields is
    /// not seen here, so the round trip would not compare it.
    /// </summary>
    private static FieldInfo[] Fields(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void Every_order_kind_survives_a_round_trip_with_its_fields()
    {
        var script = new ComicScript();
        // The counter runs on across orders, not per order: field number 7 gets 7, 7.25, "Item/7"
        // or (7, -7) by its type. It also has to stay under 3600, the limit the parser sets on
        // time fields.
        int n = 1;
        // Sorting by ordinal ties the numbering to the kind names, whatever order KindNames yields
        // them in.
        foreach (var kind in ComicScriptFile.KindNames.Order(StringComparer.Ordinal))
        {
            // A kind name must match a type in the Comic namespace of Order's assembly that has a
            // public parameterless constructor; otherwise the test throws here.
            var order = (Order)Activator.CreateInstance(typeof(Order).Assembly.GetType("Comic." + kind)!)!;
            foreach (var f in Fields(order.GetType()))
                f.SetValue(order, Sample(f.FieldType, n++));
            script.m_odrlist.Add(order);
        }
        // Skip points are indexes into the order list, so the first and last index are the two
        // extremes the parser has to accept.
        script.m_skplist = [0, script.m_odrlist.Count - 1];

        var text = ComicScriptFile.Write(script);
        var back = ComicScriptFile.Parse(text, out var error);

        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(script.m_skplist, back.m_skplist);
        // Comparing the type sequences first also settles the count. The loop below depends on it,
        // since a FieldInfo of one type throws when read from an object of another.
        Assert.Equal(script.m_odrlist.Select(o => o.GetType()), back.m_odrlist.Select(o => o.GetType()));
        for (int i = 0; i < script.m_odrlist.Count; i++)
            foreach (var f in Fields(script.m_odrlist[i].GetType()))
                Assert.Equal(f.GetValue(script.m_odrlist[i]), f.GetValue(back.m_odrlist[i]));
        Assert.Equal(text, ComicScriptFile.Write(back));
    }

    [Theory]
    [InlineData("""{"orders":[{"kind":"EndOrder"},{"kind":"DanceOrder"}]}""", "unknown kind \"DanceOrder\"")]
    [InlineData("""{"orders":[{"kind":"EndOrder"}],"skip":[1]}""", "skip point 1")]
    [InlineData("""{"orders":[{"kind":"EndOrder"},{"kind":"EndOrder"}],"skip":[1,0]}""", "skip point 0")]
    [InlineData("""{"orders":[{"kind":"LoadBGOrder","m_name":"../../secret"}]}""", "leaves the asset root")]
    [InlineData("""{"orders":[{"kind":"LoadBGOrder","m_name":"/etc/passwd"}]}""", "leaves the asset root")]
    [InlineData("""{"orders":[{"kind":"IfOrder","m_key":"one"}]}""", "m_key")]
    [InlineData("""{"orders":[{"kind":"EndOrder"}""", "Malformed")]
    [InlineData("""{"skip":[]}""", "no order list")]
    [InlineData("""{"orders":[{"kind":"WaitOrder","m_time":1e30}]}""", "the time m_time 1E+30 lies outside 3600 seconds")]
    [InlineData("""{"orders":[{"kind":"WaitOrder","m_time":1e300}]}""", "m_time is not a Single")]
    [InlineData("""{"orders":[{"kind":"WaitOrder","m_time":-3601}]}""", "the time m_time -3601")]
    [InlineData("""{"orders":[{"kind":"ShakeViewOrder","m_span":7200}]}""", "the time m_span 7200")]
    [InlineData("""{"orders":[{"kind":"ShakeViewOrder","m_powx":1e39}]}""", "m_powx is not a Single")]
    [InlineData("""{"orders":[{"kind":"LoadBGOrder","m_name":"\ud800"}]}""", "Malformed")]
    public void A_file_is_refused_whole_with_its_reason(string text, string reason)
    {
        Assert.Null(ComicScriptFile.Parse(text, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Assets/Vorn/Comics/uo/bad.json", """{"orders":[{"kind":"DanceOrder"}]}""")]
    [InlineData("Assets/Vorn/Comics/uo/slow.json", """{"orders":[{"kind":"WaitOrder","m_time":1e30},{"kind":"EndOrder"}]}""")]
    [InlineData("Assets/Vorn/Comics/uo/../../Secret/x.json", null)]
    [InlineData("Assets/Vorn/Other/x.json", null)]
    [InlineData("Assets/Vorn/Comics/uo/missing.json", null)]
    public void A_refused_or_missing_script_logs_once_and_plays_as_ended(string path, string? text)
    {
        // Without an entry StoryCatalogue still calls back, but with null, which is how a missing
        // file looks to the loader.
        if (text != null)
            m_catalogue.Texts[path] = text;
        var obj = new SceneObject("ComicObject");
        SceneManager.ActiveScene.AddRoot(obj);
        var runner = obj.AddComponent<ComicBehaviour>();
        Host.RunFrame();
        // Clearing after the setup frame leaves just what Load and later steps write, so the count
        // of one below is exact.
        Log.ClearCapture();

        var load = runner.Load(path);
        Assert.True(Host.RunUntil(() => load.IsDone, 5));

        Assert.Single(Log.Captured, l => l.Level is LogLevel.Error or LogLevel.Warning);
        Assert.True(runner.IsEnd);
        // Playing a refused script has to finish within a single frame, or a story scene would
        // hang on it.
        var play = runner.StartRoutine(runner.Play(false));
        Host.RunFrame();
        Assert.True(play.IsDone);
        Assert.True(runner.IsEnd);
    }

    [Fact]
    public void A_loaded_script_starts_at_its_first_order()
    {
        const string path = "Assets/Vorn/Comics/uo/ok.json";
        m_catalogue.Texts[path] = """{"orders":[{"kind":"EndOrder"},{"kind":"EndOrder"}],"skip":[1]}""";
        var obj = new SceneObject("ComicObject");
        SceneManager.ActiveScene.AddRoot(obj);
        var runner = obj.AddComponent<ComicBehaviour>();
        Host.RunFrame();
        // An index beyond the two orders of this script, so the zero below can come only from Load
        // resetting it.
        runner.orderIndex = 7;

        var load = runner.Load(path);
        Assert.True(Host.RunUntil(() => load.IsDone, 5));

        Assert.Equal(0, runner.orderIndex);
        Assert.Equal(2, runner.Script.m_odrlist.Count);
        Assert.Equal([1], runner.Script.m_skplist);
        Assert.False(runner.IsEnd);
    }
}
