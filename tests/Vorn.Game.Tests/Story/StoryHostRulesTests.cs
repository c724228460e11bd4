/*
 * Pins two rules that link the story to the scenes around it. StoryBehaviour.Route returns the
 * next scene and leaves the next story in the static comicPath and episodeID.
 * IntroBehavior.OpeningEpisode turns a unit into a battle and warns when it has to fall back.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Story;

[Collection("Engine")]
public sealed class StoryHostRulesTests : HostedTest
{
    public static TheoryData<int, int, string, string, int> Routes => new()
    {
        // The first tutorial episode chains into the second while the tutorial runs; the second goes home.
        { AppLogin.EPISODE1_ID, 5, AppLogin.STORY_SCENE, AppLogin.EPISODE2_PATH, AppLogin.EPISODE2_ID },
        { AppLogin.EPISODE1_ID, 6, AppLogin.STORY_SCENE, AppLogin.EPISODE2_PATH, AppLogin.EPISODE2_ID },
        { AppLogin.EPISODE2_ID, 6, AppLogin.HOME_SCENE, "", 0 },
        // Past the tutorial stories every episode goes back to the quest scene.
        { AppLogin.EPISODE1_ID, 7, QuestBehavior.SCENE_PATH, "", 0 },
        { AppLogin.EPISODE2_ID, 7, QuestBehavior.SCENE_PATH, "", 0 },
        { 1101, 3, QuestBehavior.SCENE_PATH, "", 0 },
        { 1101, 8, QuestBehavior.SCENE_PATH, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void An_episode_leads_on_by_its_id_and_the_progress_the_reply_left(int episode, int progress, string scene, string nextPath, int nextEpisode)
    {
        // These statics outlive a test, so they are cleared first; otherwise a route that sets no
        // next story would show the values of an earlier case.
        StoryBehaviour.comicPath = "";
        StoryBehaviour.episodeID = 0;
        Assert.Equal(scene, StoryBehaviour.Route(episode, progress));
        Assert.Equal((nextPath, nextEpisode), (StoryBehaviour.comicPath, StoryBehaviour.episodeID));
    }

    /// <summary>
    /// Units 1001 and 101 both give 100000000; the warning alone tells a real match from the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(1015, 100000004, false)]
    [InlineData(1030, 100000006, false)]
    [InlineData(1001, 100000000, false)]
    [InlineData(101, 100000000, true)]
    [InlineData(0, 100000000, true)]
    public void The_favourite_unit_picks_the_opening_battle_and_any_other_unit_takes_the_first_with_a_log_line(int unit, int episode, bool logged)
    {
        Log.ClearCapture();
        Assert.Equal(episode, IntroBehavior.OpeningEpisode(unit));
        Assert.Equal(logged, Log.Captured.Any(l => l.Level == LogLevel.Warning));
    }
}
