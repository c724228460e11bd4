/*
 * Checks what a battle shows the player: damage digits, labels and stat icons over units, drops
 * flying to their receiver, and the sorting of effect emitters. Tests that need a battle call
 * Started() and use its battleBank; what gets created there is read back from infoList, where the
 * newest entry is expected last. Time passes only when a test sets battle.gameTime and calls
 * OnUpdate itself, which returns false once the info has finished. Random offsets come from
 * UniformRandom.Presentation, which is scripted where exact places or overlaps matter.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the tests
/// replace the static presentation random source and read the static DamageInfo.nextOffsetIndex.
/// </summary>
[Collection("Engine")]
public sealed class FeedbackTests : BattleFixture
{
    public FeedbackTests()
        : base(held: false)
    {
    }

    /// <summary>
    /// The result is a new list, a snapshot that later hits do not change; the stacking test relies
    /// on this to tell new digits from old ones.
    /// </summary>
    private static List<DamageInfo> Digits(BattleBank bank) => bank.infoList.OfType<DamageInfo>().ToList();

    private static string Shown(DamageInfo d) => d.m_dgtinfo!.spriteRenderer!.Sprite!.Name;

    [Fact]
    public void A_damage_of_1234_shows_four_digits_left_to_right_a_tenth_of_a_second_apart()
    {
        var battle = Started();
        var bank = battle.battleBank;
        UniformRandom.Presentation.Use(new ScriptedRandomSource([0.99, 0.99, 0.99])); // offsets +0 and +0
        Assert.Equal(0, DamageInfo.nextOffsetIndex); // the first number of a battle uses offset 0

        DamageInfo.Create(bank, new Vector3(1, 2, 0), 1234, Color.White);

        // Sorted by place rather than by creation, so the next checks show that both the reading
        // order and the delays run from left to right.
        var digits = Digits(bank).OrderBy(d => d.node!.LocalPosition.X).ToList();
        Assert.Equal(["1", "2", "3", "4"], digits.Select(Shown));
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f], digits.Select(d => MathF.Round(d.m_time, 3)));
        Assert.Equal(1 + 0.382f, digits[0].node!.LocalPosition.X, 3);
        Assert.Equal(2 + 0.923f + 1.5f, digits[0].node!.LocalPosition.Y, 3);
        // Digits stand 0.65 apart, so the fourth is 3 × 0.65 = 1.95 from the first. With the box
        // width of 0.6 used by Box, neighbours keep a gap of 0.05.
        Assert.Equal([0f, 0.65f, 1.3f, 1.95f], digits.Select(d => MathF.Round(d.node!.LocalPosition.X - digits[0].node!.LocalPosition.X, 3)));
        Assert.Equal(7, DamageInfo.nextOffsetIndex);
        // Right after creation a digit is still inactive, even the first one, whose delay is 0.
        Assert.All(digits, d => Assert.False(d.gameObject!.ActiveSelf));
    }

    [Fact]
    public void A_pooled_digit_shows_each_digit_it_is_given_and_the_atlas_it_is_given_later()
    {
        var digit = new SceneObject("Digit").AddComponent<BattleDigitInfo>();
        digit.spriteRenderer = digit.Owner.AddComponent<SpriteRenderer>();
        string Showing() => digit.spriteRenderer.Sprite!.Name;

        // The 3 comes back after the 8, so a digit that returns to an earlier value must change
        // its sprite again.
        foreach (var d in new[] { 3, 8, 3, 0 })
        {
            digit.UpdateDigit(d, Color.White);
            Assert.Equal(d.ToString(System.Globalization.CultureInfo.InvariantCulture), Showing());
        }
        var seven = Sprite.Placeholder("drawn seven");
        // This atlas holds only "7"; any other number asked of it is missing until a sprite is
        // added.
        digit.spriteAtlas = new SpriteAtlas("Digits", [new Sprite(seven.Texture, seven.Rect, seven.Pivot, default, "7")]);
        digit.UpdateDigit(7, Color.Red);
        Assert.Same(digit.spriteAtlas.Find("7"), digit.spriteRenderer.Sprite);
        Assert.Equal(Color.Red, digit.spriteRenderer.Color);
        digit.UpdateDigit(12, Color.White);
        Assert.Equal("Digits/12", digit.spriteRenderer.Sprite!.Texture.MissingPath);

        // Digits share what they found in an atlas; a sprite the atlas gains later is shown, not the stand-in found before it.
        var other = new SceneObject("Other").AddComponent<BattleDigitInfo>();
        other.spriteRenderer = other.Owner.AddComponent<SpriteRenderer>();
        var atlas = other.spriteAtlas = digit.spriteAtlas;
        var four = new Sprite(seven.Texture, seven.Rect, seven.Pivot, default, "4");
        var steps = new (BattleDigitInfo Digit, int Shown, Sprite? Added, bool Drawn)[]
        {
            (digit, 4, null, false),
            (other, 4, null, false),
            (other, 4, four, true),
            (digit, 4, null, true),
            (other, 7, null, true),
        };
        foreach (var (shower, shown, added, drawn) in steps)
        {
            if (added != null)
                atlas.Add(added);
            shower.UpdateDigit(shown, Color.White);
            var name = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (drawn)
                Assert.Same(atlas.Find(name), shower.spriteRenderer!.Sprite);
            else
                Assert.Equal("Digits/" + name, shower.spriteRenderer!.Sprite!.Texture.MissingPath);
        }
    }

    /// <summary>Where a digit is drawn: its box, 0.6 wide and 0.8 tall around its place.</summary>
    private static (float X0, float Y0, float X1, float Y1) Box(DamageInfo d) =>
        (d.node!.LocalPosition.X - 0.3f, d.node.LocalPosition.Y - 0.4f, d.node.LocalPosition.X + 0.3f, d.node.LocalPosition.Y + 0.4f);

    /// <summary>
    /// Boxes overlap only if they cross on both axes. The margin of 0.001 keeps boxes that merely
    /// touch from counting: centres 0.6 apart put one's right edge on the other's left edge, which
    /// is no overlap.
    /// </summary>
    private static bool Overlap(DamageInfo a, DamageInfo b)
    {
        var (p, q) = (Box(a), Box(b));
        return p.X0 < q.X1 - 1e-3f && q.X0 < p.X1 - 1e-3f && p.Y0 < q.Y1 - 1e-3f && q.Y0 < p.Y1 - 1e-3f;
    }

    [Fact]
    public void Successive_hits_on_one_target_stack_their_numbers_in_rows_that_no_digit_shares_and_a_fifth_starts_at_the_bottom()
    {
        var bank = Started().battleBank;
        var target = new Vector3(-3, 1, 0);
        var numbers = new List<List<DamageInfo>>();
        // Random offsets at their extremes: unstaggered, the numbers would fall on one another.
        UniformRandom.Presentation.Use(new ScriptedRandomSource(Enumerable.Repeat(0.99, 40).Concat(Enumerable.Repeat(0.01, 40)).ToArray()));
        foreach (var (damage, nudge) in new[] { (1234, 0f), (987, 0.2f), (56, -0.3f), (4321, 0.1f) })
        {
            // Nothing updates the bank during these hits, so earlier digits stay listed and their
            // rows stay taken; Except then leaves just the digits of the new number.
            var before = Digits(bank);
            // The target is knocked back a little between hits: still the same target.
            DamageInfo.Create(bank, target + new Vector3(nudge, 0, 0), damage, Color.White);
            numbers.Add(Digits(bank).Except(before).ToList());
        }
        // Single fails if the digits of one number are spread over several rows, so this checks
        // both one row per number and the rows' order.
        Assert.Equal([0, 1, 2, 3], numbers.Select(n => n.Select(d => d.m_row).Distinct().Single()));
        var all = numbers.SelectMany(n => n).ToList();
        foreach (var a in all)
            Assert.DoesNotContain(all, b => b != a && Overlap(a, b));
        // All rows taken: the next number goes back to the first row.
        DamageInfo.Create(bank, target, 7, Color.White);
        Assert.Equal(0, bank.infoList.OfType<DamageInfo>().Last().m_row);

        // Another target's number starts a stack of its own, and a target whose numbers have gone starts again at row 0.
        DamageInfo.Create(bank, new Vector3(3, 1, 0), 5, Color.White);
        Assert.Equal(0, bank.infoList.OfType<DamageInfo>().Last().m_row);
        // Given only the first number's digits, all in row 0, NextRow answers row 1 together with
        // the base those digits were placed from, so the stack keeps its own base.
        Assert.Equal(((int, System.Numerics.Vector2?))(1, numbers[0][0].m_base), DamageInfo.NextRow(numbers[0].Cast<Info>(), target));
        // With no digits there is no base to stack on, hence row 0 and null.
        Assert.Equal(((int, System.Numerics.Vector2?))(0, null), DamageInfo.NextRow([], target));
    }

    [Fact]
    public void A_damage_of_0_shows_one_digit_that_bounces_lingers_fades_and_hides()
    {
        var battle = Started();
        var bank = battle.battleBank;
        DamageInfo.Create(bank, Vector3.Zero, 0, Color.White);
        var digit = Assert.Single(Digits(bank));
        Assert.Equal("0", Shown(digit));

        // Each OnUpdate now advances 0.02 s, so the expected 1.6 to 1.8 s are 80 to 90 updates.
        battle.gameTime = 0.02f;
        int frames = 0;
        float top = float.MinValue;
        // The cap ends the loop for a digit that never finishes; 1000 updates would read as 20 s
        // and fail the range check below.
        while (digit.OnUpdate(battle) && frames < 1000)
        {
            frames++;
            top = MathF.Max(top, digit.node!.LocalPosition.Y);
        }
        // about 0.45 s of bounce, 1 s of linger, 0.25 s of fade
        Assert.InRange(frames * 0.02f, 1.6f, 1.8f);
        // After the loop the node is at its final height, so the peak is measured against where
        // the digit came to rest.
        Assert.True(top > digit.node!.LocalPosition.Y + 0.5f, "the digit never rose");
        Assert.False(digit.gameObject!.ActiveSelf);
        Assert.True(digit.m_dgtinfo!.spriteRenderer!.Alpha <= 0f);

        bank.Update(battle); // the finished digit goes back to its pool
        DamageInfo.Create(bank, Vector3.Zero, 5, Color.White);
        // Single shows that the finished digit has left the list, and Same that the new number
        // reuses that very object.
        Assert.Same(digit, Assert.Single(Digits(bank)));
        Assert.Equal(1f, digit.m_dgtinfo.spriteRenderer.Alpha); // the next use restores the alpha
    }

    /// <summary>
    /// A bare unit with only a scene node. The node has no parent, so its local position is also
    /// its place in the scene.
    /// </summary>
    private static Unit UnitAt(Vector3 place)
    {
        var unit = new Unit { unitNode = new SceneObject("Unit").Transform };
        unit.unitNode.LocalPosition = place;
        return unit;
    }

    [Fact]
    public void Labels_stack_in_six_places_and_the_seventh_takes_the_first_again()
    {
        var bank = Started().battleBank;
        var unit = UnitAt(new Vector3(2, 1, 0));
        var heights = new List<float>();
        // The first label sits 0.5 below the unit's height of 1 and each further one 0.8 higher:
        // the sixth is at 0.5 + 5 × 0.8 = 4.5.
        for (int i = 0; i < 7; i++)
        {
            AnimeInfo.AddLabel(bank, EnumPath.GrazeLabel, unit);
            heights.Add(MathF.Round(bank.infoList[^1].node!.LocalPosition.Y, 3));
        }
        Assert.Equal([0.5f, 1.3f, 2.1f, 2.9f, 3.7f, 4.5f, 0.5f], heights);
    }

    [Fact]
    public void Stat_icons_rise_four_places_then_stack_below_and_the_ninth_starts_over()
    {
        var bank = Started().battleBank;
        var unit = UnitAt(Vector3.Zero);
        // Each call takes the unit's next place, even though no icon is created. The query is
        // lazy, so the calls run when Assert.Equal walks it, and walking it again would take
        // further places. Steps are 0.7: up from -0.5 to 1.6, then down from -2.3 to -4.4.
        var heights = Enumerable.Range(0, 9).Select(_ => MathF.Round(AnimeInfo.CalcBuffDeffPosition(unit).Y, 3));
        Assert.Equal([-0.5f, 0.2f, 0.9f, 1.6f, -2.3f, -3f, -3.7f, -4.4f, -0.5f], heights);
    }

    /// <summary>
    /// Columns are subtype, rank, icon, words and wide words. A null in either words column means
    /// that group must be hidden; subtype 13 has neither.
    /// </summary>
    public static TheoryData<int, int, string?, string?, string?> StatIcons => new()
    {
        { 1, 2, "condition_icon_yang_atk_up", "Battle_Status_Up_YangAtk", null },
        { 12, -1, "condition_icon_attract_down", "Battle_Status_Down_Attract", null },
        { 9, 1, null, null, "Battle_Status_Up_CriDef" },
        { 13, 1, null, null, null },
    };

    [Theory]
    [MemberData(nameof(StatIcons))]
    public void A_stat_icon_shows_the_words_of_its_subtype_in_its_label_group(int subType, int rank, string? icon, string? words, string? wideWords)
    {
        var battle = Started();
        var bank = battle.battleBank;
        AnimeInfo.AddBuffDeff(bank, EnumPath.StatusLetter, UnitAt(Vector3.Zero), subType, rank);
        var info = Assert.IsType<AnimeInfo>(bank.infoList[^1]);
        var sprites = info.gameObject!.GetComponent<BattleBuffDeffInfo>()!;

        Assert.Equal(rank < 0 ? AnimeInfo.STAT_ICON_DOWN : AnimeInfo.STAT_ICON_UP, info.clipName);
        Assert.Equal(words != null, sprites.word2Object!.ActiveSelf);
        Assert.Equal(wideWords != null, sprites.word5Object!.ActiveSelf);
        if (words != null)
        {
            // The stat and add renderers are both expected to show the sprite named by the words.
            Assert.Equal((icon, words, words), (sprites.iconRenderer!.Sprite!.Name, sprites.statRenderer!.Sprite!.Name, sprites.addRenderer!.Sprite!.Name));
            // the icon and its mark are drawn art, not stand-ins
            Assert.False(sprites.iconRenderer.Sprite.IsPlaceholder || sprites.statRenderer.Sprite.IsPlaceholder, "a stand-in for " + words);
        }
        if (wideWords != null)
            Assert.Equal(wideWords, sprites.stat5Renderer!.Sprite!.Name);
        // the icon still plays its clip, with or without words
        Assert.True(info.OnUpdate(battle));
    }

    [Fact]
    public void A_drop_bursts_then_lands_on_its_receiver_even_when_the_receiver_moves()
    {
        var battle = Started();
        var receiver = new PlayerUnit { unitNode = new SceneObject("Receiver").Transform };
        receiver.unitNode.LocalPosition = new Vector3(4, 0, 0);
        var drop = battle.battleBank.DequeInfo<BarrierDrop>(EnumPath.BarrierDrop)!;
        drop.pivot = new Vector3(-6, 1, 0);
        drop.playerUnit = receiver;
        battle.gameTime = 0.05f;

        Assert.True(drop.OnUpdate(battle));
        Assert.True(drop.gameObject!.ActiveSelf);
        // The first update shows the drop 2 above its pivot: 1 + 2 = 3.
        Assert.Equal(new Vector3(-6, 3, 0), drop.node!.LocalPosition);
        while (drop.step == Drop.StepSpread)
            Assert.True(drop.OnUpdate(battle));
        // By the end of the burst the pivot has been moved to where the burst stopped.
        var burstEnd = drop.pivot;
        // One update covers 5 × 0.05 = 0.25 units, so ten give 2.5 and eleven 2.75; the range
        // allows for that extra update.
        Assert.InRange(Vector3.Distance(burstEnd, new Vector3(-6, 3, 0)), 2.45f, 2.8f); // 5 units a second for about 0.5 s

        int salvage = 0;
        while (drop.step == Drop.StepSalvage)
        {
            // The receiver sinks before each update, so a drop aimed at the place it had when the
            // flight began would miss the landing check.
            receiver.unitNode.LocalPosition += new Vector3(0, -0.5f, 0);
            Assert.True(drop.OnUpdate(battle));
            salvage++;
            if (drop.step == Drop.StepSalvage)
                Assert.NotEqual(receiver.unitNode.LocalPosition + Vector3.UnitY, drop.node.LocalPosition);
        }
        Assert.Equal(receiver.unitNode.LocalPosition + Vector3.UnitY, drop.node.LocalPosition);
        // Seven updates make 0.35 s, the first whole number of updates past a third of a second.
        Assert.InRange(salvage * 0.05f, 0.3f, 0.36f); // a third of a second

        // The update after the landing ends the drop: it hides and returns to its first step,
        // ready to be used again.
        Assert.False(drop.OnUpdate(battle));
        Assert.False(drop.gameObject.ActiveSelf);
        Assert.Equal(Drop.StepBegin, drop.step);
    }

    [Fact]
    public void Layer_bias_resorts_only_the_enabled_unit_layer_emitters_around_their_authored_order()
    {
        var root = new SceneObject("EF_Test");
        // Emitters are children of the effect's root object, where AddLayerBias is expected to
        // find them.
        ParticleEmitter Emitter(string name, string layer, int order, bool enabled = true)
        {
            var obj = new SceneObject(name);
            obj.SetParent(root);
            var e = obj.AddComponent<ParticleEmitter>();
            e.SortingLayer = layer;
            e.SortingOrder = order;
            e.Enabled = enabled;
            return e;
        }
        var behind = Emitter("behind", BattleScene.LAYER_UNIT, -1);
        var front = Emitter("front", BattleScene.LAYER_UNIT, 2);
        var other = Emitter("other", BattleScene.LAYER_EFFECT, 5);
        var off = Emitter("off", BattleScene.LAYER_UNIT, 3, enabled: false);
        var effect = new BattleEffect { gameObject = root };

        effect.AddLayerBias(10);
        // Bias 10 turns -1 into 9 and 2 into 12; the emitter on the effect layer and the disabled
        // one keep 5 and 3.
        Assert.Equal((9, 12, 5, 3), (behind.SortingOrder, front.SortingOrder, other.SortingOrder, off.SortingOrder));
        effect.AddLayerBias(20); // from the authored order, not from the last bias
        // -1 + 20 = 19; adding to the previous result would give 29.
        Assert.Equal((19, 22), (behind.SortingOrder, front.SortingOrder));
    }
}
