using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>The first fixture episode, downloaded from the stand-in and played in the story scene with taps.</summary>
[Collection("Engine")]
public sealed class StoryEpisodeTests
{
    private const int Episode = 1101;

    /// <summary>From the quest scene, the first chapter's first section and its story episode, as a player picks it.</summary>
    private static async Task<BootRig> InStoryScene(Action<System.Text.Json.Nodes.JsonObject>? player = null)
    {
        var rig = await QuestRig.AtQuestSceneAsync(progress: 6, player: player);
        rig.TapAndSettle(QuestRig.Cells<global::Quest.MainChapterCell>()[1].Owner);
        rig.TapAndSettle(QuestRig.Cells<global::Quest.MainSectionCell>()[1].Owner);
        rig.Host.Tap(QuestRig.Cells<global::Quest.ComicEpisodeCell>().Single().Owner);
        Assert.True(rig.RunToScene("StoryScene"), LoginRig.RecentLog());
        Assert.Equal(Episode, StoryBehaviour.episodeID);
        Assert.True(rig.Host.RunUntilReal(() => Comic is { } c && c.Script.m_odrlist.Count > 0, 20), LoginRig.RecentLog());
        return rig;
    }

    private static ComicBehaviour? Comic => SceneObject.FindAllOfType<StoryBehaviour>().FirstOrDefault()?.Comic;

    private static ComicBehaviour Runner => Comic ?? throw new InvalidOperationException("no story runner");

    private static List<string> LogTexts => StoryDrive.LogTexts(Runner);

    private static T? Live<T>() where T : Component => StoryDrive.Live<T>();

    /// <summary>Runs until the story waits for the player: a finished page, the choice, the name dialog, or the scene is left.</summary>
    private static StoryStop WaitForPlayer(BootRig rig) => StoryDrive.WaitForPlayer(rig, () => Comic == null, r =>
    {
        s_log = StoryDrive.LogTexts(r);
        // Each splash once, by what it shows.
        foreach (var splash in r.introPanel!.Owner.GetComponentsInChildren<ComicSplash>())
        {
            var shown = string.Join("|", new[] { splash.chapterNumber, splash.chapterTitle, splash.episodeTitle }.Select(l => l?.Text ?? "-"));
            if (s_splashes.LastOrDefault() != shown)
                s_splashes.Add(shown);
        }
    });

    /// <summary>What the splashes showed: the chapter's number, its title and the episode's title.</summary>
    private static List<string> s_splashes = [];

    private static void TapStory(BootRig rig) => StoryDrive.TapStory(rig, Runner);

    private static void EnterName(BootRig rig, string name) => StoryDrive.EnterName(rig, name);

    private static int RoleCreates => PlatformServices.PublisherSdk.Events.Count(e => e.Kind == AnalyticsKind.AppAnalytics && e.Name == "role_create");

