/*
 * Checks how a unit is presented: its model placed and scaled on the screen, the face it shows,
 * and the speech bubble beside it. The constructor sets up a screen, a placer and a template
 * catalogue that the tests share within one case. Placement tests run the placer's load routine to
 * its end through Load. Bubble tests fix the frame step and count frames, so that their times are
 * simulated seconds and do not depend on the machine.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

[Collection("Engine")]
public sealed class UnitPresentationTests : HostedTest
{
    /// <summary>
    /// Records each requested path in Loads and can delay templates and clips, which lets a test
    /// look at the state while something is still loading.
    /// </summary>
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _screen;
    private readonly UnitPositionBehaviour _placer;

    public UnitPresentationTests()
    {
        FixtureMaster.Load();
        // Set before the screen and sound are created, so that what they request goes through this
        // catalogue.
        AssetLoader.Catalogue = _catalogue;
        _screen = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(_screen);
        _placer = _screen.AddComponent<UnitPositionBehaviour>();
        SoundSystem.This();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Runs a load routine to its end and fails if that takes more than 2 seconds. A load that
    /// finds nothing must still end, or the test fails here.
    /// </summary>
    private void Load(IEnumerator load)
    {
        bool done = false;
        FileSystem.This().StartRoutine(Then(load, () => done = true));
        Assert.True(Host.RunUntil(() => done, 2));
    }

    private static IEnumerator Then(IEnumerator load, Action done)
    {
        // Yielding the inner routine waits for all of it, so done runs only after the load has
        // finished, with or without a model.
        yield return load;
        done();
    }

    /// <summary>
    /// Names the animation on track 0, or gives an empty string when none plays. A model has to be
    /// placed first.
    /// </summary>
    private string Face() => _placer.UnitGO!.GetComponent<SkeletalModel>()!.GetCurrent(0)?.AnimationName ?? "";

    // ---- placement ----

    [Theory]
    [InlineData(1001, 3, "Assets/Vorn/Units/1001/01/GameUnit")]
    [InlineData(1002, 4, "Assets/Vorn/Units/1002/01/GameUnit")]
    [InlineData(1001, 1, "Assets/Vorn/Units/1001/01/ComicUnit")]
    [InlineData(1002, 5, "Assets/Vorn/Units/1002/01/ComicUnit")]
    [InlineData(1001, 6, "Assets/Vorn/Units/1001/01/ComicUnit")]
    [InlineData(101, 3, "Assets/Vorn/Units/0101/01/ComicUnit")]
    // Places: 1 home, 3 gacha, 4 profile, 5 quest, 6 lecture room result.
    public void The_model_path_follows_the_unit_and_the_place(int unitId, int place, string expected) =>
        Assert.Equal(expected, UnitPositionBehaviour.TemplatePath(unitId, 1, place));

    [Fact]
    public void A_model_is_placed_flat_in_depth_and_loading_the_same_costume_again_only_moves_it()
    {
        Load(_placer.Load(_screen.Transform, 10101, UnitPositionMaster.PLACE_HOME));
        var model = _placer.UnitGO!;
        var home = MasterDB.This().UnitPosition!.Find(10101, UnitPositionMaster.PLACE_HOME)!;
        // Both the depth position and the depth scale are 0, so the model is flat.
        Assert.Equal(new Vector3(home.x, home.y, 0), model.Transform.LocalPosition);
        Assert.Equal(new Vector3(home.scale, home.scale, 0), model.Transform.LocalScale);
        Assert.Equal(new Vector3(home.center_x, home.center_y, 0), _placer.UnitCenterPosition);
        Assert.Equal("emo_11", Face());

        // The same costume at another place keeps the object and takes the new row's scale. The
        // single ComicUnit request recorded below proves that no second load took place.
        Load(_placer.Load(_screen.Transform, 10101, UnitPositionMaster.PLACE_QUEST));
        Assert.Same(model, _placer.UnitGO);
        Assert.Equal(MasterDB.This().UnitPosition!.Find(10101, UnitPositionMaster.PLACE_QUEST)!.scale, model.Transform.LocalScale.X);
        Assert.Single(_catalogue.Loads, p => p.EndsWith("ComicUnit", StringComparison.Ordinal));
        Assert.Equal("雪凜", model.GetComponent<SkeletalModel>()!.Data!.Name);
    }

    [Theory]
    [InlineData("", "emo_11")]
    [InlineData("13", "emo_13")]
    [InlineData("5", "emo_11")]
    [InlineData("x", "emo_11")]
    public void An_emotion_plays_its_face_or_the_normal_one(string emotion, string face)
    {
        Load(_placer.Load(_screen.Transform, 10201, UnitPositionMaster.PLACE_QUEST));
        // Starting from face 12 shows that an empty or unknown emotion really goes back to emo_11
        // and does not just leave the last face standing.
        _placer.SetEmotion("12");
        _placer.SetEmotion(emotion);
        Assert.Equal(face, Face());
        Assert.False(_placer.IsEmotionPending);
    }

    [Fact]
    public void An_emotion_set_while_the_model_loads_shows_once_it_is_placed()
    {
        // The template needs five frames, so after two the model does not exist yet and the
        // emotion has to be kept until it does.
        _catalogue.TemplateFrames = 5;
        bool done = false;
        FileSystem.This().StartRoutine(Then(_placer.Load(_screen.Transform, 10301, UnitPositionMaster.PLACE_QUEST), () => done = true));
        Host.RunFrames(2);
        _placer.SetEmotion("14");
        Assert.Null(_placer.UnitGO);
        Assert.True(Host.RunUntil(() => done, 2));
        // The kept emotion is applied after the placing, so one more frame runs before the face is
        // read.
        Host.RunFrame();
        Assert.Equal("emo_14", Face());
    }

    [Fact]
    public void A_missing_position_or_template_ends_the_load_without_a_model()
    {
        // Load itself checks that the routine ends; the asserts add that no model is left behind.
        // The second call names no place.
        Load(_placer.Load(_screen.Transform, 99999, UnitPositionMaster.PLACE_HOME));
        Assert.Null(_placer.UnitGO);
        Load(_placer.Load(_screen.Transform, 12345));
        Assert.Null(_placer.UnitGO);
    }

    /// <summary>
    /// The larger excess counts: 1440 / 1080 and 2560 / 1920 are both 4/3, which gives 0.75. A
    /// canvas without a size gives 1. Values are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 1f)]
    [InlineData(1920, 1080, 1920, 1440, 0.75f)]
    [InlineData(1920, 1080, 2560, 1080, 0.75f)]
    [InlineData(1920, 1080, 0, 0, 1f)]
    public void The_scaler_shrinks_a_model_by_how_far_the_canvas_exceeds_the_reference(float rx, float ry, float w, float h, float factor) =>
        Assert.Equal(factor, UnitScaler.Factor(new Vector2(rx, ry), new Vector2(w, h)), 3);

    [Fact]
    public void On_the_reference_screen_the_scaler_keeps_the_model_at_its_size()
    {
        var scaler = SceneObject.CreateUI("Scaler");
        scaler.SetParent(_screen);
        scaler.AddComponent<UnitScaler>();
        Host.RunFrame();
        Assert.Equal(Vector3.One, scaler.Transform.LocalScale);
    }

    // ---- the speech bubble at 60 frames a second ----

    private UnitSpeechBehaviour Bubble()
    {
        // A fixed step turns frames into exact simulated time, which SecondsUntil adds up.
        Host.FrameStep = 1f / 60f;
        return UnitSpeechLayout.Add(UiNode.Of(_screen), Place.Top, Place.Center);
    }

    /// <summary>
    /// Returns the simulated time until the condition holds, 0 if it already does, and fails at the
    /// limit. The result is only as fine as one frame, about 0.017 s, so the callers allow 0.05 s
    /// either way.
    /// </summary>
    private float SecondsUntil(Func<bool> condition, float limit = 30)
    {
        float t = 0;
        while (!condition() && t < limit)
        {
            Host.RunFrame();
            t += Host.FrameStep;
        }
        Assert.True(condition(), "not within " + limit + " s");
        return t;
    }

    [Fact]
    public void A_speech_group_shows_its_lines_in_turn_with_their_faces_and_starts_again_after_the_last()
    {
        // The model has to be there for the bubble's lines to change its face.
        Load(_placer.Load(_screen.Transform, 1));
        var bubble = Bubble();
        bubble.SetSceneUnit(1);
        var seen = new List<(string, string)>();
        // Four rounds over a group of three lines, so the last one shows the return to the first.
        for (int i = 0; i < 4; i++)
        {
            bubble.Show();
            Host.RunFrame();
            seen.Add((bubble.Text, Face()));
            bubble.Hide();
        }
        Assert.Equal([("台詞1-1。", "emo_11"), ("台詞1-2。", "emo_12"), ("台詞1-3。", "emo_13"), ("台詞1-1。", "emo_11")], seen);
        Assert.Equal("雪凜", bubble.m_speechName!.Text);
    }

    [Fact]
    public void A_shown_line_hides_after_five_seconds_and_the_next_comes_eight_seconds_after_the_fade()
    {
        var bubble = Bubble();
        bubble.SetSceneUnit(2);
        bubble.Show();
        Assert.Equal("台詞2-1。", bubble.Text);

        // A tap while a line is showing does not move on to the next line.
        bubble.OnClick();
        Assert.Equal("台詞2-1。", bubble.Text);

        float fade = UnitSpeechLayout.FADE_TIME;
        // Measures until the fade has ended, so the fade time is added to the 5 seconds. The next
        // wait starts at that moment, which is why it is 8 seconds alone.
        Assert.InRange(SecondsUntil(() => !bubble.IsShown), 5 + fade - 0.05f, 5 + fade + 0.05f);
        Assert.InRange(SecondsUntil(() => bubble.IsShown), 8 - 0.05f, 8 + 0.05f);
        Assert.Equal("台詞2-2。", bubble.Text);
    }

    [Fact]
    public void A_tap_on_a_hidden_speech_bubble_plays_the_tap_sound_and_shows_the_next_line()
    {
        var bubble = Bubble();
        bubble.SetSceneUnit(3);
        bubble.OnClick();
        Host.RunFrames(2);
        Assert.Contains(UnitSpeechBehaviour.TAP_SE, _catalogue.Loads);
        Assert.True(bubble.IsShown);
    }

    [Fact]
    public void The_login_bonus_bubble_neither_hides_nor_comes_back_by_itself_and_takes_no_touch()
    {
        var bubble = Bubble();
        bubble.SetSceneUnit(SceneUnitMaster.LOGIN_BONUS);
        Assert.False(bubble.m_touchAreaGO!.ActiveSelf);
        bubble.Show();
        // 20 seconds is longer than the 5 seconds of showing and the 8 of waiting that other
        // bubbles keep, so an automatic change would have been seen.
        Host.RunSeconds(20);
        Assert.True(bubble.IsShown);
        bubble.Hide();
        Host.RunSeconds(20);
        Assert.False(bubble.IsShown);
    }

    private void HomeUser()
    {
        var user = User.Create();
        // Owned unit 7 is unit 101, and its album entry names voice set 101002, which leads to the
        // folder 0101/2 in the voice paths below.
        user.FromJsonOverwrite("""
            {"user_update":{"unit":{"unit_list":[{"user_unit_id":7,"unit_id":101,"trust":600,"last_trust_at":""}]},
             "album":{"unit_list":[{"unit_id":101,"voice_set_id":101002}]}}}
            """);
    }

    [Fact]
    public void A_home_voice_of_three_point_two_seconds_fades_then_and_the_bubble_comes_back_eight_seconds_after_the_fade()
    {
        HomeUser();
        var voice = "Assets/Vorn/Sounds/Voice/0101/2/0.ogg";
        _catalogue.ClipLengths[voice] = 3.2f;
        // The clip arrives 30 frames after the request. Until then its length is unknown, so the
        // bubble waits with m_isClipWait set.
        _catalogue.ClipFrames = 30;
        var bubble = Bubble();
        bubble.SetHome(7);
        bubble.Show();
        Assert.True(bubble.m_isClipWait);

        // The time is counted from the clip's arrival, not from Show, so the loading delay does
        // not shorten the line.
        SecondsUntil(() => SoundSystem.This().voiceSources[0].Clip != null);
        Assert.Contains(voice, _catalogue.Loads);
        // m_hide_time rises above 0 when the fade begins, so this measures the length of the voice
        // without the fade.
        float fadeStart = SecondsUntil(() => bubble.m_hide_time > 0);
        Assert.InRange(fadeStart, 3.2f - 0.05f, 3.2f + 0.05f);
        SecondsUntil(() => !bubble.IsShown);
        Assert.InRange(SecondsUntil(() => bubble.IsShown), 8 - 0.05f, 8 + 0.05f);
    }

    [Fact]
    public void A_voice_that_never_arrives_hides_its_bubble_after_five_seconds()
    {
        HomeUser();
        // With the voice volume at 0 the awaited clip does not arrive, and the bubble has to fall
        // back on its 5 seconds.
        SoundSystem.This().voiceVolume = 0;
        var bubble = Bubble();
        bubble.SetHome(7);
        bubble.Show();
        Assert.True(bubble.m_isClipWait);
        Assert.InRange(SecondsUntil(() => !bubble.IsShown), 5, 5 + UnitSpeechLayout.FADE_TIME + 0.05f);
    }

    [Fact]
    public void The_unit_details_bubble_speaks_only_on_a_tap_with_the_voice_of_the_trust_band()
    {
        HomeUser();
        var bubble = Bubble();
        bubble.SetUnitDetails(7);
        // Trust 600 lies in the third band, whose rank is 2 (ranks count from 0).
        Assert.Equal(2 + VoiceTypeMaster.VOICE_TYPE_TRUST_1, bubble.m_firstVoiceType);
        Assert.False(bubble.m_touchAreaGO!.ActiveSelf);
        bubble.Show();
        // Show is ignored in this mode; only OnClick brings up a line.
        Assert.False(bubble.IsShown);

        bubble.OnClick();
        Host.RunFrames(2);
        Assert.Contains("Assets/Vorn/Sounds/Voice/0101/2/4.ogg", _catalogue.Loads);
        Assert.Equal(UnitSpeechBehaviour.TextFix(MasterDB.This().Voice!.Find(101, 4)?.voice_text), bubble.Text);
        SecondsUntil(() => !bubble.IsShown);
        // Longer than the 8 seconds after which a home bubble returns, so this shows that the
        // details bubble stays hidden.
        Host.RunSeconds(10);
        Assert.False(bubble.IsShown);
    }

    [Fact]
    public void Show_does_nothing_while_a_tutorial_guide_plays()
    {
        var bubble = Bubble();
        bubble.SetSceneUnit(2);
        PopupSystem.This().StartRoutine(TutorialGuideBehaviour.Load("a_guide", false));
        Host.RunFrames(3);
        // Confirms that the guide is running first, so that the hidden bubble below can be put
        // down to it.
        Assert.True(TutorialGuide.IsPlaying);
        bubble.Show();
        Assert.False(bubble.IsShown);
    }

    [Fact]
    public void Spaces_become_no_break_spaces() => Assert.Equal("A\u00A0B", UnitSpeechBehaviour.TextFix("A B"));
}
