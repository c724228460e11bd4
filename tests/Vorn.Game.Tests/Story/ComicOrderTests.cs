/*
 * Drives story orders by hand against a small stage and checks what they leave on the message
 * panel, log, units, sprites, effects and camera. The constructor wires a ComicBehaviour to its
 * panels and registers one actor; a test then calls OnStart once, sets the runner's gameTime as
 * the length of a step, and calls OnUpdate until it returns false, which means the order is
 * finished. Reveals and RunToEnd wrap that loop. Work that goes on outside an order, such as
 * loading or swaying, moves on only when the test also runs host frames.
 */
using System.Numerics;
using Comic;
using Vorn.Engine;
using Order = Comic.Order;

namespace Vorn.Game.Tests.Story;

/// <summary>
/// xunit makes a new instance for each test case, so the stage in these fields is fresh every time.
/// User, Log and AssetLoader.Catalogue are reached statically instead, so a test that depends on
/// one sets or clears it itself. The shared collection keeps these classes from running in parallel
/// on the same engine.
/// </summary>
[Collection("Engine")]
public sealed class ComicOrderTests : HostedTest
{
    private const int Actor = 100101;
    /// <summary>
    /// One millisecond of story time, fine enough to tell pauses of 0.05 s and more apart.
    /// </summary>
    private const float Step = 0.001f;

    private readonly ComicBehaviour m_runner;
    private readonly ComicMessagePanel m_message;
    private readonly ComicLogPanel m_log;
    private readonly ComicPromptPanel m_prompt;
    private readonly ComicUnit m_unit;

