/*
 * Drives the game through a headless host and checks that going back, by the key or by the button
 * on screen, undoes just one step. A test gets a rig from a login, member, formation or quest
 * helper, opens something by taps, goes back, and then looks at the active scene and at which
 * dialogs are alive. Settle and WaitForHome stand between the actions and hold the next one until
 * loading and fades are over. The scenes are reached through static members such as
 * HomeBehaviour.This, so the tests share the "Engine" collection, which xUnit does not run in
 * parallel with itself.
 */
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.EndToEnd.Tests.Units;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Road;

/// <summary>The back key and the on-screen back button do the same on every screen, one step back to where the player came from.</summary>
[Collection("Engine")]
public sealed class BackKeyTests
{
    /// <summary>
    /// Names no scene, so it passes on whichever screen is up. A caller that expects another scene
    /// has to wait for that scene first, or check its name afterwards.
    /// </summary>
    private static void Settle(BootRig rig)
    {
        rig.WaitForInput(() => !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut() && !SceneSystem.This().IsIndicatorActive);
        rig.WaitForTouches();
        rig.Host.RunFrames(10);
    }

    /// <summary>
    /// Reaching the scene is not enough, since its behaviour may not be ready yet. The property
    /// pattern is false while HomeBehaviour.This is null, so the wait goes on instead of throwing.
    /// </summary>
    private static void WaitForHome(BootRig rig)
    {
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
    }

    /// <summary>The on-screen back: the title header's back button, or the stand-in screen's one button.</summary>
    private static SceneObject BackButton(BootRig rig) =>
        SceneObject.FindAllOfType<PlaceholderScreen>().FirstOrDefault(p => p.Owner.ActiveInHierarchy) is { } placeholder
            ? placeholder.Owner.Find("BackHomeButton")!
            : TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!;

