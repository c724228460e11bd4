using System.Numerics;
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Gacha;

/// <summary>
/// The gacha's stage, result and dialogs on their own layouts over the fixture master and player: the opening's
/// clips per directing number, the skip rules of the result, the box check and the confirmations' numbers.
/// </summary>
[Collection("Engine")]
public sealed class GachaRevealTests : HostedTest
{
    private readonly UiNode _root;

    public GachaRevealTests()
    {
        FixtureMaster.Load();
        var player = Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json");
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(File.ReadAllText(player)).RootElement.GetProperty("user").GetRawText(), User.Create());
        _root = UiNode.Canvas("GachaObject");
        SceneManager.ActiveScene.AddRoot(_root.Object);
        SceneSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    private GachaAnimation Stage() => GachaStageLayout.Build(_root, null!, _root.Fill("GachaPanel").Object);

    private void TapScreen() => Host.TapAt(Host.ScreenSize / 2);

    public static TheoryData<int, string, bool> SecondActs => new()
    {
        { 0, "Gacha01_act2_silver", false },
        { 1, "Gacha01_act2_character", false },
        { 2, "Gacha01_act2_silver", false },
        { 3, "Gacha01_act2_silver", true },
        { 4, "Gacha01_act2_gold", false },
        { 9, "Gacha01_act2_rainbow", true },
        { 12, "Gacha01_act2_silver_gold_rainbow", false },
        { 13, "Gacha01_act2_silver_gold_rainbow", true },
        { 14, "Gacha01_act2_silver", false },
        { -1, "Gacha01_act2_silver", false },
    };

