using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>The quest scene played with taps against the stand-in, from the home screen.</summary>
[Collection("Engine")]
public sealed class QuestSceneTests
{
    private static async Task<BootRig> AtQuestScene()
    {
        var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        SceneSystem.This().LoadScene(QuestBehavior.SCENE_PATH, null);
        rig.WaitForInput(() => QuestBehavior.This is { IsStarted: true } && !SceneManager.IsLoading);
        rig.WaitForTouches();
        return rig;
    }

    private static List<string> ChapterTitles() =>
        QuestBehavior.This!.questScrollView!.chapterContent!.Owner.Children
            .Select(c => c.GetComponent<global::Quest.MainChapterCell>()!.titleText!.Text).ToList();

    [Fact]
    public async Task The_main_tab_lists_the_open_chapters_and_the_back_key_returns_home()
    {
        await using var rig = await AtQuestScene();
        Assert.Equal(QuestBehavior.TabMain, QuestBehavior.tabID);
        Assert.Equal(["第一章　幻想的入口"], ChapterTitles());

        rig.Host.PressBack();
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }
}
