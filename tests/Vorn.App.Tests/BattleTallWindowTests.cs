/*
 * Opens a battle in a 720 by 1280 window and measures whether the unit places and three HUD
 * elements lie inside it. Drive is started on the game system before the host runs, opens the
 * battle with helpers of BattleHudWindowTests, and puts whatever sticks out into offScreen, which
 * it shares with the test. It then saves the shot and quits, and the assertions follow once the
 * host has returned.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>A battle in a window taller than wide: every place of the field and the HUD's panels stay on screen.</summary>
[Collection("Window")]
public sealed class BattleTallWindowTests : IDisposable
{
    private const int W = 720, H = 1280;
    private readonly WindowTestSession _session = new("vorn-battle-tall", W, H);

    public void Dispose()
    {
        // The test gives the shared master data its own source, so it is reset here to keep that
        // source from later tests.
        MasterDB.Reset();
        _session.Dispose();
    }

    [WindowFact]
    public void A_tall_window_keeps_every_unit_and_the_hud_on_screen()
    {
        AppPaths.DataFolder = _session.Dir.FullName;
        ScreenRegistry.RegisterAll();
        GameSystem.This();
        User.Create();
        MasterDB.Reset();
        MasterDB.This().BuiltInSource = new BuiltInMasterFileSource(BattleHudWindowTests.ResourcesFolder());
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021 };
        var shot = Path.Combine(_session.Dir.FullName, "tall.png");
        var offScreen = new List<string>();
        GameSystem.This().StartRoutine(Drive());

        using (var host = new WindowHost(new WindowHostOptions { Width = W, Height = H, Frames = 3000 }))
            Assert.Equal(0, host.Run());
        // Copied before the assertions, so the picture is kept even when a place is found off the
        // screen.
        if (Environment.GetEnvironmentVariable("VORN_KEEP_SCREENSHOT") is { Length: > 0 } keep && File.Exists(shot))
            File.Copy(shot, keep, overwrite: true);
        // Drive saves the shot only after its measurements, so a missing file means it stopped
        // earlier; the last log lines help to tell where.
        Assert.True(File.Exists(shot), "the battle never opened:\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Message)));
        Assert.Equal((W, H), (Input.ScreenWidth, Input.ScreenHeight));
        Assert.True(offScreen.Count == 0, "off the screen: " + string.Join("; ", offScreen));

        IEnumerator Drive()
        {
            BattleBehaviour? battle = null;
            yield return BattleHudWindowTests.Opened(b => battle = b);
            yield return BattleHudWindowTests.PlaceUnits(battle!, _ => { });
            yield return battle!.MoveInUI(true);
            for (int i = 0; i < 10; i++)
                yield return null;
            // One pixel of slack on each side: x may run from -1 to 721 and y from -1 to 1281.
            var screen = new Rect(-1, -1, W + 2, H + 2);
            // A unit's figure reaches about a unit either side of where it stands and two above.
            var camera = Camera.Main!;
            var places = Position.CommandPlayer.Concat(Position.CombatPlayer).Concat(Position.CommandEnemy).Concat(Position.CombatEnemy);
            foreach (var at in places)
            {
                foreach (var reach in new[] { new Vector3(-1, 0, 0), new Vector3(1, 2, 0) })
                {
                    // The places are local to the unit node, so its transform takes them to the
                    // world before the camera projects them.
                    var p = camera.WorldToScreenPoint(battle.battleBank.unitNode!.Owner.Transform.TransformPoint(at + reach));
                    if (!screen.Contains(new Vector2(p.X, p.Y)))
                        offScreen.Add($"the field's place {at} reaches {p}");
                }
            }
            foreach (var (name, rt) in new (string, RectTransform?)[] {
                ("command panel", battle.commandPanel?.Owner.RectTransform), ("enemy panel", battle.enemyPanel?.Owner.RectTransform),
                ("menu button", battle.menuButton?.RectTransform) })
            {
                var r = rt!.WorldRect;
                if (r.XMin < screen.XMin || r.YMin < screen.YMin || r.XMax > screen.XMax || r.YMax > screen.YMax)
                    offScreen.Add($"the {name} at {r}");
            }
            RenderPipeline.Backend!.SaveScreenshot(shot);
            yield return null;
            Application.Quit();
        }
    }
}