    [Theory]
    [MemberData(nameof(SecondActs))]
    public void The_opening_moves_on_by_touch_and_plays_the_second_act_of_the_directing_number_then_flashes_white(int directing, string act, bool change)
    {
        var stage = Stage();
        stage.stageObject!.SetActive(true);
        stage.StartRoutine(stage.Play(directing));
        Assert.True(Host.RunUntil(() => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"), 5));
        // The loop waits for a touch however long it plays.
        Host.RunSeconds(4);
        Assert.True(stage.stageAnimation!.IsPlayingClip("Gacha01_loop"));
        TapScreen();
        Assert.True(stage.stageAnimation.IsPlayingClip("Gacha01_act1"));
        TapScreen();
        Assert.True(stage.stageAnimation.IsPlayingClip(act));
        // Untouched, the second act and what is queued behind it play to their end.
        Assert.True(Host.RunUntil(() => !stage.stageObject.ActiveSelf, 10));
        string[] expected = change ? ["Gacha01_in", "Gacha01_loop", "Gacha01_act1", act, GachaAnimation.CHANGE_CHARACTER] : ["Gacha01_in", "Gacha01_loop", "Gacha01_act1", act];
        Assert.Equal(expected, stage.PlayedClips);
        Assert.True(stage.resultPanel!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_touch_during_the_second_act_ends_the_wait_and_nothing_queued_follows()
    {
        var stage = Stage();
        stage.stageObject!.SetActive(true);
        stage.StartRoutine(stage.Play(3));
        Assert.True(Host.RunUntil(() => stage.stageAnimation!.IsPlayingClip("Gacha01_loop"), 5));
        TapScreen();
        TapScreen();
        Host.RunFrames(3);
        TapScreen();
        Assert.True(Host.RunUntil(() => !stage.stageObject.ActiveSelf, 2));
        Assert.Equal(["Gacha01_in", "Gacha01_loop", "Gacha01_act1", "Gacha01_act2_silver"], stage.PlayedClips);
    }

    private static GachaDrop Unit(int id, bool isNew = false) => new() { object_type = ObjectMaster.TYPE_UNIT, object_id = id, is_new = isNew ? 1 : 0, unique_id = 1001 };

    private static GachaDrop Picture(int id, bool isNew = false) => new() { object_type = ObjectMaster.TYPE_PICTURE, object_id = id, is_new = isNew ? 1 : 0, unique_id = 5001 };

    /// <summary>The images of a card on show, by name.</summary>
    private static string[] Shown(GachaEfudaPanel card) =>
        [.. new[] { card.fudaImage, card.unitImage, card.pictImage }.Where(i => i!.Owner.ActiveSelf).Select(i => i!.Owner.Name)];

    /// <summary>
    /// A closed card shows a picture's back or a unit's silhouette alone, on a fresh slot and on one that showed an
    /// opened face before: an empty face drawn over the back is a white box.
    /// </summary>
    [Fact]
    public void A_closed_card_shows_only_its_back_or_silhouette_and_an_opened_one_only_its_face()
    {
        var result = Stage().resultPanel!;
        result.Owner.SetActive(true);
        var card = result.efudaPanels[0]!;
        // Pictures 2 and 3 are of types 1 and 2: the first and second card backs.
        foreach (var (drop, closed, back, open) in new[]
        {
            (Picture(2), "Fuda", 0, "PictImage"),
            (Unit(101), "", -1, "UnitImage"),
            (Picture(3), "Fuda", 1, "PictImage"),
        })
        {
            card.UpdatePanel(drop);
            Assert.Equal(closed.Length == 0 ? [] : [closed], Shown(card));
            Assert.Equal(drop.object_type == ObjectMaster.TYPE_UNIT, card.hitoObject!.ActiveSelf);
            if (back >= 0)
                Assert.Same(card.fudaSprites[back], card.fudaImage!.Sprite);
            var opening = result.StartRoutine(card.FaceOpen());
            Assert.True(Host.RunUntil(() => opening.IsDone, 5));
            Assert.Equal([open], Shown(card));
        }
    }

    /// <summary>
    /// Every picture of the master data closes on the back of its type: one drawn back per type, made for the place it
    /// fills (a plain colour would be a single pixel stretched over it), and none shared by two types.
    /// </summary>
    [Fact]
    public void A_closed_picture_shows_the_drawn_back_of_its_type()
    {
        var result = Stage().resultPanel!;
        result.Owner.SetActive(true);
        var card = result.efudaPanels[0]!;
        var backs = new Dictionary<int, Sprite>();
        foreach (var picture in MasterDB.This().Picture!.FindAll(_ => true))
        {
            card.UpdatePanel(Picture(picture.id));
            var back = card.fudaImage!.Sprite!;
            Assert.Equal(card.fudaImage.RectTransform!.Size, back.Rect.Size);
            if (!backs.TryAdd(picture.type, back))
                Assert.Same(backs[picture.type], back);
        }
        Assert.Equal([1, 2, 3, 4], backs.Keys.Order());
        Assert.Equal(backs.Count, backs.Values.Select(b => b.Rect).Distinct().Count());
    }

    /// <summary>The opening's portal is the drawn summoning circle at its own size, not a box of one colour.</summary>
    [Fact]
    public void The_opening_draws_its_summoning_circle()
    {
        var portal = Stage().stageObject!.Find("Portal")!.GetComponent<UIImage>()!;
        Assert.Equal(portal.RectTransform!.Size, portal.Sprite?.Rect.Size);
    }

    /// <summary>
    /// Every unit of the master data closes on the drawn silhouette, made for the place it fills and none of the picture
    /// backs, with nothing laid over it.
    /// </summary>
    [Fact]
    public void A_closed_unit_shows_the_drawn_silhouette()
    {
        var result = Stage().resultPanel!;
        result.Owner.SetActive(true);
        var card = result.efudaPanels[0]!;
        foreach (var unit in MasterDB.This().Unit!.FindAll(_ => true))
        {
            card.UpdatePanel(Unit(unit.id));
            Assert.True(card.hitoObject!.ActiveSelf);
            var silhouette = Assert.Single(card.hitoObject.GetComponentsInChildren<UIImage>(includeInactive: true));
            Assert.Same(card.hitoSprite, silhouette.Sprite);
            Assert.Equal(silhouette.RectTransform!.Size, silhouette.Sprite!.Rect.Size);
            Assert.DoesNotContain(silhouette.Sprite.Rect, card.fudaSprites.Select(b => b!.Rect));
            Assert.Empty(card.hitoObject.GetComponentsInChildren<Label>(includeInactive: true));
        }
    }

    /// <summary>Draws shown one after another on one stage, on a screen of the size given.</summary>
    public static TheoryData<int, int, int[]> Grids => new()
    {
        { 1280, 720, [10] },
        { 1280, 720, [11, 4, 10] },
        { 720, 1280, [10] },
        { 720, 1280, [11, 5] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Each_row_of_the_shown_cards_is_centred_on_the_screen_and_the_grid_follows_a_turn_of_the_screen(int width, int height, int[] counts)
    {
        Host.ScreenSize = new Vector2(width, height);
        var result = Stage().resultPanel!;
        result.Owner.SetActive(true);
        foreach (var count in counts)
        {
            result.StopAllRoutines();
            result.StartRoutine(result.Play(Enumerable.Repeat(Picture(2), count).ToList()));
            Host.RunFrames(3);
            AssertCentred($"{count} at {width} x {height}", count);
        }
        Host.ScreenSize = new Vector2(height, width);
        Host.RunFrames(3);
        AssertCentred($"{counts[^1]} turned to {height} x {width}", counts[^1]);

        void AssertCentred(string what, int count)
        {
            var shown = result.efudaPanels.Where(p => p!.Owner.ActiveInHierarchy).Select(p => p!.RectTransform!.WorldRect).ToList();
            Assert.Equal(count, shown.Count);
            var screen = Host.ScreenSize / 2;
            foreach (var row in shown.GroupBy(r => MathF.Round(r.Center.Y)))
                Assert.True(MathF.Abs((row.Min(r => r.XMin) + row.Max(r => r.XMax)) / 2 - screen.X) < 1, $"{what}: the row at {row.Key} is off-centre");
            Assert.True(MathF.Abs((shown.Min(r => r.YMin) + shown.Max(r => r.YMax)) / 2 - screen.Y) < 1, $"{what}: the grid is off-centre");
            Assert.DoesNotContain(shown, a => shown.Any(b => a != b && a.Overlaps(b)));
        }
    }

    [Fact]
    public void Skip_in_the_first_reveal_closes_it_and_opens_the_owned_drops_at_once_but_a_new_one_still_waits_for_its_touch()
    {
        var result = Stage().resultPanel!;
        List<GachaDrop> drops = [Unit(101), Unit(102), Picture(2), Unit(103), Unit(107, isNew: true), Picture(3), Unit(104), Unit(105), Picture(8), Unit(106)];
        result.Owner.SetActive(true);
        result.StartRoutine(result.Play(drops));
        // The grid waits up to 3 s for a touch before the first card opens.
        Assert.True(Host.RunUntil(() => result.dropChara!.IsWaiting, 10));
        Host.Tap(result.skipButton!);
        Assert.True(Host.RunUntil(() => !result.dropChara!.Owner.ActiveSelf, 2));

        // The new unit's reveal waits for a touch: the skip came before it began.
        Assert.True(Host.RunUntil(() => result.dropChara!.IsWaiting, 10));
        Assert.Equal([true, true, true, true, true, false, false, false, false, false], result.efudaPanels.Take(10).Select(p => p!.IsOpen));
        Host.RunSeconds(2);
        Assert.True(result.dropChara!.IsWaiting);
        Host.Tap(result.dropChara.Owner.Find("TouchArea")!);

        // The rest open face up without a reveal, and the grid waits for the closing touch.
        Assert.True(Host.RunUntil(() => result.IsWaitingForTouch && result.efudaPanels.Take(10).All(p => p!.IsOpen), 10));
        Assert.False(result.dropFuda!.Owner.ActiveSelf);
        Assert.True(result.efudaPanels[4]!.newIcon!.ActiveSelf);
        Assert.False(result.efudaPanels[3]!.newIcon!.ActiveSelf);
        Assert.False(result.skipButton!.ActiveSelf);
    }

    public static TheoryData<int, string, int> Rarities => new() { { 5, "EfudaStarR", 5 }, { 4, "EfudaStarY", 4 }, { 3, "EfudaStarG", 3 }, { 1, "EfudaStarG", 1 } };

    [Theory]
    [MemberData(nameof(Rarities))]
    public void A_picture_reveal_shows_a_star_per_rarity_step_in_the_rarity_colour(int rare, string clip, int stars)
    {
        var result = Stage().resultPanel!;
        // The master store is loaded afresh for each test: the card takes the rarity of the case.
        var picture = MasterDB.This().Picture!.Find(1)!;
        picture.rare = rare;
        result.Owner.SetActive(true);
        result.StartRoutine(result.PlayDrop(Picture(picture.id)));
        Assert.True(Host.RunUntil(() => result.dropFuda!.IsWaiting, 5));
        var fuda = result.dropFuda!;
        Assert.Equal(stars, fuda.pictRares.Count(s => s!.ActiveSelf));
        Assert.All(fuda.pictRares.Where(s => s!.ActiveSelf), s => Assert.Equal(clip, s!.Children[0].GetComponent<ClipPlayer>()!.CurrentClip?.Name));
        Assert.Equal(picture.name, fuda.pictName!.Text);
    }

    [Theory]
    [InlineData(1.9f, 0.3f, 2f, 2f)]
    [InlineData(0.6f, -0.2f, 0.5f, 0.5f)]
    [InlineData(1f, 0.25f, 1.25f, 1.25f)]
    public void A_pinch_scales_the_unit_picture_within_half_and_double(float from, float delta, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), GachaDropChara.PinchScale(new Vector3(from, from, 1), delta));

    [Theory]
    [InlineData(1, 61, 192, 208)]
    [InlineData(7, 253, 79, 120)]
    [InlineData(8, 237, 76, 76)]
    [InlineData(0, 237, 76, 76)]
    public void The_unit_name_takes_its_role_colour(int role, int r, int g, int b) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1), GachaDropChara.RoleColor(role));

    [Fact]
    public void A_unit_reveal_shows_the_drawn_line_with_no_break_spaces_and_a_tap_closes_it()
    {
        var result = Stage().resultPanel!;
        result.Owner.SetActive(true);
        var routine = result.StartRoutine(result.PlayDrop(Unit(101, isNew: true)));
        Assert.True(Host.RunUntil(() => result.dropChara!.IsWaiting, 5));
        var chara = result.dropChara!;
        Assert.Equal(MasterDB.This().Unit!.Find(101)!.drop_text!.Replace(' ', '\u00A0'), chara.bodyText!.Text);
        Assert.Equal(("雪凜", "白雪的劍士"), (chara.unitName!.Text, chara.nickName!.Text));
        Assert.Equal(GachaDropChara.RoleColor(1), chara.unitName.Color);
        Assert.True(chara.unitNew!.ActiveSelf);
        Assert.True(chara.menuPanel!.ActiveSelf);
        Assert.Single(chara.unitNode!.Owner.Children);
        Host.Tap(chara.Owner.Find("TouchArea")!);
        Assert.True(Host.RunUntil(() => routine.IsDone, 3));
        Assert.False(chara.Owner.ActiveSelf);
    }
}
