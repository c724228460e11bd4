using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Cards;

/// <summary>The picture scene, played with taps against the stand-in: its plain list, the farewell and the way back.</summary>
[Collection("Engine")]
public sealed class PictureSceneTests
{
    private static async Task<BootRig> AtPictureScene(bool farewell)
    {
        var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        // What the box-full dialog of a draw does: ask for the farewell, then change scenes.
        PictureList.openRecycleMode = farewell;
        SceneSystem.This().LoadScene(PictureBehaviour.SCENE_PATH, null);
        rig.WaitForInput(() => PictureBehaviour.This is { IsStarted: true } && !SceneManager.IsLoading && PictureList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        return rig;
    }

    private static PictureList List => PictureList.This!;

    private static long[] Shown() => List.ShownItems.Select(i => i.user_picture_id).ToArray();

    [Fact]
    public async Task Opened_for_a_farewell_the_scene_shows_the_farewell_list_and_back_leads_to_the_plain_list_then_home()
    {
        await using var rig = await AtPictureScene(farewell: true);
        Assert.True(List.IsRecycleMode);
        Assert.False(PictureList.openRecycleMode);
        Assert.Equal("告別", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        // Protected cards are never offered for a farewell, worn ones not while the equip filter is on.
        Assert.DoesNotContain(5003L, Shown());
        Assert.DoesNotContain(5001L, Shown());
        Assert.Contains(5004L, Shown());
        Assert.Equal("0/10", List.m_selectCountText!.Text);

        var back = TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!;
        rig.Host.Tap(back);
        rig.WaitForInput(() => !List.IsRecycleMode);
        Assert.Equal(PictureList.ShowMode.PictureScene, List.Mode);
        Assert.Contains(5003L, Shown());
        Assert.Equal("繪卷", TitleHeaderBehaviour.This()!.m_titleText!.Text);

        rig.Host.Tap(back);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }
}
