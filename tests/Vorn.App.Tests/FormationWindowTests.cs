using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The formation screen in a real window with a full team, its units dragged with the mouse.</summary>
[Collection("Window")]
public sealed class FormationWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-formation");

    public void Dispose() => _session.Dispose();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [WindowFact]
    public async Task Six_units_stand_on_their_pedestals_legibly_and_a_mouse_drag_swaps_two_of_them()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { TutorialProgress = 6 });
        var team = server.Player.User["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
        team["user_unit_id_list"] = new JsonArray(1004, 1005, 1007, 1001, 1002, 1011);
        AppPaths.DataFolder = _session.Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        string Shot(string name) => Path.Combine(_session.Dir.FullName, name + ".png");
        var failure = "";
        long[] after = [];
        GameSystem.This().StartRoutine(Drive());

        using (var host = new WindowHost(new WindowHostOptions { Frames = 20000 }))
            Assert.Equal(0, host.Run());
        var keep = Environment.GetEnvironmentVariable("VORN_KEEP_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep) && File.Exists(Shot("team")))
            File.Copy(Shot("team"), Path.ChangeExtension(keep, ".team.png"), overwrite: true);
        Assert.True(failure.Length == 0, failure + "\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));
        Assert.Equal([1005L, 1004, 1007, 1001, 1002, 1011], after);

        var (w, h, rows) = WindowSmokeTests.ReadRows(Shot("team"));
        Assert.Equal((1280, 720), (w, h));
        // The team name bar is written on, and the upper slot row shows more than the backdrop.
        Assert.True(Enumerable.Range(0, 140).Max(y => rows[y][300..700].Distinct().Count()) >= 8, "no team name");
        Assert.True(Enumerable.Range(150, 250).Max(y => rows[y][300..980].Distinct().Count()) >= 8, "no units in the slots");

        IEnumerator Drive()
        {
            yield return Until("the title", () => TitleBehaviour.This is { IsStarted: true } && Ready());
            yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
            yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
            var terms = Live<TermOfServiceDialogController>()!;
            yield return WindowPointer.Click(terms.m_checkBox!.Owner);
            yield return WindowPointer.Click(terms.m_okButton!.Owner);
            yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
            yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
            yield return Until("home", () => HomeBehaviour.This is { IsStarted: true } && Ready());
            yield return new WaitSecondsRealtime(0.5f);

            yield return WindowPointer.Click(SceneObject.FindFromRoots("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton")!);
            yield return Until("the team", () => FormationBehaviour.This is { IsStarted: true } f && !f.IsUnitAnimWait() && Ready());
            yield return Shoot(1.0f, Shot("team"));

            var slots = FormationBehaviour.This!.m_formations;
            yield return WindowPointer.Drag(slots[0].ddField!.Owner, slots[1].ddField!.Owner);
            yield return Until("the drop", () => FormationBehaviour.This is { IsUnitDragging: false } && Ready());
            yield return new WaitSecondsRealtime(0.3f);
            after = FormationBehaviour.This!.Units.Select(u => u.user_unit_id).ToArray();
            yield return Shoot(0.3f, Shot("dragged"));
            Application.Quit();
        }

        static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

        IEnumerator Until(string what, Func<bool> ready)
        {
            for (var waited = 0f; !ready(); waited += Time.UnscaledDeltaTime)
            {
                if (waited >= 60 || failure.Length > 0)
                {
                    failure = failure.Length > 0 ? failure : "timed out waiting for " + what;
                    Application.Quit();
                    yield break;
                }
                yield return null;
            }
        }

        static IEnumerator Shoot(float settle, string path)
        {
            yield return new WaitSecondsRealtime(settle);
            RenderPipeline.Backend!.SaveScreenshot(path);
            yield return null;
            yield return null;
        }
    }
}
