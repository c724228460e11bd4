/*
 * Checks the JSON form of battle timelines from both ends: what TimelineFile writes, reads and
 * refuses, and whether the authored and built timelines satisfy it. Read throws on a bad file,
 * whereas Load logs the reason and falls back to a script holding just the closing order. Small
 * JSON texts are put together by the Hit and Timeline helpers, and Filled makes orders with
 * recognisable field values for the round trip. The last two classes read real content: the
 * authored files under fixtures, and the built timelines whose particle effects must have
 * templates. Each class resets the engine's shared state after every test.
 */
using System.Numerics;
using System.Reflection;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

[Collection("Engine")]
public sealed class TimelineFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so engine state such as
    /// captured logs or registered templates does not carry over into the next one.
    /// </summary>
    public void Dispose() => EngineTestReset.ResetAll();

    /// <summary>An order of the kind with every field set to a value of its own, unlike any default.</summary>
    private static Order Filled(Type kind, int seed)
    {
        var order = (Order)Activator.CreateInstance(kind)!;
        // Gives each kind its own block of a hundred: seed 3 numbers its fields from 301, so a
        // value read into the wrong field or order shows up. Float fields must also stay within
        // the 3600 the reader allows for times; seed 35 begins at 3501.25 and still fits.
        int n = seed * 100;
        foreach (var f in kind.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            n++;
            // A field of a type not listed here throws, so anyone adding such a field has to
            // choose a test value before the round trip can pass. Strings are paths under Assets
            // because the reader refuses paths that leave the asset root.
            object value = f.FieldType switch
            {
                var t when t == typeof(bool) => true,
                var t when t == typeof(int) => n,
                var t when t == typeof(float) => n + 0.25f,
                var t when t == typeof(string) => $"Assets/Vorn/Sounds/SE/Battle/{n}.ogg",
                var t when t == typeof(Vector2) => new Vector2(n, -n),
                var t when t == typeof(Vector3) => new Vector3(n, -n, 0.5f),
                var t when t == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, 0.4f),
                var t => throw new InvalidOperationException($"{kind.Name}.{f.Name}: no test value for {t.Name}"),
            };
            f.SetValue(order, value);
        }
        // The reader accepts magazines 0 to 5 only, so the running number is replaced by one in
        // that range; seed 8 gives 2.
        if (order is HitCheckOrder hit)
            hit.m_mgznid = seed % 6;
        return order;
    }

    /// <summary>
    /// Values are compared by position, which works because both lists come from the same type and
    /// so list its fields in the same order.
    /// </summary>
    private static object?[] FieldValues(Order order) =>
        order.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(order)).ToArray();

    [Fact]
    public void Every_order_kind_keeps_its_kind_and_every_field_through_the_file()
    {
        var kinds = TimelineFile.Kinds;
        // A hit check before the skip index is refused, so with the value 2 this test needs
        // HitCheckOrder to stand at index 2 or later in Kinds.
        var script = new BattleScript { m_ordrskip = 2 };
        for (int i = 0; i < kinds.Count; i++)
            script.m_ordrlist.Add(Filled(kinds[i], i));

        var text = TimelineFile.Write(script);
        var read = TimelineFile.Read(text);

        Assert.Equal(2, read.m_ordrskip);
        Assert.Equal(kinds, read.m_ordrlist.Select(o => o.GetType()));
        for (int i = 0; i < kinds.Count; i++)
            Assert.Equal(FieldValues(script.m_ordrlist[i]), FieldValues(read.m_ordrlist[i]));
        // Writing what was read must give the same text, which also catches a difference the field
        // comparison cannot see, such as a changed layout.
        Assert.Equal(text, TimelineFile.Write(read));
        Assert.Contains("\"kind\": \"FadeOrder\"", text); // read by people: kinds and fields by name
        Assert.Contains("\"m_boot\"", text);
    }

    [Fact]
    public void Every_order_class_of_the_game_is_a_kind_the_file_knows()
    {
        // Searches the game's assembly by reflection, so a new concrete order class fails here
        // until it is added to Kinds.
        var orders = typeof(Order).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Order)) && !t.IsAbstract);
        Assert.Empty(orders.Except(TimelineFile.Kinds));
        // The file stores a kind by its short class name, so two classes of the same name in
        // different namespaces could not be told apart when read.
        Assert.Equal(TimelineFile.Kinds.Count, TimelineFile.Kinds.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        // Only m_boot and m_vcid are given. The 0.05 for m_time and the 0 for m_ordrskip are the
        // defaults that the classes set themselves.
        var script = TimelineFile.Read("""{ "m_ordrlist": [ { "kind": "PlayCastOrder", "m_boot": 1.5, "m_vcid": 3 } ] }""");
        var cast = Assert.IsType<PlayCastOrder>(Assert.Single(script.m_ordrlist));
        Assert.Equal((1.5f, 3, 0.05f, 0), (cast.m_boot, cast.m_vcid, cast.m_time, script.m_ordrskip));
    }

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces are plain JSON. The
    /// sound name goes in unescaped, so a caller must pass it already escaped for JSON: the drive
    /// case reaches the reader as C:\x.ogg.
    /// </summary>
    private static string Hit(int magazine, string se = "") =>
        $$"""{ "kind": "HitCheckOrder", "m_boot": 1, "m_mgznid": {{magazine}}, "m_hitse": "{{se}}" }""";

    /// <summary>
    /// Adds an EndOrder after the given orders, so a script always holds one order more than the
    /// caller passed, and the skip index counts from the first order passed.
    /// </summary>
    private static string Timeline(int skip, params string[] orders) =>
        $$"""{ "m_ordrskip": {{skip}}, "m_ordrlist": [ {{string.Join(", ", orders)}}, { "kind": "EndOrder", "m_boot": 2 } ] }""";

    /// <summary>
    /// Each row holds a label for the test list, the file text, and a fragment that the logged
    /// reason must contain. The fragment names the field or value at fault, so a file refused for
    /// some other reason fails the test.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "unknown kind", Timeline(0, """{ "kind": "JumpOrder", "m_boot": 0 }"""), "unknown kind \"JumpOrder\"" },
        { "magazine below 0", Timeline(0, Hit(-1)), "magazine -1" },
        { "magazine above 5", Timeline(0, Hit(6)), "magazine 6" },
        { "hit check before the skip index", Timeline(2, """{ "kind": "SkipOrder" }""", Hit(0)), "before the skip index" },
        { "sound effect climbing out", Timeline(0, """{ "kind": "PlaySEOrder", "m_path": "Assets/../../secret.ogg" }"""), "m_path leaves the asset root" },
        { "sound effect from the disc root", Timeline(0, """{ "kind": "LoadSEOrder", "m_path": "/etc/passwd" }"""), "m_path leaves the asset root" },
        { "hit sound with a drive", Timeline(0, Hit(0, "C:\\\\x.ogg")), "m_hitse leaves the asset root" },
        { "voice name climbing out", Timeline(0, """{ "kind": "LoadVoiceOrder", "m_name": "..\\\\..\\\\x" }"""), "m_name leaves the asset root" },
        { "skip index past the end", Timeline(5, """{ "kind": "SkipOrder" }"""), "skip index 5" },
        { "misspelt field", Timeline(0, """{ "kind": "ZoomCameraOrder", "m_zom": 2 }"""), "unknown field \"m_zom\"" },
        { "wrong value type", Timeline(0, """{ "kind": "ZoomCameraOrder", "m_zoom": "big" }"""), "m_zoom" },
        { "vector too short", Timeline(0, """{ "kind": "ShowGameUnitOrder", "m_pos": [1, 2] }"""), "expected 3 numbers" },
        { "a fade longer than an hour", Timeline(0, """{ "kind": "FadeOrder", "m_time": 1e30 }"""), "m_time: the time 1E+30 lies outside 3600" },
        { "a start an hour and more away", Timeline(0, """{ "kind": "ZoomCameraOrder", "m_boot": 3600.5 }"""), "m_boot: the time 3600.5" },
        { "a start an hour and more back", Timeline(0, """{ "kind": "ZoomCameraOrder", "m_boot": -4000 }"""), "m_boot: the time -4000" },
        { "a hit stop past the bound", Timeline(0, """{ "kind": "HitCheckOrder", "m_mgznid": 0, "m_stop": 86400 }"""), "m_stop" },
        { "a shake cool-down past the bound", Timeline(0, """{ "kind": "ShakeCameraOrder", "m_cooltime": 1e9 }"""), "m_cooltime" },
        { "a time too large for a number", Timeline(0, """{ "kind": "FadeOrder", "m_time": 1e300 }"""), "m_time" },
        { "a lone surrogate in a kind", Timeline(0, """{ "kind": "Fade\ud800Order" }"""), "unreadable text" },
        { "a lone surrogate in a field name", Timeline(0, """{ "kind": "FadeOrder", "m_\udc00": 1 }"""), "unreadable text" },
        { "a lone surrogate in a path", Timeline(0, """{ "kind": "PlaySEOrder", "m_path": "\ud800" }"""), "m_path" },
        { "not JSON", "{ m_ordrlist: ", "not JSON" },
        { "no order list", """{ "m_ordrskip": 0 }""", "no order list" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_file_is_logged_once_and_plays_the_closing_order_alone(string _, string text, string reason)
    {
        // Drops lines captured earlier, so that the single error expected below can only come from
        // this load.
        Log.ClearCapture();
        var script = TimelineFile.Load("Assets/Vorn/Units/1001/Timeline/Barrage10.asset", text);

        // The closing order is kept so that the shot still ends properly: EndOrder is what brings
        // the units back and takes off the fallen.
        Assert.IsType<EndOrder>(Assert.Single(script.m_ordrlist));
        Assert.Equal(0, script.m_ordrskip);
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("Barrage10", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void The_edges_of_what_a_file_may_hold_are_accepted()
    {
        // Magazines 0 and 5, a hit check exactly at the skip index, empty and plain asset paths.
        var script = TimelineFile.Read(Timeline(1, """{ "kind": "SkipOrder" }""", Hit(0), Hit(5, "Assets/Vorn/Sounds/SE/Battle/1021.ogg"),
            """{ "kind": "PlaySEOrder", "m_path": "" }"""));
        // Four orders are passed and Timeline adds the closing one. Read would throw if any of
        // them were refused, so reaching this line already shows that they were accepted.
        Assert.Equal(5, script.m_ordrlist.Count);
        // Times of exactly an hour either way.
        Assert.Equal(3, TimelineFile.Read(Timeline(0, """{ "kind": "FadeOrder", "m_boot": -3600, "m_time": 3600 }""",
            """{ "kind": "ShakeCameraOrder", "m_boot": 3600, "m_cooltime": 0 }""")).m_ordrlist.Count);
    }

    [Fact]
    public void The_loader_is_the_asset_system_decoder_for_timelines()
    {
        // Goes through the general decoder with raw bytes and the type alone, so it fails if the
        // timeline decoder is not registered for BattleScript.
        var text = Timeline(0, """{ "kind": "SkipOrder" }""");
        var asset = AssetDecoders.Decode(typeof(BattleScript), new AssetData("Assets/Vorn/Units/1001/Timeline/Barrage10.asset", ".asset",
            System.Text.Encoding.UTF8.GetBytes(text)));
        var script = Assert.IsType<BattleScript>(asset);
        Assert.Equal([typeof(SkipOrder), typeof(EndOrder)], script.m_ordrlist.Select(o => o.GetType()));
    }

    [Fact]
    public void A_played_copy_leaves_the_loaded_timeline_as_it_was()
    {
        // Clone has to copy the orders themselves and not just the list. With shared orders, the 9
        // written to the copy would appear in the loaded script and change later plays of it.
        var loaded = TimelineFile.Read(Timeline(0, """{ "kind": "MoveUnitOrder", "m_time": 0.5, "m_endpos": [1, 0, 0] }"""));
        var copy = loaded.Clone();
        ((MoveUnitOrder)copy.m_ordrlist[0]).m_time = 9f;
        Assert.NotSame(loaded.m_ordrlist[0], copy.m_ordrlist[0]);
        Assert.Equal(0.5f, ((MoveUnitOrder)loaded.m_ordrlist[0]).m_time);
    }

    /// <summary>
    /// The folder pads the unit number to four digits, so 101 becomes 0101, while resource and
    /// boost are simply set side by side: 2 and 3 give Barrage23.
    /// </summary>
    [Theory]
    [InlineData(1001, 2, 3, "Assets/Vorn/Units/1001/Timeline/Barrage23.asset")]
    [InlineData(1002, 3, 1, "Assets/Vorn/Units/1002/Timeline/Barrage31.asset")]
    [InlineData(1002, 7, 0, "Assets/Vorn/Units/1002/Timeline/Barrage70.asset")]
    [InlineData(101, 1, 0, "Assets/Vorn/Units/0101/Timeline/Barrage10.asset")]
    public void Timeline_paths_carry_the_unit_folder_then_resource_and_boost_without_leading_zeros(int unit, int resource, int boost, string path) =>
        Assert.Equal(path, BattleScript.GetPath(unit, resource, boost));

    /// <summary>The download plan fetches the bundle holding the timeline the battle later loads, so both name one folder.</summary>
    [Theory]
    [InlineData(101)]
    [InlineData(1001)]
    public void The_download_plan_and_the_loader_name_the_same_unit_folder(int unit) =>
        Assert.Equal(BattleScript.GetPath(unit, 1, 0),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, AssetDownloader.BATTLE_UNIT_TIMELINE_PATH, unit));
}

[Collection("Engine")]
public sealed class FixtureTimelineTests : IDisposable
{
    public void Dispose() => EngineTestReset.ResetAll();

    private static string Folder
    {
        get
        {
            // Climbs from the test's output folder and takes the first ancestor that holds
            // fixtures/timelines, so the depth of the build folder does not matter.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "fixtures", "timelines");
                if (Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("fixtures/timelines not found above the test folder");
        }
    }

    [Fact]
    public void Every_authored_timeline_loads_in_start_order_and_ends_with_the_close()
    {
        var files = Directory.GetFiles(Folder, "*.json");
        // Without this check an empty folder would let the loop pass with nothing tested.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var script = TimelineFile.Read(File.ReadAllText(file)); // a refusal throws with its reason
            var boots = script.m_ordrlist.Select(o => o.m_boot).ToList();
            // Equal start times are allowed: 0, 1, 1, 2 passes, and 0, 2, 1 fails. The file name
            // in the message tells which timeline to correct.
            Assert.True(boots.SequenceEqual(boots.Order()), Path.GetFileName(file) + " is not in start order");
            Assert.IsType<EndOrder>(script.m_ordrlist[^1]);
        }
    }
}

/// <summary>The particle effects a battle asks for, against the effect content.</summary>
[Collection("Engine")]
public sealed class BattleEffectContentTests : IDisposable
{
    public void Dispose() => EngineTestReset.ResetAll();

    private static string BuiltTimelines => Path.Combine(AppPaths.BuiltInFolder, "Assets", "Vorn", "Units");

    // Any unit's timelines may be played by an enemy of that unit, whose effects are the ones numbered from 100.
    [Fact]
    public void Every_effect_a_battle_preloads_or_a_built_timeline_loads_has_its_template_on_both_sides()
    {
        var files = Directory.GetFiles(BuiltTimelines, "*.asset", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // Begins with what the battle preloads and then gathers the paths from the timelines. The
        // set merges the many repeats, so each path is checked once.
        var asked = new SortedSet<string>(BattleBank.PreloadedObjects, StringComparer.Ordinal);
        foreach (var file in files)
        {
            foreach (var load in TimelineFile.Read(File.ReadAllText(file)).m_ordrlist.OfType<LoadParticleOrder>())
            {
                // The path depends on the side of the unit, so each load is asked for once as a
                // player and once as an enemy.
                foreach (var side in new[] { 0, 1 })
                    asked.Add(LoadParticleOrder.ParticlePath(load.m_uid, load.m_pid, new global::Battle.Unit { side = side }));
            }
        }
        // Pins one known path, so that a change which stops the gathering from finding enemy
        // effects cannot pass just because fewer paths are checked.
        Assert.Contains("Assets/Vorn/Units/9001/Particle/EF_104.prefab", asked);
        foreach (var path in asked)
            BattleEffectTemplates.Ensure(path);
        // Ensure has to run for all paths first, since Has only reports what is registered. A
        // failure here lists a path for which Ensure produced no template.
        Assert.DoesNotContain(asked, p => !Templates.Has(p));
    }
}
