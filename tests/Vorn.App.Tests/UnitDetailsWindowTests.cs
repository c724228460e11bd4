using System.Collections;
using System.Numerics;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>A unit's details in a real window, against the stand-in: opened from the member list, flicked, viewed and closed with the pointer.</summary>
[Collection("Window")]
public sealed class UnitDetailsWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-details");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public async Task The_details_of_a_unit_are_drawn_legibly_and_flick_view_and_close_under_the_pointer()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;
        long opened = 0, flicked = 0;
        float zoomed = 0, rested = 0;
        bool closed = false;
        bool toggled = false;

        _session.Run(Drive());

        Assert.Equal(1001, opened);
        Assert.NotEqual(opened, flicked);
        Assert.True(zoomed > rested, $"the wheel did not zoom the model ({rested} -> {zoomed})");
        Assert.True(closed);
        var (w, h, details) = _session.Read("unit-details");
        Assert.Equal((1280, 720), (w, h));
        // The name plate in the top right: the unit's name written on the panel.
        Assert.True(Enumerable.Range(170, 40).Max(y => details[y][860..1100].Distinct().Count()) >= 8, "no text on the name plate");
        // The model's stand-in in the middle, in a colour of its own, over the page background.
        Assert.True(Enumerable.Range(420, 120).Max(y => details[y][600..800].Distinct().Count()) >= 4, "no model in the middle");
        // The footer's tabs along the bottom.
        Assert.True(Enumerable.Range(640, 60).Max(y => details[y][20..1260].Distinct().Count()) >= 8, "no tabs in the footer");
        // The information page on the left: the level, power and stat digits written over its panels.
        Assert.True(Enumerable.Range(150, 130).Count(y => details[y][40..360].Distinct().Count() >= 6) >= 40, "no values on the information page");
        Assert.True(toggled, "the protection button did not toggle the lock");

        IEnumerator Drive()
        {
            yield return drive.ToHome();

            SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
            yield return drive.Until("the member list", () => MemberBehaviour.This is { IsReady: true } && UnitList.This is { IsActive: true } && Ready());
            yield return new WaitSecondsRealtime(0.8f);
            var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == 1001);
            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the details", () => UnitDetails.This is { IsShowing: false, IsActive: true } && Ready());
            var screen = UnitDetails.This!;
            opened = screen.UserUnit!.user_unit_id;
            yield return Shoot(0.8f, _session.Shot("unit-details"));

            // The lock button under the pointer: the stand-in turns the lock and a toast names the unit.
            var page = screen.Information!;
            int was = page.UserUnit!.is_protection;
            yield return WindowPointer.Click(page.m_protectionButtonImage!.Owner);
            yield return drive.Until("the protection reply", () => page.UserUnit!.is_protection != was && Ready());
            toggled = page.UserUnit!.is_protection == 1 - was;
            yield return Shoot(0.3f, _session.Shot("unit-details-protected"));

            // A flick must end within a set real time; on a machine too busy for that, the player flicks again.
            for (int attempt = 0; attempt < 4 && screen.UserUnit!.user_unit_id == opened; attempt++)
            {
                yield return WindowPointer.Drag(screen.m_flickFieldGO!, new Vector2(-520, 0), 5);
                for (float waited = 0; waited < 4 && screen.UserUnit!.user_unit_id == opened; waited += Time.UnscaledDeltaTime)
                    yield return null;
            }
            yield return drive.Until("the next unit", () => screen.UserUnit!.user_unit_id != opened && !SceneSystem.This().IsIndicatorActive && Ready());
            flicked = screen.UserUnit!.user_unit_id;
            yield return Shoot(0.5f, _session.Shot("unit-details-flicked"));

            var viewerButton = screen.Information!.Owner.Find("Root/Buttons/ViewerButton")!;
            yield return WindowPointer.Click(viewerButton);
            yield return drive.Until("the viewer", () => screen.Viewer!.IsOpen && Ready());
            var model = screen.UnitGO!.Transform;
            rested = model.LocalScale.X;
            yield return WindowPointer.Wheel(screen.Viewer!.m_dragButton!.Owner, 3);
            yield return new WaitSecondsRealtime(0.3f);
            zoomed = model.LocalScale.X;
            yield return Shoot(0.3f, _session.Shot("unit-details-viewer"));
            yield return WindowPointer.Click(screen.Viewer!.m_dragButton!.Owner);
            yield return drive.Until("the page again", () => !screen.Viewer!.IsOpen && screen.m_rootGO!.ActiveSelf && Ready());

            yield return WindowPointer.Click(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
            yield return drive.Until("the list again", () => UnitList.This is { IsActive: true } && !screen.IsActive && Ready());
            closed = true;
            yield return Shoot(0.5f, _session.Shot("unit-details-closed"));
        }

    }
}