    public static TheoryData<bool, int> Entries => new()
    {
        { true, 2 },
        { false, 1 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task The_episode_plays_with_one_tap_a_line_asks_the_missing_name_and_takes_the_chosen_branch(bool hero, int choice)
    {
        s_log = [];
        s_splashes = [];
        var field = hero ? "hero_name" : "player_name";
        await using var rig = await InStoryScene(user => user[field] = "");
        var names = new Queue<string>(["禁止之名", "小鈴"]);
        var createdAfterEach = new List<int>();
        int taps = 0, introductions = 0;
        for (StoryStop stop; (stop = WaitForPlayer(rig)) != StoryStop.Ended;)
        {
            switch (stop)
            {
                case StoryStop.Prompt:
                    // The page is typed out and waits: the line is not in the log until the tap that ends it.
                    int logged = LogTexts.Count;
                    TapStory(rig);
                    taps++;
                    Assert.True(rig.Host.RunUntilReal(() => Comic == null || LogTexts.Count == logged + 1, 5));
                    break;
                case StoryStop.NameDialog:
                    var input = Live<InputDialogBehaviour>()!;
                    Assert.Equal(hero ? CommonStrings.UI_HERO_NAME_EDIT_TITLE : CommonStrings.UI_PLAYER_NAME_EDIT_TITLE, input.m_title!.Text);
                    Assert.Null(input.m_cancelButton);
                    bool refused = names.Count == 2;
                    EnterName(rig, names.Dequeue());
                    Assert.True(rig.Host.RunUntilReal(() => Live<PlayerNameInputDialogBehaviour>() == null, 10), LoginRig.RecentLog());
                    createdAfterEach.Add(RoleCreates);
                    // A refused name takes the skip away, so the name cannot be skipped past.
                    if (refused)
                        Assert.False(Runner.skipButton!.Owner.ActiveSelf);
                    break;
                case StoryStop.Choice:
                    rig.Host.Tap(choice == 1 ? Runner.selectPanel!.select1st! : Runner.selectPanel!.select2nd!);
                    break;
                case StoryStop.Introduction:
                    // The speaker is introduced by her picture, name and title, on stripes in the script's colours.
                    var image = Runner.introPanel!.Owner.GetComponentInChildren<ComicIntroImage>()!;
                    Assert.Equal(("雪凜", "白雪的劍士"), (image.nameText!.Text, image.nickText!.Text));
                    Assert.True(image.unitImage is { Enabled: true, Sprite.IsPlaceholder: false }, LoginRig.RecentLog());
                    Assert.Equal(new Color(0.62f, 0.85f, 1f, 1f), image.block1Image!.Color);
                    introductions++;
                    StoryDrive.TapIntroduction(rig, Runner);
                    break;
            }
        }

        Assert.Equal(1, introductions);
        // The chapter's splash splits its title at the ideographic space; the episode's shows the episode's title.
        Assert.Equal(["第一章|幻想的入口|-", "-|-|第1話"], s_splashes);
        Assert.Empty(names);
        Assert.Equal(2, rig.Server.Received.Count(c => c.Api == "user_info_update"));
        // The refused name left the user unnamed; the second one took, and only that one.
        Assert.Equal("小鈴", rig.Server.Player.User[field]!.GetValue<string>());
        Assert.Equal(("小鈴", hero ? "Tester" : "Hero"), hero ? (User.This()!.hero_name, User.This()!.player_name) : (User.This()!.player_name, User.This()!.hero_name));
        // The account counts as created once the server has taken a player name, not when one was typed.
        Assert.Equal(hero ? [0, 0] : [0, 1], createdAfterEach);
        Assert.Equal(6, taps);
        string again = hero ? "這個稱呼無法使用，請重新輸入。" : "這個名字無法使用，請重新輸入。";
        string[] branch = choice == 1 ? ["去村裡", "村裡好熱鬧。"] : ["留在神社", "那就喝杯茶吧。"];
        Assert.Equal(["清晨的神社，四下無人。", "今天也很安靜呢……", again, hero ? "小鈴，要去村裡看看嗎？" : "Hero，要去村裡看看嗎？",
            .. branch, "一天就這樣開始了。"], s_log);
        Assert.Single(rig.Server.Received, c => c.Api == "episode_end");
        Assert.True(rig.RunToScene("QuestScene", 20), LoginRig.RecentLog());
    }

    /// <summary>The log as it stood when the story was last seen.</summary>
    private static List<string> s_log = [];

    /// <summary>Where a world sprite draws on the screen, in screen pixels.</summary>
    internal static Rect Drawn(SpriteRenderer sprite)
    {
        var local = sprite.LocalBounds;
        var camera = Camera.Main!;
        var low = camera.WorldToScreenPoint(sprite.Transform.TransformPoint(new System.Numerics.Vector3(local.Min, 0)));
        var high = camera.WorldToScreenPoint(sprite.Transform.TransformPoint(new System.Numerics.Vector3(local.Max, 0)));
        return Rect.FromMinMax(new System.Numerics.Vector2(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y)),
            new System.Numerics.Vector2(MathF.Max(low.X, high.X), MathF.Max(low.Y, high.Y)));
    }

    private static bool Covers(Rect drawn, int width, int height) =>
        drawn.XMin <= 0.5f && drawn.YMin <= 0.5f && drawn.XMax >= width - 0.5f && drawn.YMax >= height - 0.5f;

    /// <summary>
    /// The background covers the screen on every shape: a 16:9 screen exactly, a tall one as high as it and cropped at
    /// the sides. It still does after the orders have moved and scaled it and the view has shaken; the white flash of
    /// the solid layer covers it too, and is gone again by the next page.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public async Task The_background_covers_every_screen_through_the_orders_that_move_scale_and_flash_it(int width, int height)
    {
        await using var rig = await InStoryScene();
        rig.Host.ScreenSize = new System.Numerics.Vector2(width, height);
        float flash = 0;
        bool flashCovered = true;
        var pages = new List<(string Line, Rect Drawn, bool Solid)>();
        for (StoryStop stop; (stop = StoryDrive.WaitForPlayer(rig, () => Comic == null, r =>
             {
                 if (r.solidSprite is { Owner.ActiveInHierarchy: true } solid && solid.Color.A > flash)
                 {
                     flash = solid.Color.A;
                     Assert.Equal((1f, 1f, 1f), (solid.Color.R, solid.Color.G, solid.Color.B));
                     flashCovered &= Covers(Drawn(solid), width, height);
                 }
             })) != StoryStop.Ended;)
        {
            switch (stop)
            {
                case StoryStop.Prompt:
                    rig.Host.RunFrames(3);
                    pages.Add((Runner.messagePanel!.bodyText!.Text, Drawn(Runner.bgSprite!), Runner.solidSprite!.Owner.ActiveInHierarchy));
                    int logged = LogTexts.Count;
                    TapStory(rig);
                    Assert.True(rig.Host.RunUntilReal(() => Comic == null || LogTexts.Count > logged, 5), LoginRig.RecentLog());
                    break;
                case StoryStop.Choice:
                    rig.Host.Tap(Runner.selectPanel!.select2nd!);
                    break;
                case StoryStop.Introduction:
                    StoryDrive.TapIntroduction(rig, Runner);
                    break;
                default:
                    Assert.Fail("the story stopped at " + stop);
                    break;
            }
        }

        Assert.Equal(["清晨的神社，四下無人。", "一天就這樣開始了。"], new[] { pages[0].Line, pages[^1].Line });
        var first = pages[0].Drawn;
        if (width > height)
            Assert.Equal((0f, 0f, (float)width, (float)height), (MathF.Round(first.XMin), MathF.Round(first.YMin), MathF.Round(first.XMax), MathF.Round(first.YMax)));
        else
            Assert.Equal(height, first.Height, 1);
        Assert.Equal((width / 2f, height / 2f), (MathF.Round(first.Center.X, 1), MathF.Round(first.Center.Y, 1)));
        // The last page comes after the move, the scale and the shake: a little larger, a little lower, still covering.
        var last = pages[^1].Drawn;
        Assert.True(Covers(last, width, height), $"the moved background at {last} leaves the screen bare at {width} x {height}");
        Assert.True(last.Height > first.Height * 1.05f && last.Center.Y != first.Center.Y, $"the background at {last} was not scaled and moved");
        Assert.True(flash >= 0.99f, $"the solid layer reached only alpha {flash}");
        Assert.True(flashCovered, "the flash left part of the screen uncovered");
        Assert.DoesNotContain(pages, p => p.Solid);
    }

    [Fact]
    public async Task The_skip_button_asks_and_then_plays_only_from_the_next_skip_point()
    {
        s_log = [];
        await using var rig = await InStoryScene();
        Assert.Equal(StoryStop.Prompt, WaitForPlayer(rig));
        TapStory(rig);

        rig.Host.Tap(Runner.skipButton!.Owner);
        YesNoDialogBehaviour? Question() => Live<YesNoDialogBehaviour>();
        rig.WaitForInput(() => Question() != null);
        rig.Host.RunFrames(3);
        rig.Host.Tap(Question()!.yesButton!.Owner);

        for (StoryStop stop; (stop = WaitForPlayer(rig)) != StoryStop.Ended;)
        {
            Assert.Equal(StoryStop.Prompt, stop);
            TapStory(rig);
        }
        // The name entry and the choice lie between the skip points and never came.
        Assert.Equal(["清晨的神社，四下無人。", "一天就這樣開始了。"], s_log);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "user_info_update");
        Assert.Single(rig.Server.Received, c => c.Api == "episode_end");
        Assert.True(rig.RunToScene("QuestScene", 20), LoginRig.RecentLog());
    }
}
