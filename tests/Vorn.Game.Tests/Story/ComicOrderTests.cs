using System.Numerics;
using Comic;
using Vorn.Engine;
using Order = Comic.Order;

namespace Vorn.Game.Tests.Story;

[Collection("Engine")]
public sealed class ComicOrderTests : HostedTest
{
    private const int Actor = 100101;
    private const float Step = 0.001f;

    private readonly ComicBehaviour m_runner;
    private readonly ComicMessagePanel m_message;
    private readonly ComicLogPanel m_log;
    private readonly ComicPromptPanel m_prompt;
    private readonly ComicUnit m_unit;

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
        for (int i = 1; i <= maxSteps && !m_prompt.IsShown; i++)
        {
            Assert.True(order.OnUpdate(m_runner));
            for (; shown < m_message.Body.Length; shown++)
                times.Add(i * Step);
        }
        return times;
    }

    private static List<float> Pauses(List<float> reveals) => reveals.Zip(reveals.Skip(1), (a, b) => b - a).ToList();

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
        m_log.logPanel!.SetActive(true);
        for (int i = 0; i < 3000; i++)
            Assert.True(order.OnUpdate(m_runner));
        Assert.Empty(m_log.entries);
        m_log.logPanel.SetActive(false);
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
        m_runner.orderIndex = 4;
        var order = new SelectOrder { m_strfst = "はい", m_strsnd = " ", m_odridx = 9 };
        order.OnStart();

        Assert.True(order.OnUpdate(m_runner));
        Assert.True(panel.select1st.ActiveSelf);
        Assert.False(panel.select2nd.ActiveSelf);
        panel.OnSelectButton(2);
        Assert.True(order.OnUpdate(m_runner));
        panel.OnSelectButton(1);
        Assert.False(order.OnUpdate(m_runner));

        Assert.Equal(4, m_runner.orderIndex);
        Assert.Equal(0, panel.selectID);
        Assert.False(panel.select1st.ActiveSelf);
        Assert.Equal(("Select", "はい", Color.Red), Assert.Single(m_log.entries));
    }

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
        while (order.OnUpdate(m_runner))
            peak = Math.Max(peak, node.LocalPosition.Y);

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
        m_unit.offset = new Vector2(0.5f, 0);
        RunToEnd(new ScaleUnitOrder { m_ucid = Actor, m_endscl = new Vector3(2, 2, 1), m_time = time });
        Assert.Equal(new Vector3(1, 1, 0.5f), m_unit.unitObject!.Transform.LocalScale);
    }

    [Fact]
    public void Orders_on_a_missing_actor_log_once_and_end()
    {
        Log.ClearCapture();
        RunToEnd(new ScaleUnitOrder { m_ucid = 5, m_endscl = Vector3.One, m_time = 1 }, 1);
        RunToEnd(new JumpUnitOrder { m_ucid = 5, m_time = 1 }, 1);
        Assert.Equal(2, Log.Captured.Count(l => l.Level == LogLevel.Error));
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

        RunToEnd(new MoveCameraOrder { m_endpos = new Vector3(4, 2, 50), m_time = 0.2f });
        Assert.Equal(new Vector3(4, 2, -10), obj.Transform.LocalPosition);

        RunToEnd(new ZoomCameraOrder { m_zoom = 0.5f, m_time = 0.2f });
        Assert.Equal(CameraArea.BASE_SIZE * 0.5f, camera.OrthographicSize, 4);
    }
}