    /// <summary>Opens a dialog by its button, and the back key closes it with the screen under it staying put.</summary>
    private static void BackClosesTheDialog<T>(BootRig rig, SceneObject opener, string scene) where T : Component
    {
        rig.Host.Tap(opener);
        rig.WaitForInput(() => SceneObject.FindAllOfType<T>().Any(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy));
        Settle(rig);

        rig.Host.PressBack();
        // Closed means no longer alive. A dialog that is merely hidden would still count here,
        // though the wait for its opening asked for an active one.
        rig.WaitForInput(() => !SceneObject.FindAllOfType<T>().Any(d => d.Owner.IsAlive));
        Settle(rig);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The paths are relative to HomeCanvas/UIPanel/, which the test puts in front, and each row
    /// runs as a case of its own.
    /// </summary>
    public static TheoryData<string, string> FromHome => new()
    {
        { "MenuPanel/Layout/QuestButton", "QuestScene" },
        { "MenuPanel/Layout/FormationButton", "FormationScene" },
        { "MenuPanel/Layout/MemberButton", "MemberScene" },
        { "MenuPanel/Layout/PictureButton", "PictureScene" },
        { "MenuPanel/Layout/GachaButton", "GachaScene" },
        { "MenuPanel/Layout/ItemButton", "ItemScene" },
    };

    /// <summary>
    /// Both ways back run in one rig, the key first. The second round therefore also shows that
    /// home, entered again, still opens the same screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromHome))]
    public async Task A_screen_opened_from_home_goes_home_again_by_the_back_key_as_by_its_back_button(string button, string scene)
    {
        await using var rig = await LoginRig.AtHomeAsync();
        WaitForHome(rig);
        foreach (var byKey in new[] { true, false })
        {
            rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/" + button));
            Assert.True(rig.RunToScene(scene), LoginRig.RecentLog());
            Settle(rig);
            if (byKey)
                rig.Host.PressBack();
            else
                rig.Host.Tap(BackButton(rig));
            WaitForHome(rig);
            // Home's own back asks a yes/no question, so a live dialog here would mean that one
            // press went back twice: out of the screen and on into home.
            Assert.DoesNotContain(SceneObject.FindAllOfType<YesNoDialogBehaviour>(), d => d.Owner.IsAlive);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Back_from_the_viewer_steps_to_the_unit_details_then_the_list_then_home(bool byKey)
    {
        await using var rig = await MemberRig.AtMemberScene();
        // Looks the button up at each call, because the screen on show changes between the steps.
        void Back()
        {
            if (byKey)
                rig.Host.PressBack();
            else
                rig.Host.Tap(BackButton(rig));
            Settle(rig);
        }

        // Keeps the unit's id rather than the cell, and takes only a visible cell that holds a
        // unit; CellOf then finds the cell to tap by that id.
        var unit = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item != null).Item!.user_unit_id;
        rig.Host.Tap(MemberRig.CellOf(unit).Owner);
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        Settle(rig);
        rig.Host.Tap(rig.Host.Get("ViewerButton"));
        rig.WaitForInput(() => UnitDetails.This!.Viewer is { IsOpen: true });
        Settle(rig);

        // Each call takes off one layer. The first closes the viewer over the details, the second
        // closes the details over the list, both within MemberScene, and the third leaves the
        // scene for home.
        Back();
        Assert.False(UnitDetails.This!.Viewer!.IsOpen);
        Assert.True(UnitDetails.This.IsActive);
        Assert.Equal("MemberScene", SceneManager.ActiveScene.Name);

        Back();
        Assert.False(UnitDetails.This!.IsActive);
        Assert.True(UnitList.This is { IsActive: true });
        Assert.Equal("MemberScene", SceneManager.ActiveScene.Name);

        Back();
        WaitForHome(rig);
    }

    [Fact]
    public async Task Back_in_the_home_news_closes_the_news_and_stays_home()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        WaitForHome(rig);
        BackClosesTheDialog<WebViewBehaviour>(rig, rig.Host.Get("HomeCanvas/UIPanel/NewsButton"), "HomeScene");
        // The key closed the dialog, nothing under it: the home's own back (the way to the title) stays shut.
        Assert.DoesNotContain(SceneObject.FindAllOfType<YesNoDialogBehaviour>(), d => d.Owner.IsAlive);
    }

    [Fact]
    public async Task Back_in_view_mode_leaves_it_as_its_button_does_and_then_asks_for_the_title()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        WaitForHome(rig);
        var home = HomeBehaviour.This!;
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/ViewButton"));
        rig.WaitForInput(() => home.IsViewMode);
        Settle(rig);

        rig.Host.PressBack();
        Settle(rig);
        Assert.False(home.IsViewMode);
        // The first press must be used up by leaving view mode. Only the second, with nothing left
        // to close, may bring up the yes/no dialog.
        Assert.DoesNotContain(SceneObject.FindAllOfType<YesNoDialogBehaviour>(), d => d.Owner.IsAlive);

        rig.Host.PressBack();
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesNoDialogBehaviour>().Any(d => d.Owner.IsAlive));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Back_from_a_formation_opened_from_the_quest_screen_returns_to_the_quest_screen(bool byKey)
    {
        await using var rig = await FormationTests.AtFormationForQuest();
        // The mode is static and decides what this test means: the way back to the quests is tried
        // only once the formation is known to be open for a quest.
        Assert.Equal(FormationArgs.Mode.Quest, FormationArgs.mode);
        if (byKey)
            rig.Host.PressBack();
        else
            rig.Host.Tap(BackButton(rig));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => QuestBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
    }

    [Fact]
    public async Task Back_in_the_help_pages_closes_them_and_leaves_the_screen_under_them_as_it_was()
    {
        await using var rig = await QuestRig.AtQuestSceneAsync();
        // The real pages, not the rig's recorder: the back key is to close the dialog they open.
        SubTutorialBehaviour.Pages = new SubTutorialBehaviour.Opener();
        Settle(rig);
        BackClosesTheDialog<SubTutorialBehaviour>(rig, TitleHeaderBehaviour.This()!.Owner.Find("HelpButton")!, "QuestScene");
    }
}
