/*
 * Drives the timeline orders that move the camera, type cast lines, play voices and show models or
 * spell names, and checks the scene they leave behind. An order is started once with OnStart,
 * where false means there is nothing to update, and then updated until OnUpdate returns false; Run
 * does this and counts the updates. The battle's gameTime is the length of one frame, so it
 * decides how many updates a timed order takes. Orders that load art also need the host to run
 * frames before they finish.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// Camera, master data, log capture and templates are reached through static members. xUnit runs
/// the classes of one collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class PresentationOrderTests : BattleFixture
{
    public PresentationOrderTests()
        : base(held: false, master: true)
    {
    }

    /// <summary>
    /// Read anew on every access, so it follows the main camera of the battle started by the
    /// current test.
    /// </summary>
    private static Camera Cam => Camera.Main!;

    /// <summary>
    /// Gives the unit a bare node in place of a spawned model, which is enough for orders that only
    /// read its position or attach something to it.
    /// </summary>
    private static Unit On(BattleBank bank, int side, Vector3 place)
    {
        var unit = new Unit { side = side, unitNode = new SceneObject("Unit").Transform };
        unit.unitNode.LocalPosition = place;
        unit.maxHP = unit.nowHP = 100;
        (side == 0 ? bank.playerUnitList : bank.enemyUnitList).Add(unit);
        return unit;
    }

    /// <summary>Starts the order and updates it until it ends; the number of updates it took.</summary>
    private static int Run(BattleBehaviour battle, Order order, Unit unit, int limit = 1000)
    {
        if (!order.OnStart(battle, unit))
            return 0;
        int updates = 1;
        // The update that returns false is included in the count. The limit stops an order that
        // never ends, so a wrong duration fails the comparison and does not hang the test.
        while (order.OnUpdate(battle, unit) && updates < limit)
            updates++;
        return updates;
    }

    /// <summary>
    /// An order ends only when its elapsed time is greater than its duration, so even a zero or
    /// negative time takes one update.
    /// </summary>
    public static TheoryData<float, int> ZoomTimes => new()
    {
        { 0f, 1 },
        { -1f, 1 },
        { 0.35f, 4 }, // 0.1 s frames: the fourth passes 0.35
        { 0.3f, 4 }, // the third lands on 0.3 exactly, so one more
    };

    [Theory]
    [MemberData(nameof(ZoomTimes))]
    public void Zoom_and_reset_end_once_their_time_is_passed_with_their_end_values(float time, int updates)
    {
        var battle = Started();
        battle.gameTime = 0.1f;
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        // Taken from CameraArea and not from the camera's present size, since both orders scale
        // this base.
        float baseSize = Cam.GetComponent<CameraArea>()!.cameraSize;

        Assert.Equal(updates, Run(battle, new ZoomCameraOrder { m_time = time, m_zoom = 0.5f }, unit));
        Assert.Equal(baseSize * 0.5f, Cam.OrthographicSize, 4);

        // Moved off centre so that the reset has something to undo. It ends at 1.4 times the base
        // size, not at the 0.5 left by the zoom.
        Cam.Transform.LocalPosition = new Vector3(3, 2, -10);
        Assert.Equal(updates, Run(battle, new ResetCameraOrder { m_time = time }, unit));
        Assert.Equal(baseSize * 1.4f, Cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(0, 0, -10), Cam.Transform.LocalPosition);
    }

    /// <summary>
    /// With the player at x = 6, the camera stands 2 to its right when the enemy acts (8) and 2 to
    /// its left when the player acts (4). The height is that of m_pos, 0.5 and then 0, and not the
    /// −1 of the player.
    /// </summary>
    [Fact]
    public void A_focus_stands_beside_the_subject_on_the_actors_side()
    {
        var battle = Started();
        battle.gameTime = 0.1f;
        var enemy = On(battle.battleBank, 1, new Vector3(-6, 1, 0));
        var player = On(battle.battleBank, 0, new Vector3(6, -1, 0));
        enemy.targetUnit = player;

        // With m_side set, the enemy's focus goes to its target, so targetUnit has to be assigned
        // before this.
        Run(battle, new FocusCameraOrder { m_pos = new Vector2(9, 0.5f), m_time = 0.2f, m_zoom = 1f, m_side = true }, enemy);
        Assert.Equal(new Vector3(8, 0.5f, -10), Cam.Transform.LocalPosition);
        Run(battle, new FocusCameraOrder { m_time = 0f, m_zoom = 1f }, player);
        Assert.Equal(new Vector3(4, 0, -10), Cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_leaves_the_camera_exactly_where_it_was()
    {
        var battle = Started();
        battle.gameTime = 0.03f;
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        // An uneven position shows that the order restores what it found and does not simply
        // return to the centre.
        var before = new Vector3(1.25f, -0.5f, -10);
        Cam.Transform.LocalPosition = before;
        var order = new ShakeCameraOrder { m_cooltime = 0.05f, m_power = 0.3f, m_time = 0.5f };
        Assert.True(order.OnStart(battle, unit));
        // Without this flag an order that never moved the camera would pass the final comparison.
        // The update that ends the order is not looked at in the loop, as it is the one that has
        // to put the camera back.
        bool moved = false;
        while (order.OnUpdate(battle, unit))
            moved |= Cam.Transform.LocalPosition != before;
        Assert.True(moved, "the camera never shook");
        Assert.Equal(before, Cam.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0.05f, 0.02f)]
    [InlineData(0.05f, 0.2f)] // frames longer than a letter's time still add one letter each
    public void A_cast_line_is_typed_a_letter_at_a_time_and_ends_a_letter_time_after_the_last(float letter, float frame)
    {
        var battle = Started();
        battle.gameTime = frame;
        var unit = On(battle.battleBank, 0, new Vector3(4, 0, 0));
        unit.unitID = 101;
        // The expected text comes from the master data, so the test holds for whatever the line
        // says.
        var line = MasterDB.This().Voice!.Find(101, 1)!.voice_text!;
        var order = new PlayCastOrder { m_vcid = 1, m_time = letter, m_yup = 2f };
        var text = battle.battleBank.spellText!;

        Assert.True(order.OnStart(battle, unit));
        Assert.Equal("", text.Text);
        var shown = new List<string>();
        int updates = 0;
        while (order.OnUpdate(battle, unit))
        {
            updates++;
            // Records the text only when it changes. Each prefix is longer than the one before, so
            // comparing with the last entry is enough.
            if (shown.Count == 0 || shown[^1] != text.Text)
                shown.Add(text.Text);
        }
        Assert.Equal(Enumerable.Range(1, line.Length).Select(n => line[..n]), shown);
        // Frames are whole, so 0.05 / 0.02 = 2.5 becomes 3 updates a letter, and 0.05 / 0.2 = 0.25
        // becomes 1. The small subtraction keeps a float error from lifting an exact quotient to
        // the next whole number.
        int framesPerLetter = Math.Max(1, (int)MathF.Ceiling(letter / frame - 1e-4f));
        // the first letter on the first update, one every framesPerLetter updates, and the end as many after the last
        Assert.Equal(line.Length * framesPerLetter, updates);
        Assert.True(battle.battleBank.spellPanel!.Owner.ActiveSelf); // stays until the stop order
        // The stop order does all its work in OnStart and returns false, so it needs no update.
        Assert.False(new StopCastOrder().OnStart(battle, unit));
        Assert.False(battle.battleBank.spellPanel.Owner.ActiveSelf);
    }

    /// <summary>
    /// The panel is flipped by a scale of −1 and its text by another −1, so the product of 1 makes
    /// the letters readable again. Changing only one of the two would mirror the text.
    /// </summary>
    [Fact]
    public void The_speech_panel_of_the_enemies_side_is_mirrored_while_its_text_reads_normally()
    {
        var battle = Started();
        var enemy = On(battle.battleBank, 1, new Vector3(-6, 1, 0));
        enemy.unitID = 101;
        var order = new PlayCastOrder { m_vcid = 1 };
        order.OnStart(battle, enemy);
        order.OnUpdate(battle, enemy);
        var panel = battle.battleBank.spellPanel!;
        var text = battle.battleBank.spellText!.RectTransform!;
        Assert.Equal(-1f, panel.LocalScale.X);
        Assert.Equal(1f, panel.LocalScale.X * text.LocalScale.X);
        Assert.True(panel.AnchoredPosition.X < 0, "the panel is not beside the enemy on the left");
    }

    /// <summary>
    /// OnStart returns false for the unknown line, so the timeline has nothing to wait for and the
    /// panel is never opened.
    /// </summary>
    [Fact]
    public void A_missing_voice_line_shows_no_text_and_the_timeline_goes_on()
    {
        var battle = Started();
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        unit.unitID = 101;
        Assert.False(new PlayCastOrder { m_vcid = 999 }.OnStart(battle, unit));
        Assert.False(battle.battleBank.spellPanel!.Owner.ActiveSelf);
        Assert.Equal("", battle.battleBank.spellText!.Text);
    }

    [Fact]
    public void Voice_orders_do_nothing_for_a_unit_without_a_voice()
    {
        var battle = Started();
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        unit.unitID = 101;
        unit.voiceID = 0;
        // The capture is static; clearing it leaves only entries written by the orders below.
        Log.ClearCapture();
        Assert.False(new LoadVoiceOrder { m_name = "attack" }.OnStart(battle, unit));
        // The play order still starts but ends on its first update, while the load order is
        // finished at OnStart.
        Assert.True(new PlayVoiceOrder { m_name = "attack" }.OnStart(battle, unit));
        Assert.False(new PlayVoiceOrder { m_name = "attack" }.OnUpdate(battle, unit));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error); // no voice was asked for
    }

    [Fact]
    public void The_cast_motion_brings_the_magic_circle_and_the_attack_takes_it_away()
    {
        var battle = Started();
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        new PlaySkeletalOrder { m_name = "idle2", m_loop = true }.OnUpdate(battle, unit);
        // The effect is kept in a local because the unit's field is null after the attack, and the
        // object must still be checked for being switched off.
        var circle = unit.mahoujinEffect;
        Assert.NotNull(circle);
        Assert.Same(unit.unitNode!.Owner, circle.node!.Owner.Parent);

        new PlaySkeletalOrder { m_name = "attack2_out" }.OnUpdate(battle, unit);
        Assert.Null(unit.mahoujinEffect);
        Assert.False(circle.gameObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    public void The_full_body_model_slides_in_from_its_sides_direction_and_out_again_to_its_parking(int side, float sign)
    {
        var battle = Started();
        battle.gameTime = 0.1f;
        var bank = battle.battleBank;
        var unit = On(bank, side, new Vector3(4 * sign, -1, 0));
        unit.unitID = 101;
        unit.costumeID = 1;
        // The path holds the unit id in four digits and the costume in two, 101 and 1 here. The
        // template must be registered before the load order starts, as it stands in for the real
        // prefab.
        Templates.Register("Assets/Vorn/Units/0101/01/GameUnit.prefab", () =>
        {
            var model = new SceneObject("GameUnit");
            model.AddComponent<SkeletalModel>();
            return model;
        });
        var load = new LoadGameUnitOrder();
        Assert.True(load.OnStart(battle, unit));
        // Loading takes several frames, so the order is polled while the host runs, up to the
        // given limit.
        Assert.True(Host.RunUntil(() => !load.OnUpdate(battle, unit), 5), "the model never arrived");
        var node = bank.GetGameUnitObject(101, 1)!.Transform;
        var skin = node.Owner.GetComponent<SkeletalModel>()!;

        // The offset is mirrored by side. For side 0 at x = 4 the model goes from 6 to 2, for side
        // 1 at −4 from −6 to −2, fading from alpha 0 to 1 on the way.
        var show = new ShowGameUnitOrder { m_pos = new Vector3(2, 0.5f, 0), m_scl = 1f, m_time = 0.3f };
        Assert.True(show.OnStart(battle, unit));
        Assert.Equal(unit.unitNode!.LocalPosition.X + 2 * sign, node.LocalPosition.X, 4); // enters from its own side
        Assert.Equal(0f, skin.Tint.A);
        while (show.OnUpdate(battle, unit)) { }
        Assert.Equal(unit.unitNode.LocalPosition.X - 2 * sign, node.LocalPosition.X, 4); // and ends across the unit
        Assert.Equal(1f, skin.Tint.A);

        // At 0.1 a frame, 0.25 is passed on the third update. The model is then parked and
        // transparent, not destroyed.
        Assert.Equal(3, Run(battle, new HideGameUnitOrder { m_time = 0.25f }, unit));
        Assert.Equal(BattleBank.PARKED, node.LocalPosition);
        Assert.Equal(0f, skin.Tint.A);
    }

    /// <summary>
    /// Barrages 1, 3 and 5 share atlas 3, 4 and 6 share atlas 4, and 7 has its own. The cut-in test
    /// below relies on the rows for 3 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 7)]
    public void Each_barrage_takes_its_spell_card_atlas(int barrage, int atlas) =>
        Assert.Equal(atlas, LoadSpellNameOrder.AtlasNumber(barrage));

    [Fact]
    public void Without_a_spell_name_cut_in_the_name_orders_end_at_once()
    {
        var battle = Started();
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        // The cut-in is looked up by name, so renaming its object is enough to make it missing.
        // Both orders then return false from OnStart and the timeline is not held up.
        LoadSpellNameOrder.FindCutIn(battle.battleBank)!.Name = "Elsewhere";
        Assert.Null(LoadSpellNameOrder.FindCutIn(battle.battleBank));
        Assert.False(new LoadSpellNameOrder().OnStart(battle, unit));
        Assert.False(new ShowSpellNameOrder().OnStart(battle, unit));
    }

    [Theory]
    [InlineData(104, 6, "4")]
    [InlineData(101, 3, "3")]
    public void The_spell_name_cut_in_shows_the_units_card_atlas_name_and_crack_colours_then_hides_when_its_clip_ends(int unitId, int barrage, string atlas)
    {
        var battle = Started();
        var unit = On(battle.battleBank, 0, Vector3.Zero);
        unit.unitID = unitId;
        unit.barrageID = barrage;
        unit.spellcardRecord = new SpellcardRecord { name = "星符「流星群」" };
        var cutIn = LoadSpellNameOrder.FindCutIn(battle.battleBank)!;
        var ct = cutIn.Find("ct")!;
        // The load order has to finish before the show order: it fills in the images, colours and
        // name while the cut-in stays hidden.
        var load = new LoadSpellNameOrder();
        Assert.True(load.OnStart(battle, unit));
        Assert.True(Host.RunUntil(() => !load.OnUpdate(battle, unit), 5), "the cut-in's art did not arrive");
        Assert.False(cutIn.ActiveSelf);

        var folder = $"Units/{unitId:0000}/Spellcard/";
        // Compares atlas and sprite names for all four images. The placeholder check is needed as
        // well, because a texture that failed to load could still carry the expected name.
        foreach (var (node, sprite) in new[] { ("T_1003_SCB1 (1)", "at1"), ("T_1003_SCB2 (1)", "at2"), ("T_1003_SCB1", "bt1"), ("T_1003_SCB2", "bt2") })
        {
            var shown = ct.Find(node)!.GetComponent<UIImage>()!.Sprite!;
            Assert.Equal((atlas, sprite), (shown.Texture.Name, shown.Name));
            Assert.False(shown.Texture.IsPlaceholder);
        }
        // The cracks take the colours of the unit's two materials, whatever the white they were drawn in.
        var colors = ct.Find(LoadSpellNameOrder.CRACK_NODE)!.GetComponent<UIColorControl>()!;
        var main = BuiltInResources.Load<Material>(folder + "crackMain")!.GetColor(LoadSpellNameOrder.MATERIAL_COLOR);
        var blur = BuiltInResources.Load<Material>(folder + "crackBlur")!.GetColor(LoadSpellNameOrder.MATERIAL_COLOR);
        // These two checks give the comparison below its meaning: if both colours were white or
        // equal, colours left untouched or swapped would go unnoticed.
        Assert.NotEqual(Color.White, main);
        Assert.NotEqual(main, blur);
        Assert.Equal((main, blur), (colors.crackMain[0].Color, colors.crackBlur[0].Color));
        Assert.Equal("星符「流星群」", ct.Find(LoadSpellNameOrder.NAME_NODE)!.GetComponent<Label>()!.Text);

        var show = new ShowSpellNameOrder();
        Assert.True(show.OnStart(battle, unit));
        Assert.True(cutIn.ActiveSelf);
        // After five frames the clip must still be playing, which rules out an order that ends at
        // once. The end is then awaited, and with it the cut-in is hidden again.
        Host.RunFrames(5);
        Assert.True(show.OnUpdate(battle, unit));
        Assert.True(Host.RunUntil(() => !show.OnUpdate(battle, unit), 3), "the cut-in's clip did not end");
        Assert.False(cutIn.ActiveSelf);
    }
}
