/*
 * Drives the scene system one frame at a time through the hosted engine and checks fades, scene
 * changes, failed loads, the busy indicator and the music title card. Tests start an action with a
 * callback that sets a local flag, then run frames until the flag is set or a limit in game
 * seconds passes. TimeFade and ChangeTo wrap that pattern for fades and for changes by path. The
 * fader, input gate and active scene are shared engine state, so the order of calls inside a test
 * matters: a fade in has something to fade only after a fade out.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

/// <summary>
/// The tests act on static engine state such as SceneManager and SceneSystem.This(); xUnit does not
/// run tests of one collection in parallel with each other, which keeps them from disturbing that
/// state.
/// </summary>
[Collection("Engine")]
public sealed class SceneSystemTests : PopupTestBase
{
    /// <summary>Game seconds from a fade's start until its callback.</summary>
    private float TimeFade(Func<Action, Routine> fade)
    {
        bool done = false;
        // Read before the fade starts, so the result covers the whole fade up to the frame that
        // ran the callback. Game time advances in frames, which is why callers compare with a
        // small tolerance.
        float start = Time.Elapsed;
        fade(() => done = true);
        Assert.True(Host.RunUntil(() => done, 3f));
        return Time.Elapsed - start;
    }

    [Fact]
    public void A_full_fade_lasts_half_a_second_by_default_and_the_changed_time_afterwards()
    {
        // The fade out has to come first: from a clear screen ScreenIn calls back at once, and the
        // timing below would measure nothing.
        Assert.Equal(0.5f, TimeFade(cb => Scenes.ScreenOut(cb)), 0.02f);
        Assert.Equal(1f, Scenes.FaderAlpha);
        Assert.True(Scenes.IsScreenOut());
        Assert.Equal(0.5f, TimeFade(cb => Scenes.ScreenIn(cb)), 0.02f);
        Assert.False(Scenes.IsScreenOut());
        Assert.False(Scenes.Owner.Find("FaderPanel")!.ActiveSelf);

        Scenes.SetChangeTime(0.2f);
        Assert.Equal(0.2f, TimeFade(cb => Scenes.FadeOut(Color.White, cb)), 0.02f);
        Assert.Equal(0.2f, TimeFade(cb => Scenes.FadeIn(Color.White, cb)), 0.02f);

        // The speed stays for later scene changes.
        bool changed = false;
        // The active scene switches only once the screen is black, so the time to the switch is
        // the 0.2 s fade out. The tolerance is 0.04 here rather than 0.02, to leave room for the
        // frames the switch itself takes.
        float start = Time.Elapsed;
        Scenes.LoadScene(SceneSystem.TITLE_SCENE, () => changed = true);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.BuildIndex == SceneSystem.TITLE_SCENE, 2f));
        Assert.Equal(0.2f, Time.Elapsed - start, 0.04f);
        Assert.True(Host.RunUntil(() => changed, 1f));
    }

    [Fact]
    public void Scene_by_path_keeps_the_previous_path_and_by_index_clears_both()
    {
        // Traced: after B the pair is (B, ""), after A it is (A, B). The change by index below
        // then empties both, so neither path names a scene that was left behind.
        Assert.True(ChangeTo(ScreenB));
        Assert.Equal(ScreenB, Scenes.currentScene);
        Assert.Equal("", Scenes.previousScene);
        Assert.True(ChangeTo(ScreenA));
        Assert.Equal(ScreenA, Scenes.currentScene);
        Assert.Equal(ScreenB, Scenes.previousScene);

        bool done = false;
        Scenes.LoadScene(SceneSystem.TITLE_SCENE, () => done = true);
        Assert.True(Host.RunUntil(() => done, 3f));
        Assert.Equal("Title", SceneManager.ActiveScene.Name);
        Assert.Equal("", Scenes.currentScene);
        Assert.Equal("", Scenes.previousScene);
    }

    /// <summary>
    /// Gives true when the callback ran within three game seconds. That alone does not prove the
    /// scene was loaded, so callers also check the scene or its path.
    /// </summary>
    private bool ChangeTo(string path)
    {
        bool done = false;
        Scenes.LoadScene(path, () => done = true);
        return Host.RunUntil(() => done, 3f);
    }

    [Fact]
    public void A_change_by_path_switches_input_off_and_on_again_before_the_callback_and_leaves_the_screen_black()
    {
        // Null means the callback has not run yet; afterwards it holds the state of input at that
        // moment. One variable thus serves as both the wait condition and the result.
        bool? inputAtCallback = null;
        var sound = SoundSystem.This();
        Host.RunFrame();
        var voice = sound.voiceSources[0];
        // The clip lasts ten seconds and the wait below at most three, so a silent voice
        // afterwards was stopped by the scene change and did not simply run out.
        voice.Clip = AudioClip.Silent("voice", 10);
        voice.Play();
        // Ducking lowers the music sources, so the check for volume 1 after the change has
        // something to undo.
        sound.Ducking(true);
        // A bundle loaded directly from memory; the change must unload it along with the old
        // scene.
        var loose = AssetBundle.LoadFromMemory(AssetBundleFormat.Write("loose", new Dictionary<string, byte[]> { ["a.txt"] = [1] }, []))!;
        // Input is already off before the change. Finding it on in the callback shows that a
        // change by path switches it on itself and does not just put back the state it found.
        PentopSystem.This().DisableEvent();
        Scenes.LoadScene(ScreenB, () => inputAtCallback = InputOn);
        Assert.False(InputOn);
        Assert.True(Host.RunUntil(() => inputAtCallback != null, 3f));
        Assert.True(inputAtCallback);
        // The fader is still fully black when the change by path is done: fading in is left to the
        // caller or to the new scene.
        Assert.Equal(1f, Scenes.FaderAlpha);
        Assert.NotNull(Host.Find("ScreenB"));

        Assert.False(voice.IsPlaying);
        Assert.Null(voice.Clip);
        Assert.All(sound.bgmSources, s => Assert.Equal(1f, s.Volume));
        Assert.False(loose.IsLoaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_by_index_leaves_the_input_gate_as_it_was_and_shows_the_scene_only_once_black(bool inputOn)
    {
        if (!inputOn)
            PentopSystem.This().DisableEvent();
        bool done = false;
        Scenes.LoadScene(SceneSystem.TITLE_SCENE, () => done = true);
        // The old screen is looked up before each frame for as long as the fader is not fully
        // black, so a scene swapped in too early fails here. The frame that reaches alpha 1 ends
        // the loop and may already show the new scene.
        while (Scenes.FaderAlpha < 1f)
        {
            Assert.NotNull(Host.Find("ScreenA"));
            Host.RunFrame();
        }
        Assert.True(Host.RunUntil(() => done, 1f));
        Assert.NotNull(Host.Find("TitleScreen"));
        // Unlike a change by path, one by index hands back the input state it found, on or off.
        Assert.Equal(inputOn, InputOn);
    }

    /// <summary>
    /// Asks for its fade in from Start, while the scene change that created it may still be
    /// finishing. This is the case where the change could overwrite the new scene's own fade.
    /// </summary>
    private sealed class FadesInAtStart : Behaviour
    {
        protected override void Start() => SceneSystem.This().ScreenIn(null);
    }

    [Fact]
    public void A_new_scene_that_fades_itself_in_at_once_ends_clear()
    {
        const string path = "Assets/Vorn/Scenes/FadesIn.unity";
        // Registers a builder under the path, so LoadScene can create this scene without an asset
        // behind it.
        SceneManager.RegisterBundleScene(path, scene =>
        {
            var root = new SceneObject("FadesIn");
            root.AddComponent<FadesInAtStart>();
            scene.AddRoot(root);
        });
        Assert.True(ChangeTo(path));
        Assert.True(Scenes.FaderAlpha > 0.9f, "the new scene fades in from black");
        // Longer than the default half second fade, so whatever the fader shows now is where it
        // stays.
        Host.RunSeconds(1.2f);
        Assert.Equal(0f, Scenes.FaderAlpha);
        Assert.False(Scenes.Owner.Find("FaderPanel")!.ActiveSelf);
    }

    /// <summary>
    /// Counts activations, which catches a fader that was switched on and off again between two
    /// checks of ActiveSelf.
    /// </summary>
    private sealed class CountsEnables : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_fade_in_from_clear_ends_at_once_without_showing_the_fader_and_one_from_black_still_fades()
    {
        var fader = Scenes.Owner.Find("FaderPanel")!;
        // The fader must be hidden before the counter is added, or the count would not start from
        // a settled zero.
        Assert.True(Host.RunUntil(() => !Scenes.IsScreenOut() && !fader.ActiveSelf, 2f));
        var counter = fader.AddComponent<CountsEnables>();

        bool done = false;
        // With nothing to fade, the callback runs inside the call, before ScreenIn returns, and
        // the returned routine is already done. No frame is run before the checks.
        var fade = Scenes.ScreenIn(() => done = true);
        Assert.True(done);
        Assert.True(fade.IsDone);
        Assert.False(fader.ActiveSelf);
        Assert.Equal(0, counter.Enables);

        // A fade out under way is replaced, and the fader it showed is hidden again.
        Scenes.ScreenOut(null);
        Host.RunFrame();
        Assert.True(fader.ActiveSelf);
        Assert.Equal(1, counter.Enables);
        Scenes.ScreenIn(null);
        Host.RunFrames(2);
        Assert.False(fader.ActiveSelf);
        Assert.Equal(0f, Scenes.FaderAlpha);

        // From black the fader shows while it fades.
        Assert.Equal(0.5f, TimeFade(cb => Scenes.ScreenOut(cb)), 0.02f);
        // After one frame the alpha must lie strictly between the ends, which tells a real fade
        // from a jump to clear.
        Scenes.ScreenIn(null);
        Host.RunFrame();
        Assert.True(fader.ActiveSelf);
        Assert.InRange(Scenes.FaderAlpha, 0.01f, 0.99f);
        Assert.True(Host.RunUntil(() => !fader.ActiveSelf, 1f));
    }

    [Fact]
    public void The_back_key_is_ignored_during_a_scene_change()
    {
        ScreenBackPresses = 0;
        Scenes.LoadScene(ScreenB, null);
        // Runs a few frames into the change, so the back key arrives while it is under way.
        Host.RunFrames(3);
        // Input is opened again by hand. With the gate out of the way, only the running scene
        // change can hold the key back.
        PentopSystem.This().EnableEvent();
        Host.PressBack();
        Assert.Equal(0, ScreenBackPresses);
    }

    /// <summary>
    /// A null path stands for a change by index to the title, so both overloads of LoadScene meet
    /// the same limit.
    /// </summary>
    [Theory]
    [InlineData(ScreenB)]
    [InlineData(null)]
    public void A_scene_change_by_path_or_by_index_forces_one_pair_of_full_collections(string? path)
    {
        // What the old scene used goes with one collection, the finalisers, and one more for what they let go; every
        // further forced collection only stalls the change.
        Host.RunFrames(3);
        // Clears garbage from the setup first, which makes an unforced full collection during the
        // measured change less likely to add to the count.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.CollectionCount(GC.MaxGeneration);
        bool done = false;
        if (path == null)
            Scenes.LoadScene(SceneSystem.TITLE_SCENE, () => done = true);
        else
            Scenes.LoadScene(path, () => done = true);
        Assert.True(Host.RunUntil(() => done, 3f));
        // A few more frames after the callback, so a collection forced late is counted too.
        Host.RunFrames(3);
        Assert.Equal(2, GC.CollectionCount(GC.MaxGeneration) - before);
    }

    [Fact]
    public void A_scene_change_releases_the_tutorial_guide()
    {
        Popups.StartRoutine(TutorialGuideBehaviour.Load("a_guide", false));
        Host.RunFrames(3);
        // The reference is kept because the check after the change needs this very guide's owner,
        // whatever the static property gives by then.
        var guide = TutorialGuideBehaviour.This!;
        Assert.True(TutorialGuide.IsPlaying);
        Assert.True(ChangeTo(ScreenB));
        Host.RunFrames(1);
        Assert.False(TutorialGuide.IsPlaying);
        Assert.False(guide.Owner.IsAlive);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_leaves_the_player_on_the_current_screen_with_input_on()
    {
        // Passes if the callback does not run or if the current path is not the missing one. A
        // failed load may therefore report back, but must not record the path as current.
        Assert.False(ChangeTo("Assets/Vorn/Scenes/Missing.unity") && Scenes.currentScene == "Assets/Vorn/Scenes/Missing.unity");
        Assert.True(Host.RunUntil(() => !Scenes.IsScreenOut(), 2f));
        Assert.NotNull(Host.Find("ScreenA"));
        Assert.True(InputOn);
        Assert.Contains(Log.Captured, e => e.Message.Contains("Missing.unity", StringComparison.Ordinal));

        bool done = false;
        // An index that gives no scene still runs the callback, and the fader clears again, so a
        // waiting caller is not stuck on a black screen.
        Scenes.LoadScene(7, () => done = true);
        Assert.True(Host.RunUntil(() => done && !Scenes.IsScreenOut(), 2f));
        Assert.NotNull(Host.Find("ScreenA"));
    }

    [Fact]
    public void With_nothing_left_on_screen_a_failed_load_goes_to_the_title()
    {
        // The roots are copied to a list first, because destroying them changes the collection
        // being walked. With no roots left there is no current screen to fall back on.
        SceneManager.ActiveScene.Roots.ToList().ForEach(SceneObject.DestroyImmediate);
        // Input starts off, so finding it on at the end shows that the fallback to the title
        // opened it.
        PentopSystem.This().DisableEvent();
        Scenes.LoadScene("Assets/Vorn/Scenes/Missing.unity", null);
        Assert.True(Host.RunUntil(() => Host.Find("TitleScreen") != null && !Scenes.IsScreenOut(), 3f));
        Assert.True(InputOn);
    }

    [Fact]
    public void The_busy_indicator_follows_its_calls_unless_the_tips_show()
    {
        Scenes.IndicatorActive(true);
        Assert.True(Scenes.IsIndicatorActive);
        Scenes.TipsShowing = true;
        // While the tips show, a request to hide the indicator is dropped, not stored: clearing
        // TipsShowing does not hide it, and a second call is needed below.
        Scenes.IndicatorActive(false);
        Assert.True(Scenes.IsIndicatorActive);
        Scenes.TipsShowing = false;
        Scenes.IndicatorActive(false);
        Assert.False(Scenes.IsIndicatorActive);
    }

    [Fact]
    public void The_music_title_panel_slides_in_holds_and_leaves_and_a_new_title_restarts_it()
    {
        var panel = Scenes.bgmPanel!;
        Scenes.ShowBGMPanel("幽雅に咲かせ", "Artist");
        // A quarter of a second in, the panel is still on its way: left of its resting place at
        // zero but clear of its start.
        Host.RunSeconds(0.25f);
        Assert.InRange(panel.AnchoredPosition.X, -1200f, -400f);

        // A new title puts the panel back at the left before any frame runs, so the slide starts
        // over instead of going on from the middle.
        Scenes.ShowBGMPanel("Second", "B");
        Assert.True(panel.AnchoredPosition.X < -1500f);
        Assert.Equal("Second", Scenes.musicText!.Text);
        Host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        // About 5.2 s after it was shown, the card has slid in, held and left, and its object is
        // switched off.
        Host.RunSeconds(4.2f);
        Assert.Equal(SceneSystem.BGM_PANEL_HIDDEN_X, panel.AnchoredPosition.X, 1);
        Assert.False(panel.Owner.ActiveSelf);

        Scenes.ShowBGMPanel("Third", "C");
        Host.RunSeconds(0.2f);
        // Hiding takes effect within the call, with no slide: the object is off and back at its
        // hidden position before another frame runs.
        Scenes.HiddenBGMPanel();
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Equal(new Vector2(SceneSystem.BGM_PANEL_HIDDEN_X, 0), panel.AnchoredPosition);
        // A screen going out under the fader takes its title with it, so it does not come out over the next screen.
        Scenes.ShowBGMPanel("Fourth", "D");
        Host.RunSeconds(1f);
        // Records whether the card still showed when the fade out called back, so true is the
        // failure.
        bool faded = false;
        Scenes.ScreenOut(() => faded = Scenes.IsBGMPanelShowing);
        Assert.True(Host.RunUntil(() => Scenes.FaderAlpha >= 1f, 3f));
        Host.RunFrames(2);
        Assert.False(faded || Scenes.IsBGMPanelShowing || panel.Owner.ActiveSelf);
        Scenes.FadeIn(Color.Black, null);
        Host.RunSeconds(1f);

        // The same when the next screen is in place before the fade to black has ended.
        Scenes.ShowBGMPanel("Fifth", "E");
        Host.RunSeconds(1f);
        bool loaded = false;
        Scenes.LoadScene(ScreenB, () => loaded = true);
        Assert.True(Host.RunUntil(() => loaded, 3f));
        Assert.False(Scenes.IsBGMPanelShowing || panel.Owner.ActiveSelf);
    }

    /// <summary>
    /// The test above finds the card at rest after 1 s and gone by 5.2 s, so these times sample its
    /// entry, its hold and a late stage.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(4.6f)]
    public void The_music_title_sliding_in_and_out_draws_what_a_walk_afresh_of_its_canvas_draws(float seconds)
    {
        var canvas = Scenes.Owner.GetComponent<Canvas>()!;
        var backend = Host.AttachRecordingRenderer();
        // One frame before the card and one after it let the canvas build the layers it keeps;
        // only then can a later frame mend them. The counter is a running total, hence the
        // comparison with its earlier value.
        Host.RunFrame();
        Scenes.ShowBGMPanel("Title", "Artist");
        Host.RunFrame();
        var mended = DrawCounts.LayersMended;
        Host.RunSeconds(seconds);
        Assert.True(DrawCounts.LayersMended > mended, "the slide was walked, not mended");
        var kept = backend.LastCommands.ToList();
        // With keeping switched off, Collect walks the whole canvas afresh. The commands must
        // equal those of the last mended frame, copied to a list beforehand.
        canvas.KeepsStillSubtrees = false;
        Assert.Equal(kept, RenderPipeline.Collect().Commands.ToList());
        canvas.KeepsStillSubtrees = true;
    }

    [Fact]
    public void The_music_title_band_goes_where_the_screen_wants_it_and_a_music_without_a_title_shows_no_card()
    {
        var panel = Scenes.bgmPanel!;
        var band = panel.Owner.Parent!.RectTransform!;
        Scenes.ShowBGMPanel("Title", "Artist");
        // The top is a distance downwards from the upper edge while Y grows upwards, so a top of
        // 730 becomes -730. The band is checked after a new ShowBGMPanel call, both with and
        // without a MusicBand in the scene.
        Assert.Equal(-MusicBand.DEFAULT_TOP, band.AnchoredPosition.Y);

        var screen = SceneObject.Spawn("Screen", ui: true);
        screen.AddComponent<MusicBand>().top = 730;
        SceneManager.ActiveScene.AddRoot(screen);
        Scenes.ShowBGMPanel("Title", "Artist");
        Assert.Equal(-730f, band.AnchoredPosition.Y);
        Assert.True(panel.Owner.ActiveSelf);

        // An empty title with an artist of only spaces counts as no title. The card already on
        // show must go as well.
        Scenes.ShowBGMPanel("", " ");
        Host.RunSeconds(0.3f);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.False(Scenes.IsBGMPanelShowing);
    }
}
