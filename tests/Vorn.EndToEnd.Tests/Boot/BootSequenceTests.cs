using System.Diagnostics;
using System.Formats.Asn1;
using System.Text;
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>
/// The engine state is static, so these tests must not overlap with others that use it; xUnit runs
/// the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class BootSequenceTests
{
    private const string A = "http://10.0.0.1/";
    private const string B = "http://10.0.0.2/";
    private const string C = "http://10.0.0.3/";

    /// <summary>
    /// Each row is the reason, the listed entries, the stored server and the expected choice. A
    /// stored server is kept only if the list holds it: with A and B listed, stored B stays B,
    /// while stored C falls back to the first entry, A.
    /// </summary>
    public static TheoryData<string, string[], string, string> ServerLists => new()
    {
        { "one entry wins over the stored server", [BootRig.Entry("A", A)], B, A },
        { "the stored server stays among two", [BootRig.Entry("A", A), BootRig.Entry("B", B)], B, B },
        { "a stored server not listed gives the first", [BootRig.Entry("A", A), BootRig.Entry("B", B)], C, A },
        { "nothing stored gives the first", [BootRig.Entry("A", A), BootRig.Entry("B", B)], "", A },
    };

    [Theory]
    [MemberData(nameof(ServerLists))]
    public async Task The_server_list_chooses_the_game_server(string why, string[] entries, string stored, string chosen)
    {
        await using var rig = await BootRig.StartAsync(entries, before: () =>
        {
            // With nothing stored the key is left unset, instead of being set to an empty text.
            if (stored.Length > 0)
            {
                RegistrySystem.This().SetValue("SERVER_IP", stored);
                RegistrySystem.This().Write();
            }
        });
        rig.RunToTitle();
        // Assert.True is used here because it can print the row's reason when the choice is wrong.
        Assert.True(chosen == NetworkSystem.GetServerIP(), why);
        // The choice is also written back under the same key, replacing a stored server that was
        // not kept.
        Assert.Equal(chosen, RegistrySystem.This().TryGetString("SERVER_IP", ""));
        Assert.Equal(entries.Length, ServerLoader.This.ServerLists!.Count);
        Assert.True(ServerLoader.This.LoadFinish);
        Assert.Equal("1", PlayConfigLoader.This.PlayConfigListDic["gift_code_page"]);
    }

    [Fact]
    public async Task Each_start_up_file_is_fetched_once_by_GET_with_the_JSON_header_and_the_title_follows_the_splashes()
    {
        await using var rig = await BootRig.StartAsync();
        // No frame has run yet, so the logo has not switched sleeping off.
        Assert.False(ScreenSleep.NeverSleep);
        rig.RunToTitle();
        Assert.Equal(BootScenes.TITLE, SceneManager.ActiveScene.BuildIndex);
        // From the logo on, the screen never sleeps while the game runs.
        Assert.True(ScreenSleep.NeverSleep);
        var files = rig.Server.ReceivedFiles;
        foreach (var name in new[] { ServerLoader.FILE_NAME, PlayConfigLoader.FILE_NAME, HotfixLoader.FILE_NAME, HotfixLoader.FILE_NAME + ".sig" })
        {
            // Single fails on a missing request as well as on a second one, and hands back the
            // request for the header check.
            var get = Assert.Single(files, f => f.Path == "resource/file/" + name);
            Assert.Equal(("GET", "application/json"), (get.Method, get.ContentType));
        }
        Assert.Equal(rig.Server.BaseUrl, NetworkSystem.GetServerIP());
        // The logo switches the log off; the capture still holds every line.
        Assert.False(Log.Enabled);
        Assert.Contains(Log.Captured, l => l.Message == "CMDIP====NULL");
    }

    [Fact]
    public async Task The_start_up_files_are_asked_for_before_the_first_frame_and_their_answers_are_read_once_each_start()
    {
        string[] names = [ServerLoader.FILE_NAME, PlayConfigLoader.FILE_NAME, HotfixLoader.FILE_NAME, HotfixLoader.FILE_NAME + ".sig"];
        // The test owns this data folder because Restart disposes the first host and starts the
        // second on the same folder.
        await using var rig = await BootRig.StartAsync(dataFolder: Directory.CreateTempSubdirectory("vorn-boot-data").FullName);
        int Count(string name) => rig.Server.ReceivedFiles.Count(f => f.Path == "resource/file/" + name);
        bool AllAskedFor() => names.All(n => Count(n) == 1);
        // No frame has run: the logo has not come up, yet its files are on their way.
        var clock = Stopwatch.StartNew();
        // Waits in real time without running a frame, so a request that depended on the logo's
        // update would never arrive and the wait would run out after 20 seconds.
        while (!AllAskedFor() && clock.Elapsed < TimeSpan.FromSeconds(20))
            Thread.Sleep(5);
        Assert.True(AllAskedFor(), string.Join(", ", names.Select(n => n + " " + Count(n))));
        rig.RunToTitle();
        Assert.True(rig.HotfixRan);
        Assert.Equal("1", PlayConfigLoader.This.PlayConfigListDic["gift_code_page"]);
        // Still one each at the title: the boot used the answers to the early requests and did not
        // ask again.
        Assert.All(names, n => Assert.Equal(1, Count(n)));

        // A new start asks again, and reads the new answers, not the first start's.
        File.WriteAllText(Path.Combine(rig.ContentFolder, "resource", "file", ServerLoader.FILE_NAME),
            "{\"datas\":[" + BootRig.Entry("StandIn", "{self}") + "," + BootRig.Entry("Other", B) + "]}");
        rig.Restart();
        rig.RunToTitle();
        // The same server lives through the restart and its list keeps growing, so 2 means one
        // request per start.
        Assert.All(names, n => Assert.Equal(2, Count(n)));
        // Only the rewritten file has two entries; an answer kept from the first start would give
        // 1.
        Assert.Equal(2, ServerLoader.This.ServerLists!.Count);
    }

    [Fact]
    public async Task A_late_advertising_id_does_not_hold_the_boot_and_is_still_stored()
    {
        var ads = (FakeAdvertisingId)PlatformServices.AdvertisingId;
        await using var rig = await BootRig.StartAsync(before: () =>
        {
            // The hook runs after StartAsync has made the new host, so the service is read again
            // here to put the delay on the one this boot uses.
            ads = (FakeAdvertisingId)PlatformServices.AdvertisingId;
            // Holds the id back for 1200 frames. The empty id checked at the title shows that the
            // boot got there first.
            ads.DelayFrames = 60 * 20;
        });
        rig.RunToTitle();
        Assert.Equal("", NetworkSystem.This().GetAdvertisingId());
        Assert.True(rig.Host.RunUntil(() => NetworkSystem.This().GetAdvertisingId() == ads.Id, 30));
    }

    [Fact]
    public async Task A_tap_ends_the_current_splash_at_the_next_frame()
    {
        await using var rig = await BootRig.StartAsync();
        Assert.True(rig.Host.RunUntil(() => SceneObject.FindAllOfType<LogoBehaviour>().Any(), 1));
        var logo = SceneObject.FindAllOfType<LogoBehaviour>().Single();
        // Waits until the first card is up and its fade is over, so that the tap meets a fully
        // shown splash.
        Assert.True(rig.Host.RunUntilReal(() => logo.splashGOs[0].ActiveSelf && !SceneSystem.This().IsScreenOut(), 20));
        rig.Host.TapAt(new System.Numerics.Vector2(960, 540));
        // Two frames are far less than the two seconds a splash lasts, so index 1 can only come
        // from the tap.
        rig.Host.RunFrames(2);
        Assert.Equal(1, logo.m_splash_index);
    }

    [Fact]
    public async Task The_white_fade_covers_the_splash_card_and_the_version_is_the_build_s()
    {
        await using var rig = await BootRig.StartAsync();
        var drawn = rig.Host.AttachRecordingRenderer();
        Assert.True(rig.Host.RunUntil(() => SceneObject.FindAllOfType<LogoBehaviour>().Any(), 1));
        var logo = SceneObject.FindAllOfType<LogoBehaviour>().Single();
        // Mid fade-in: the card is shown and the white still lies over the screen.
        Assert.True(rig.Host.RunUntilReal(() => logo.splashGOs[0].ActiveSelf && SceneSystem.This().IsScreenOut(), 20));
        rig.Host.RunFrame();
        var commands = drawn.LastCommands.ToList();
        // Later commands are drawn over earlier ones, so the last index of each kind tells which
        // lies on top.
        var card = commands.FindLastIndex(c => c.Kind == DrawCommandKind.Text && c.Text?.Text == BootScenes.AppTitle);
        // Any white rectangle that is not fully transparent counts. If there is none the index is
        // -1, which also fails the comparison with the card.
        var white = commands.FindLastIndex(c => c.Kind == DrawCommandKind.Rect && c.Color is { R: 1, G: 1, B: 1, A: > 0 });
        Assert.True(card >= 0, "the card's title was not drawn");
        Assert.True(white > card, "the white fade is drawn under the card");
        Assert.EndsWith(" " + CMDVersionInfo.Load().bundleVersion, BootScenes.AppTitle);
    }

    [Fact]
    public async Task The_splashes_show_one_after_another_for_two_seconds_each()
    {
        await using var rig = await BootRig.StartAsync();
        Assert.True(rig.Host.RunUntil(() => SceneObject.FindAllOfType<LogoBehaviour>().Any(), 1));
        var logo = SceneObject.FindAllOfType<LogoBehaviour>().Single();
        Assert.True(rig.Host.RunUntilReal(() => logo.splashGOs[0].ActiveSelf && !SceneSystem.This().IsScreenOut(), 20));
        Assert.False(logo.splashGOs[1].ActiveSelf);
        Assert.NotNull(rig.Host.FindByText(BootScenes.AppTitle));
        // The time counts from the end of the fade-in: at 1.5 seconds the first card must still
        // show, and at 3 seconds, past its two, the second must have replaced it.
        rig.Host.RunSeconds(1.5f);
        Assert.True(logo.splashGOs[0].ActiveSelf);
        rig.Host.RunSeconds(1.5f);
        Assert.True(logo.splashGOs[1].ActiveSelf);
        Assert.False(logo.splashGOs[0].ActiveSelf);
        rig.RunToTitle();
    }

    [Fact]
    public async Task A_server_in_maintenance_blocks_the_title_behind_its_dialog_whose_button_quits()
    {
        // Nothing is stored, so the first entry is chosen, and its status 0 brings up the dialog
        // with that entry's title and message.
        await using var rig = await BootRig.StartAsync(
            [BootRig.Entry("StandIn", "{self}", status: 0, title: "維護中", msg: "伺服器維護中"), BootRig.Entry("Other", B, status: 0)]);
        // RunToTitle cannot be used here, since it waits for a ready title and that never comes
        // during maintenance.
        Assert.True(rig.Host.RunUntilReal(() => rig.Host.FindByText("伺服器維護中") != null, 30));
        // Gives the title three more seconds in which it could wrongly become ready behind the
        // dialog.
        rig.Host.RunSeconds(3f);
        Assert.False(rig.Title!.IsReady);
        Assert.NotNull(rig.Host.FindByText("維護中"));
        var dialog = SceneObject.FindAllOfType<YesDialogBehaviour>().Single();
        Assert.True(dialog.Press(0));
        Assert.True(Application.QuitRequested);
        Assert.False(rig.Title!.IsReady);
    }

    [Fact]
    public async Task Maintenance_of_another_server_shows_no_dialog()
    {
        // The chosen first entry has the default status 1, so the status 0 of the second must have
        // no effect.
        await using var rig = await BootRig.StartAsync(
            [BootRig.Entry("StandIn", "{self}"), BootRig.Entry("Other", B, status: 0, title: "維護中", msg: "伺服器維護中")]);
        rig.RunToTitle();
        Assert.Null(rig.Host.FindByText("伺服器維護中"));
    }

    [Fact]
    public async Task The_title_is_reached_when_the_resource_server_is_down()
    {
        await using var rig = await BootRig.StartAsync(before: () =>
        {
            // A loopback port that nothing listens on.
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            // Port 0 let the system pick a free port; once the listener stops, connections to that
            // port are refused.
            probe.Stop();
            BootFiles.ResourceFileServer = $"http://127.0.0.1:{port}/";
        });
        rig.RunToTitle();
        // A failed load leaves the server list null but the hot-fix code an empty text.
        Assert.Null(ServerLoader.This.ServerLists);
        Assert.Equal("", HotfixLoader.This.HotfixCode);
        Assert.False(rig.HotfixRan);
        Assert.Empty(rig.Server.ReceivedFiles);
    }

    [Fact]
    public async Task A_build_time_server_override_skips_the_server_list()
    {
        await using var rig = await BootRig.StartAsync(before: () =>
        {
            var builtIn = Path.Combine(AppPaths.DataFolder, "builtin");
            Directory.CreateDirectory(builtIn);
            File.WriteAllText(Path.Combine(builtIn, "cmdServer.json"), "{\"key\":\"CMD\",\"val\":\"" + C + "\"}");
            // Set before the boot starts, so the override file is found in time and the server
            // list is never requested.
            AppPaths.BuiltInFolder = builtIn;
        });
        rig.RunToTitle();
        Assert.Equal(C, NetworkSystem.GetServerIP());
        Assert.Null(ServerLoader.This.ServerLists);
        Assert.DoesNotContain(rig.Server.ReceivedFiles, f => f.Path.EndsWith(ServerLoader.FILE_NAME, StringComparison.Ordinal));
    }

    public enum HotfixCase { Valid, OneByteTampered, SignatureMissing, SignatureOfAnotherText, SignedByOpenssl, ByteOrderMark }

    [Theory]
    [InlineData(HotfixCase.Valid, true)]
    [InlineData(HotfixCase.OneByteTampered, false)]
    [InlineData(HotfixCase.SignatureMissing, false)]
    [InlineData(HotfixCase.SignatureOfAnotherText, false)]
    [InlineData(HotfixCase.SignedByOpenssl, true)]
    [InlineData(HotfixCase.ByteOrderMark, true)]
    public async Task Only_a_hot_fix_whose_signature_verifies_runs(HotfixCase which, bool runs)
    {
        await using var rig = await BootRig.StartAsync(files: folder =>
        {
            var text = BootRig.FlagHotfix;
            var path = Path.Combine(folder, HotfixLoader.FILE_NAME);
            switch (which)
            {
                case HotfixCase.OneByteTampered:
                    BootRig.WriteHotfix(folder, text);
                    var bytes = File.ReadAllBytes(path);
                    // The last byte is the newline, so this changes the closing bracket: 0x29 ^
                    // 0x01 = 0x28 turns ")" into "(". The length stays the same and the signature
                    // is still that of the unchanged text.
                    bytes[^2] ^= 0x01;
                    File.WriteAllBytes(path, bytes);
                    break;
                case HotfixCase.SignatureMissing:
                    BootRig.WriteHotfix(folder, text);
                    File.Delete(path + ".sig");
                    break;
                case HotfixCase.SignatureOfAnotherText:
                    // The signature is a valid one from the right key, but over other bytes, so
                    // checking the key alone would not catch it.
                    BootRig.WriteHotfix(folder, text, BootRig.Sign(Encoding.UTF8.GetBytes("-- another text\n")));
                    break;
                case HotfixCase.SignedByOpenssl:
                    // Writes the text first because openssl signs the file on disk. The empty
                    // signature only keeps WriteHotfix from signing it itself and is overwritten
                    // next.
                    BootRig.WriteHotfix(folder, text, "");
                    File.WriteAllText(path + ".sig", OpensslSignature(path));
                    break;
                case HotfixCase.ByteOrderMark:
                    // An editor's byte-order mark, signed with the rest of the file.
                    var marked = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
                    File.WriteAllBytes(path, marked);
                    File.WriteAllText(path + ".sig", BootRig.Sign(marked));
                    break;
            }
        });
        rig.RunToTitle();
        Assert.Equal(runs, rig.HotfixRan);
        // In the byte-order-mark case too the code equals the plain text: the signature covers the
        // mark, but the mark is gone from the code that runs.
        Assert.Equal(runs ? BootRig.FlagHotfix : "", HotfixLoader.This.HotfixCode);
        // A dropped hot-fix must not stop the Lua side from coming up.
        Assert.True(LuaManager.This().m_initialized);
        if (!runs)
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.StartsWith("hot-fix dropped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_build_setting_the_hot_fix_key_is_the_development_key()
    {
        // BootRig replaces the key provider, which is static, so it is reset first to read the
        // default one.
        EngineTestReset.ResetAll();
        Assert.Equal(BootRig.PublicKeyPem.Trim(), HotfixSignature.PublicKeyPem()?.Trim());
    }

    [Fact]
    public async Task The_hot_fix_runs_once_and_reaches_no_file_or_process()
    {
        // The script adds an "x" on each run, so two runs would leave "xx". It also records
        // whether io, os.execute and dofile are all nil. Looking up os.execute needs the os table
        // to exist; without it the script would stop and ESCAPES would not be set.
        await using var rig = await BootRig.StartAsync(files: folder => BootRig.WriteHotfix(folder,
            "GameSettings.Set(\"RUNS\", GameSettings.Get(\"RUNS\", \"\") .. \"x\")\n" +
            "GameSettings.Set(\"ESCAPES\", tostring(io == nil and os.execute == nil and dofile == nil))\n"));
        rig.RunToTitle();
        // A second Init after the boot must not run the script again.
        LuaManager.This().Init();
        Assert.Equal("x", RegistrySystem.This().TryGetString("RUNS", ""));
        Assert.Equal("true", RegistrySystem.This().TryGetString("ESCAPES", ""));
    }

    /// <summary>The signature made by openssl (DER) over the file, turned into the served r||s form.</summary>
    private static string OpensslSignature(string file)
    {
        var der = file + ".der";
        // Needs openssl on the path of the machine that runs the tests.
        var psi = new ProcessStartInfo("openssl") { RedirectStandardError = true };
        foreach (var a in new[] { "dgst", "-sha256", "-sign", BootRig.RepoFile("fixtures/keys/hotfix-signing-private.pem"), "-out", der, file })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // Read before waiting for the exit: a process that fills the error pipe would
            // otherwise block, and the wait would never end.
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "openssl failed: " + error);
        }
        // DER holds the signature as a sequence of two integers, r and then s, and they must be
        // read in that order.
        var reader = new AsnReader(File.ReadAllBytes(der), AsnEncodingRules.DER).ReadSequence();
        // r and s take 32 bytes each, the same fixed-size form that BootRig.Sign produces.
        var raw = new byte[64];
        Fixed(reader.ReadIntegerBytes().Span).CopyTo(raw.AsSpan(0, 32));
        Fixed(reader.ReadIntegerBytes().Span).CopyTo(raw.AsSpan(32, 32));
        File.Delete(der);
        return Convert.ToBase64String(raw);

        // Brings a DER integer to exactly 32 bytes. DER puts a zero byte in front when the top bit
        // is set, giving 33 bytes, and shortens small values. The zeros are cut and the rest is
        // set to the right, so a 31-byte value starts at index 1. Without the cut, 33 bytes would
        // give the start index -1 and throw.
        static byte[] Fixed(ReadOnlySpan<byte> integer)
        {
            integer = integer.TrimStart((byte)0);
            var out32 = new byte[32];
            integer.CopyTo(out32.AsSpan(32 - integer.Length));
            return out32;
        }
    }
}