    /// <summary>
    /// The log panel starts hidden because an open log holds back the automatic end of a line. One
    /// host frame runs after the wiring, before any order is driven.
    /// </summary>
    public ComicOrderTests()
    {
        var root = new SceneObject("ComicObject");
        SceneManager.ActiveScene.AddRoot(root);
        m_runner = root.AddComponent<ComicBehaviour>();
        m_message = root.AddComponent<ComicMessagePanel>();
        m_message.nameText = Child(root, "Name").AddComponent<Label>();
        m_message.bodyText = Child(root, "Body").AddComponent<Label>();
        m_log = root.AddComponent<ComicLogPanel>();
        m_log.logPanel = Child(root, "Log");
        m_log.logPanel.SetActive(false);
        m_prompt = root.AddComponent<ComicPromptPanel>();
        m_runner.messagePanel = m_message;
        m_runner.logPanel = m_log;
        m_runner.promptPanel = m_prompt;
        m_unit = new ComicUnit { unitObject = Child(root, "Unit"), name = "Aya", sign = "Aya" };
        m_runner.AddUnit(Actor, m_unit);
        Host.RunFrame();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = SceneObject.CreateUI(name);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>Updates the order in fixed steps until it ends; the story time at which each character appeared.</summary>
    private List<float> Reveals(Order order, int maxSteps = 20000)
    {
        var times = new List<float>();
        order.OnStart();
        m_runner.gameTime = Step;
        int shown = 0;
        // Stops when the prompt appears, not when the order finishes, so the order is still
        // running on return; the test of the auto mode carries on from there.
        for (int i = 1; i <= maxSteps && !m_prompt.IsShown; i++)
        {
            Assert.True(order.OnUpdate(m_runner));
            for (; shown < m_message.Body.Length; shown++)
                times.Add(i * Step);
        }
        return times;
    }

    /// <summary>
    /// Subtracts each reveal time from the next, so n characters give n - 1 pauses and the pause
    /// after the last character is not measured.
    /// </summary>
    private static List<float> Pauses(List<float> reveals) => reveals.Zip(reveals.Skip(1), (a, b) => b - a).ToList();

    /// <summary>
    /// In "a……bcd" the first "…" costs the usual 0.05 and only the last of the run 0.2. A "。"
    /// straight after the run takes the long pause over from it: 0.6 when one letter stands before
    /// the dots, 0.4 when three do. The final "。" of "あいう。" has no entry, since no character
    /// follows it.
    /// </summary>
    [Theory]
    [InlineData("a……bcd", new[] { 0.05f, 0.05f, 0.2f, 0.05f, 0.05f })]
    [InlineData("a……。bc", new[] { 0.05f, 0.05f, 0.05f, 0.6f, 0.05f })]
    [InlineData("abc……。d", new[] { 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.4f })]
    [InlineData("あい、う。", new[] { 0.05f, 0.05f, 0.2f, 0.05f })]
    [InlineData("あいう。", new[] { 0.05f, 0.05f, 0.05f })]
    public void The_typewriter_pauses_after_each_character_as_its_punctuation_asks(string text, float[] pauses)
    {
        var reveals = Reveals(new TalkOrder { m_ucid = Actor, m_emo = "nil", m_text = text });

        Assert.Equal(text.Length, reveals.Count);
        var measured = Pauses(reveals);
        Assert.Equal(pauses.Length, measured.Count);
        // A reveal is seen only at the end of a step, so a measured pause can be off by about one
        // step; the extra half step leaves room for float rounding.
        for (int i = 0; i < pauses.Length; i++)
            Assert.True(Math.Abs(pauses[i] - measured[i]) <= 1.5f * Step, $"pause after {i}: {measured[i]} not {pauses[i]}");
    }

    [Fact]
    public void A_face_escape_sets_the_body_emotion_and_the_first_step_shows_the_first_real_character()
    {
        var order = new TalkOrder { m_ucid = Actor, m_emo = "nil", m_text = "\u001bf03あいう" };
        order.OnStart();
        m_runner.gameTime = Step;
        Assert.True(order.OnUpdate(m_runner));
        Assert.Equal("あ", m_message.Body);
        Assert.Equal("emo_03", m_unit.bodyAnimation);
    }

    [Fact]
    public void A_tap_completes_the_text_and_a_second_tap_ends_the_line_into_the_log()
    {
        var order = new TalkOrder { m_ucid = Actor, m_emo = "nil", m_text = "おはよう。\u001bm05元気？" };
        order.OnStart();
        m_runner.gameTime = Step;
        Assert.True(order.OnUpdate(m_runner));

        // The tap takes effect in the next OnUpdate, which leaves isClick false. Without that, the
        // same tap would both complete the text and end the line.
        m_runner.OnClickButton();
        Assert.True(order.OnUpdate(m_runner));
        Assert.Equal("おはよう。元気？", m_message.Body);
        Assert.Equal("Aya", m_message.SpeakerName);
        Assert.Equal("emo_05", m_unit.iconAnimation); // every escape left in the text took effect
        Assert.False(m_runner.isClick);
        Assert.Empty(m_log.entries);

        for (int i = 0; i < 3000; i++)
            Assert.True(order.OnUpdate(m_runner)); // the pause of the "。" typed by the tap, then it waits for a tap
        Assert.True(m_prompt.IsShown);
        m_runner.OnClickButton();
        Assert.False(order.OnUpdate(m_runner));
        Assert.Equal(("Aya", "おはよう。元気？", Color.White), Assert.Single(m_log.entries));
        Assert.False(m_prompt.IsShown);
    }

    [Fact]
    public void With_auto_the_line_ends_two_seconds_after_the_prompt_unless_the_log_is_open()
    {
        m_message.isAuto = true;
        var order = new TalkOrder { m_ucid = Actor, m_emo = "nil", m_text = "はい" };
        Reveals(order);
        // The line has reached its prompt by now. The 3000 steps are three seconds, more than the
        // two it normally waits, so only the open log can be keeping it alive.
        m_log.logPanel!.SetActive(true);
        for (int i = 0; i < 3000; i++)
            Assert.True(order.OnUpdate(m_runner));
        Assert.Empty(m_log.entries);
        m_log.logPanel.SetActive(false);
        // Fewer than 100 further steps, 0.1 s, are allowed. The time spent under the open log must
        // therefore count, as a wait begun afresh would take 2000 steps.
        int more = 0;
        while (order.OnUpdate(m_runner))
            Assert.True(++more < 100, "the line did not end once the log closed");
        Assert.Single(m_log.entries);
    }

    [Fact]
    public void Narration_shows_its_name_and_a_tap_shows_the_whole_text_in_the_same_update()
    {
        var order = new MessageOrder { m_name = "", m_text = "静かな朝。" };
        order.OnStart();
        m_runner.gameTime = Step;
        order.OnUpdate(m_runner);
        // No steps are run between the two taps: the first fills the body within its own update,
        // and the second ends the order at once although the text closes with "。".
        m_runner.OnClickButton();
        order.OnUpdate(m_runner);
        Assert.Equal("静かな朝。", m_message.Body);
        m_runner.OnClickButton();
        Assert.False(order.OnUpdate(m_runner));
        Assert.Equal("静かな朝。", Assert.Single(m_log.entries).Text);
    }

    [Fact]
    public void A_talk_line_whose_actor_is_missing_logs_once_and_ends()
    {
        // Errors captured earlier would break the count of exactly one, so the capture is emptied
        // before the order starts.
        Log.ClearCapture();
        var order = new TalkOrder { m_ucid = 999901, m_emo = "nil", m_text = "……" };
        order.OnStart();
        Assert.False(order.OnUpdate(m_runner));
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_choice_with_a_blank_second_text_shows_one_button_and_only_the_first_counts()
    {
        var panel = m_runner.Owner.AddComponent<ComicSelectPanel>();
        panel.select1st = Child(m_runner.Owner, "Select1");
        panel.select2nd = Child(m_runner.Owner, "Select2");
        m_runner.selectPanel = panel;
        // The index starts at 4 and the order carries 9, so a final 4 shows that the first choice
        // leaves the story running straight on.
        m_runner.orderIndex = 4;
        // The second text is a single space, not an empty string, and still counts as no choice.
        var order = new SelectOrder { m_strfst = "はい", m_strsnd = " ", m_odridx = 9 };
        order.OnStart();

        Assert.True(order.OnUpdate(m_runner));
        Assert.True(panel.select1st.ActiveSelf);
        Assert.False(panel.select2nd.ActiveSelf);
        // The second choice is reported although its button is hidden. The order must ignore it
        // and keep waiting, and the later press of the first must still be accepted.
        panel.OnSelectButton(2);
        Assert.True(order.OnUpdate(m_runner));
        panel.OnSelectButton(1);
        Assert.False(order.OnUpdate(m_runner));

        Assert.Equal(4, m_runner.orderIndex);
        // Once finished, the order has put selectID back to 0 and hidden the button, so the panel
        // holds no old answer for the next choice.
        Assert.Equal(0, panel.selectID);
        Assert.False(panel.select1st.ActiveSelf);
        Assert.Equal(("Select", "はい", Color.Red), Assert.Single(m_log.entries));
    }

    /// <summary>
    /// Runs an order in steps of 0.01 s until OnUpdate returns false, and fails the test if that
    /// does not happen within maxSteps. With maxSteps at 1 the order has to end in its very first
    /// update.
    /// </summary>
    private void RunToEnd(Order order, int maxSteps = 100000)
    {
        order.OnStart();
        m_runner.gameTime = 0.01f;
        for (int i = 0; i < maxSteps; i++)
            if (!order.OnUpdate(m_runner))
                return;
        Assert.Fail("the order never finished");
    }

    [Fact]
    public void A_jump_rises_and_lands_back_on_the_ground_moved_by_its_distance()
    {
        var node = m_unit.unitObject!.Transform;
        node.LocalPosition = new Vector3(1, -2, 3);
        float peak = float.MinValue;
        var order = new JumpUnitOrder { m_ucid = Actor, m_xps = 2, m_yps = 1, m_time = 0.5f };
        order.OnStart();
        m_runner.gameTime = 0.01f;
        // The loop is written out because the height must be read after each step; RunToEnd would
        // show only the landing.
        while (order.OnUpdate(m_runner))
            peak = Math.Max(peak, node.LocalPosition.Y);

        // Height must return to exactly -2, while X (1 + 2 = 3) and the peak (-2 + 1 = -1) get a
        // range, since a jump sampled in steps need not hit them exactly.
        Assert.Equal(-2f, node.LocalPosition.Y);
        Assert.Equal(3f, node.LocalPosition.Z);
        Assert.InRange(node.LocalPosition.X, 2.9f, 3.01f);
        Assert.InRange(peak, -1.05f, -0.99f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void A_scale_ends_at_the_end_scale_times_the_actors_factor(float time)
    {
        // The X part of offset is the actor's scale factor. An end scale of (2, 2, 1) times 0.5
        // gives (1, 1, 0.5), so depth is scaled too, and a time of 0 must reach the same result.
        m_unit.offset = new Vector2(0.5f, 0);
        RunToEnd(new ScaleUnitOrder { m_ucid = Actor, m_endscl = new Vector3(2, 2, 1), m_time = time });
        Assert.Equal(new Vector3(1, 1, 0.5f), m_unit.unitObject!.Transform.LocalScale);
    }

    /// <summary>
    /// Id 5 is never registered on the runner, so each of these orders looks for an actor that is
    /// not there. An order type added with the same rule belongs in this list.
    /// </summary>
    public static TheoryData<Order> ActorOrders => new()
    {
        new ScaleUnitOrder { m_ucid = 5, m_endscl = Vector3.One, m_time = 1 },
        new JumpUnitOrder { m_ucid = 5, m_time = 1 },
        new PositUnitOrder { m_ucid = 5 },
        new MoveUnitOrder { m_ucid = 5, m_time = 1 },
        new ShowUnitOrder { m_ucid = 5, m_time = 1 },
        new SwayUnitOrder { m_ucid = 5, m_swaylen = 1, m_swayspd = 1, m_time = 1 },
        new TintUnitOrder { m_ucid = 5 },
        new AnimeOrder { m_ucid = 5, m_emo = "emo_12" },
        new ShowIconOrder { m_ucid = 5, m_icon = "icon_01" },
    };

    [Theory]
    [MemberData(nameof(ActorOrders))]
    public void An_order_on_a_missing_actor_logs_once_and_ends(Order order)
    {
        Log.ClearCapture();
        // One step is the limit, so an order that waited for its m_time of 1 before giving up
        // would fail here.
        RunToEnd(order, 1);
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Showing_an_actor_with_an_end_alpha_of_zero_takes_it_off_the_stage(float time)
    {
        var model = m_unit.unitObject!;
        // The model starts hidden, and the fade to alpha 0 must leave it so while still setting
        // the animation. The second run, ending at alpha 1, has to switch it on again; both must
        // also hold when the time is 0.
        model.SetActive(false);
        RunToEnd(new ShowUnitOrder { m_ucid = Actor, m_emo = "emo_12", m_bgnclr = Color.White, m_endclr = Color.Clear, m_time = time });
        Assert.False(model.ActiveSelf);
        Assert.Equal(0f, m_unit.color.A);
        Assert.Equal("emo_12", m_unit.bodyAnimation);

        RunToEnd(new ShowUnitOrder { m_ucid = Actor, m_emo = "emo_12", m_bgnclr = Color.Clear, m_endclr = Color.White, m_time = time });
        Assert.True(model.ActiveSelf);
        Assert.Equal(Color.White, m_unit.color);
    }

    [Fact]
    public void Posit_and_move_add_the_actors_vertical_offset_to_places_but_not_to_distances()
    {
        m_unit.offset = new Vector2(1, -1.5f);
        // White is set first so that the later check for Clear proves that placing an actor makes
        // it transparent.
        m_unit.color = Color.White;
        RunToEnd(new PositUnitOrder { m_ucid = Actor, m_pos = new Vector2(2, 1) });
        Assert.Equal(new Vector3(2, -0.5f, 0), m_unit.unitNode!.LocalPosition);
        Assert.Equal(Color.Clear, m_unit.color);

        // A distance is added as it is: (2, -0.5) + (1, 1) = (3, 0.5). The absolute move below
        // names a place, so its height 0 becomes -1.5 through the offset.
        RunToEnd(new MoveUnitOrder { m_ucid = Actor, m_endpos = new Vector3(1, 1, 0), m_abs = false, m_time = 0.2f });
        Assert.Equal(new Vector3(3, 0.5f, 0), m_unit.unitNode.LocalPosition);
        RunToEnd(new MoveUnitOrder { m_ucid = Actor, m_endpos = new Vector3(-1, 0, 0), m_abs = true, m_time = 0 });
        Assert.Equal(new Vector3(-1, -1.5f, 0), m_unit.unitNode.LocalPosition);
    }

    [Fact]
    public void A_sway_without_time_goes_on_until_stopped_and_stops_exactly_on_its_centre()
    {
        var node = m_unit.unitNode!;
        node.LocalPosition = new Vector3(2, 0, 0);
        var sway = new SwayUnitOrder { m_ucid = Actor, m_swaylen = 1, m_swayspd = 1, m_time = 0 };
        sway.OnStart();
        m_runner.gameTime = 0.01f;
        // The order ends in its first update although the sway has only begun, so the story can go
        // on; from here the host's frames move the unit, not the order.
        Assert.False(sway.OnUpdate(m_runner));

        Host.RunSeconds(0.9f);
        Assert.NotEqual(2f, node.LocalPosition.X);
        Assert.Equal(1, m_unit.m_swaystep);
        RunToEnd(new SwayStopOrder { m_ucid = Actor });
        // The stop order may finish before the unit is at rest, so frames are run until m_swaystep
        // falls from 1 to 0. Only then must X be exactly the 2 it started from.
        Assert.True(Host.RunUntil(() => m_unit.m_swaystep == 0, 5));
        Assert.Equal(2f, node.LocalPosition.X);
    }

    [Fact]
    public void The_background_scales_to_a_little_more_than_its_end_scale()
    {
        m_runner.bgSprite = Child(m_runner.Owner, "BG").AddComponent<SpriteRenderer>();
        RunToEnd(new ScaleBGOrder { m_endscl = Vector3.One, m_time = 0.1f });
        // An end scale of 1 gives 1.055 on X and Y, while Z stays 1.
        Assert.Equal(new Vector3(1.055f, 1.055f, 1), m_runner.bgSprite.Transform.LocalScale);
    }

    [Fact]
    public void The_solid_layer_fades_up_in_its_colour_and_away_again_into_hiding()
    {
        m_runner.solidSprite = Child(m_runner.Owner, "Solid").AddComponent<SpriteRenderer>();
        m_runner.solidSprite.Owner.SetActive(false);
        // The alpha of 0.3 is there to be ignored: fading in ends at alpha 1. The fade out is
        // given no colour, so it must keep the red already on the sprite and change the alpha
        // alone.
        var red = new Color(1, 0, 0, 0.3f);
        RunToEnd(new SolidInOrder { m_color = red, m_time = 0.1f });
        Assert.True(m_runner.solidSprite.Owner.ActiveSelf);
        Assert.Equal(red with { A = 1 }, m_runner.solidSprite.Color);
        RunToEnd(new SolidOutOrder { m_time = 0.1f });
        Assert.False(m_runner.solidSprite.Owner.ActiveSelf);
        Assert.Equal(red with { A = 0 }, m_runner.solidSprite.Color);
    }

    [Theory]
    [InlineData(new[] { 1 }, new[] { 1f, 0.84f, 0.53f })]
    [InlineData(new[] { 2 }, new[] { 1f, 1f, 1f })]
    [InlineData(new[] { 1, 3 }, new[] { 1f, 0.84f, 0.53f })]
    [InlineData(new[] { 1, 3, 0 }, null)]
    [InlineData(new[] { 7 }, null)]
    public void Post_effects_add_up_on_the_camera_until_type_zero_removes_them(int[] types, float[]? monotone)
    {
        var camera = new SceneObject("Main Camera");
        SceneManager.ActiveScene.AddRoot(camera);
        camera.AddComponent<Camera>();
        var post = camera.AddComponent<ComicPostEffect>();
        foreach (var type in types)
            RunToEnd(new PostEffectOrder { m_type = type });

        // Counts the effects added since the last 0, reading the list backwards: 1, 3 gives two,
        // 1, 3, 0 gives none. Type 7 adds nothing.
        int expected = types.Reverse().TakeWhile(t => t != 0).Count(t => t is 1 or 2 or 3);
        Assert.Equal(expected, post.Commands.Count);
        // The cases with null leave the command list empty, where reading its first entry would
        // throw.
        if (monotone != null)
        {
            Assert.Equal(ShaderNames.Monotone, post.Commands[0].ShaderName);
            Assert.Equal(new Color(monotone[0], monotone[1], monotone[2], 1), post.Commands[0].GetColor("_Color"));
        }
        Assert.Equal(types.Contains(3) && !types.Contains(0), post.Commands.Any(c => c.ShaderName == ShaderNames.NegaPosi));
    }

    [Fact]
    public void An_item_takes_its_offset_on_every_place_and_its_factor_on_every_scale_but_a_move_is_plain()
    {
        AssetLoader.Catalogue = new StoryCatalogue();
        m_runner.itemNode = Child(m_runner.Owner, "Items");
        var load = new LoadItemOrder { m_slot = 2, m_name = "Graphics/Comic/Item/letter.png", m_ofs = new Vector3(1, 1, 0), m_scl = 2 };
        load.OnStart();
        // Loading needs host frames, so the order is polled between them for a limited time
        // instead of being run with RunToEnd.
        Assert.True(Host.RunUntil(() => !load.OnUpdate(m_runner), 2));
        var item = m_runner.GetItem(2)!;
        Assert.Equal(Color.Clear, item.spriter!.Color);
        Assert.Equal(2, item.spriter.SortingOrder);

        // The item was loaded with offset (1, 1, 0) and factor 2, so place (3, 0, 0) becomes (4,
        // 1, 0) and scale 0.5 becomes 1. The move afterwards ends at exactly the (0, 2, 0) it was
        // given.
        RunToEnd(new ShowItemOrder { m_slotid = 2, m_pos = new Vector3(3, 0, 0), m_scl = 0.5f, m_bgnclr = Color.Clear, m_endclr = Color.White, m_time = 0.1f });
        Assert.Equal(new Vector3(4, 1, 0), item.itemNode!.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 1), item.itemNode.LocalScale);
        Assert.Equal(Color.White, item.spriter.Color);
        RunToEnd(new MoveItemOrder { m_slotid = 2, m_endpos = new Vector3(0, 2, 0), m_time = 0.1f });
        Assert.Equal(new Vector3(0, 2, 0), item.itemNode.LocalPosition);
    }

    [Fact]
    public void An_effect_loaded_into_a_filled_slot_is_the_one_already_there_whatever_its_file()
    {
        var catalogue = new StoryCatalogue();
        catalogue.Templates["Assets/Vorn/Effect/A.prefab"] = new SceneObject("A");
        catalogue.Templates["Assets/Vorn/Effect/B.prefab"] = new SceneObject("B");
        AssetLoader.Catalogue = catalogue;
        m_runner.effectNode = Child(m_runner.Owner, "Effects");
        m_runner.backEffectNode = Child(m_runner.Owner, "BackEffects");

        // The bias of -1 puts the effect under backEffectNode. It arrives switched off and stays
        // so until a play order names its slot.
        var first = new LoadEffectOrder { m_slot = 1, m_name = "Effect/A.prefab", m_xyz = new Vector3(1, 2, 3), m_bias = -1 };
        first.OnStart();
        Assert.True(Host.RunUntil(() => !first.OnUpdate(m_runner), 2));
        var effect = m_runner.GetEffect(1)!;
        Assert.Equal((m_runner.backEffectNode, false, new Vector3(1, 2, 3)), (effect.Parent, effect.ActiveSelf, effect.Transform.LocalPosition));

        // B is in the catalogue and could be loaded, so only the filled slot keeps it out. The
        // order ends in its first update, without a host frame for loading.
        var second = new LoadEffectOrder { m_slot = 1, m_name = "Effect/B.prefab" };
        second.OnStart();
        Assert.False(second.OnUpdate(m_runner));
        Assert.Same(effect, m_runner.GetEffect(1));
        RunToEnd(new PlayEffectOrder { m_slot = 1 });
        Assert.True(effect.ActiveSelf);
        RunToEnd(new StopEffectOrder { m_slot = 1 });
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void A_splash_that_cannot_be_had_ends_at_once_and_leaves_the_intro_node_hidden()
    {
        // The catalogue is given no templates, so the splash cannot be loaded. The order must
        // still end, or the story would hang at this point, and the error has to name StoryStart.
        AssetLoader.Catalogue = new StoryCatalogue();
        var intro = Child(m_runner.Owner, "IntroPanel");
        intro.SetActive(false);
        m_runner.introPanel = intro.AddComponent<ComicIntroPanel>();
        var splash = new SplashOrder { m_type = SplashOrder.c_type_episode, m_epsdid = 1101 };
        splash.OnStart();
        Assert.True(Host.RunUntil(() => !splash.OnUpdate(m_runner), 2));
        Assert.False(intro.ActiveSelf);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("StoryStart", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_entry_for_a_user_who_already_has_that_name_opens_no_dialog(bool hero)
    {
        var user = User.Create();
        // Both names are filled in, so the case for the player and the case for the hero each find
        // one already set.
        user.player_name = "阿求";
        user.hero_name = "小鈴";
        var order = new InputNameOrder { m_hero = hero };
        order.OnStart();
        Assert.False(order.OnUpdate(m_runner));
        // A few frames are run so that a dialog opened with a delay would also be found.
        Host.RunFrames(5);
        Assert.Empty(SceneObject.FindAllOfType<PlayerNameInputDialogBehaviour>());
    }

    [Fact]
    public void The_camera_moves_without_changing_its_depth_and_zooms_on_its_fitted_size()
    {
        var obj = new SceneObject("Main Camera");
        SceneManager.ActiveScene.AddRoot(obj);
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraArea>();
        Host.RunFrame();

        // The target depth of 50 must be dropped: X and Y reach 4 and 2 while Z stays at -10.
        RunToEnd(new MoveCameraOrder { m_endpos = new Vector3(4, 2, 50), m_time = 0.2f });
        Assert.Equal(new Vector3(4, 2, -10), obj.Transform.LocalPosition);

        RunToEnd(new ZoomCameraOrder { m_zoom = 0.5f, m_time = 0.2f });
        Assert.Equal(CameraArea.BASE_SIZE * 0.5f, camera.OrthographicSize, 4);
    }
}
