/*
 * Runs the real menu scene in the test host, from page slides to the settings that its pages
 * store. The constructor loads the scene and waits until the menu is ready and input is on. The
 * page framework tests then replace pagePairs with recording pages, call ChangePage, and step
 * frames or call SkipPageMovement to finish a slide. The volume, notification and gift code tests
 * keep the scene's own pages and mostly tap them by path. Volume and switch values are written
 * when their page is left, so those tests change tab before they look at the registry.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;
using Vorn.Game.Tests.Events;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Platform;

/// <summary>
/// The menu scene's page framework over pages that record what they are told (the slide, a change mid-slide, the same
/// tab again, the pages' server work before the scene changes), and the volume page's slider rules on the real page.
/// </summary>
[Collection("Engine")]
public sealed class MenuSceneTests : PopupTestBase
{
    /// <summary>
    /// The recording pages share this one list, so it shows the order of calls across pages and not
    /// just within one. Tests clear it after set-up to compare only the step they are about.
    /// </summary>
    private readonly List<string> m_seen = [];

    public MenuSceneTests()
    {
        FixtureMaster.Load();
        EventFixture.Player();
        Scenes.LoadScene(MenuBehaviour.SCENE_PATH, null);
        // The menu may not exist yet while the scene loads, so the pattern covers both a null menu
        // and one that is not ready.
        Assert.True(Host.RunUntil(() => MenuBehaviour.This() is { IsReady: true } && InputOn, 10f), "the menu never opened");
        Host.RunFrames(30);
    }

    private static MenuBehaviour Menu => MenuBehaviour.This()!;

    /// <summary>A page that writes down every call it gets; its server work waits until it is let go.</summary>
    private sealed class RecordingPage : MenuBehaviour.MenuPageBase
    {
        public List<string> Seen = null!;
        /// <summary>
        /// While this is true, LinkToServer yields once per frame and never reaches its linked
        /// note, like a server reply that has not come.
        /// </summary>
        public bool Hold;

        private void Note(string what) => Seen.Add(Owner.Name + ":" + what);

        public override void Initialize() => Note("init");

        public override IEnumerator LinkToServer()
        {
            Note("link");
            while (Hold)
                yield return null;
            Note("linked");
        }

        public override void OpenUI()
        {
            Note("open");
            base.OpenUI();
        }

        /// <summary>
        /// Here and in the fade hooks below the base method is not called, so these pages only take
        /// notes. OpenUI and OnFadeOutEnd do pass on to the base, and the slide tests rely on that
        /// behaviour.
        /// </summary>
        public override void CloseUI() => Note("close");
        public override void OnFadeInStart() => Note("inStart");
        public override void OnFadeInEnd() => Note("inEnd");
        public override void OnFadeOutStart() => Note("outStart");

        public override void OnFadeOutEnd()
        {
            Note("outEnd");
            base.OnFadeOutEnd();
        }
    }

    /// <summary>Puts recording pages A, B and C in place of the scene's pages, idle, none shown.</summary>
    private MenuBehaviour.MenuPageTooglePair[] Pages(params string[] names)
    {
        var menu = Menu;
        // The scene's pages are only switched off, because a pair may have no page and the objects
        // still belong to the scene.
        foreach (var pair in menu.pagePairs)
            pair.page?.Owner.SetActive(false);
        menu.pagePairs = names.Select(name =>
        {
            var obj = SceneObject.CreateUI(name);
            obj.SetParent(menu.m_rootGO);
            var page = obj.AddComponent<RecordingPage>();
            // Note writes through this list, so it must be set before the page receives its first
            // call. Nothing here calls Initialize; that happens only when a test runs Init on a
            // pair.
            page.Seen = m_seen;
            return new MenuBehaviour.MenuPageTooglePair { page = page };
        }).ToArray();
        (menu.nowPage, menu.backPage, menu.lerpTime) = (null, null, 1f);
        return menu.pagePairs;
    }

    private static Vector2 At(MenuBehaviour.MenuPageTooglePair pair) => pair.page!.Owner.RectTransform!.AnchoredPosition;

    /// <summary>
    /// The slide is linear over 2000 units: the old page stands at 2000 times the progress and the
    /// new one at the rest. At 0.25 that is 500 and 1500.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1000f, 1000f)]
    [InlineData(0.25f, 500f, 1500f)]
    [InlineData(0.75f, 1500f, 500f)]
    public void A_slide_moves_the_old_page_out_to_the_right_as_the_new_one_comes_in(float progress, float outX, float inX)
    {
        var pairs = Pages("A", "B");
        Menu.ChangePage(pairs[0]);
        // The first page also slides in, so its movement is completed here to leave a single slide
        // to measure.
        Menu.SkipPageMovement();
        Menu.ChangePage(pairs[1]);
        // The next step lands the progress on the value of the case.
        Menu.lerpTime = progress - Time.DeltaTime * MenuBehaviour.SLIDE_SPEED;
        Menu.UpdatePageMovement();
        Assert.Equal(outX, At(pairs[0]).X, 0.05f);
        Assert.Equal(inX, At(pairs[1]).X, 0.05f);
        Assert.Equal((0f, 0f), (At(pairs[0]).Y, At(pairs[1]).Y));
    }

    [Fact]
    public void A_slide_tells_both_pages_in_order_and_ends_with_the_old_page_hidden()
    {
        var pairs = Pages("A", "B");
        Menu.ChangePage(pairs[0]);
        Assert.True(Host.RunUntil(() => Menu.lerpTime >= 1, 2f));
        m_seen.Clear();
        Menu.ChangePage(pairs[1]);
        // These four calls are made inside ChangePage, before a frame has passed: both pages hear
        // of the start, then the old one closes before the new one opens.
        Assert.Equal(["B:inStart", "A:outStart", "A:close", "B:open"], m_seen);
        Host.RunFrame();
        Assert.InRange(Menu.lerpTime, 0.01f, 0.99f);
        Assert.True(Host.RunUntil(() => Menu.lerpTime >= 1, 2f));
        // The first four entries were compared above. The end calls come only once the progress
        // reaches 1, again with the new page first.
        Assert.Equal(["B:inEnd", "A:outEnd"], m_seen.Skip(4));
        Assert.False(pairs[0].page!.Owner.ActiveSelf);
        // The old page is left parked at x 2000 as well as inactive, while the new one rests at
        // the origin.
        Assert.Equal((Vector2.Zero, new Vector2(2000, 0)), (At(pairs[1]), At(pairs[0])));
    }

    [Fact]
    public void A_second_tab_mid_slide_first_completes_the_running_slide()
    {
        var pairs = Pages("A", "B", "C");
        Menu.ChangePage(pairs[0]);
        Menu.SkipPageMovement();
        Menu.ChangePage(pairs[1]);
        Host.RunFrames(3);
        m_seen.Clear();
        Menu.ChangePage(pairs[2]);
        // The running slide gets its two end calls before the new one starts, so no page is left
        // half moved. B, which had just arrived, then becomes the page that leaves.
        Assert.Equal(["B:inEnd", "A:outEnd", "C:inStart", "B:outStart", "B:close", "C:open"], m_seen);
        Assert.Equal(new Vector2(2000, 0), At(pairs[0]));
        Assert.Equal((0f, pairs[1]), (Menu.lerpTime, Menu.backPage));
    }

    [Fact]
    public void The_tab_already_shown_closes_and_opens_again_without_a_slide()
    {
        var pairs = Pages("A", "B");
        Menu.ChangePage(pairs[0]);
        Menu.SkipPageMovement();
        Menu.ChangePage(pairs[1]);
        Menu.SkipPageMovement();
        m_seen.Clear();
        Menu.ChangePage(pairs[1]);
        // The close goes to A, the page shown before B, and the open goes to B. No fade call is
        // made, and the progress stays at 1.
        Assert.Equal(["A:close", "B:open"], m_seen);
        Assert.Equal(1f, Menu.lerpTime);
    }

    [Fact]
    public void Without_pages_nothing_shows_nothing_slides_and_leaving_changes_scene_at_once()
    {
        // An empty list of names gives an empty pagePairs, so FirstView has nothing to show and
        // the scene change has no server work to wait for.
        Pages();
        Menu.FirstView();
        Assert.Equal((1f, null), (Menu.lerpTime, Menu.nowPage));
        Menu.StartRoutine(Menu.StartChangeScene(ScreenB));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Path == ScreenB, 5f), "the scene did not change");
    }

    [Fact]
    public void Leaving_waits_for_each_page_s_server_work_in_tab_order_before_the_scene_changes()
    {
        var pairs = Pages("A", "B");
        var a = (RecordingPage)pairs[0].page!;
        a.Hold = true;
        m_seen.Clear();
        Menu.StartRoutine(Menu.StartChangeScene(ScreenB));
        Host.RunFrames(30);
        // After 30 frames only A has been asked. B must not start until A's work is done, so the
        // pages run one after the other, and the scene stays loaded meanwhile.
        Assert.Equal(["A:link"], m_seen);
        Assert.Equal(MenuBehaviour.SCENE_PATH, SceneManager.ActiveScene.Path);
        a.Hold = false;
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Path == ScreenB, 5f), "the scene did not change");
        Assert.Equal(["A:link", "A:linked", "B:link", "B:linked"], m_seen);
    }

    [Fact]
    public void A_help_tab_is_hidden_whatever_the_scene_set_and_every_page_is_initialised_once()
    {
        var toggle = SceneObject.CreateUI("HelpTab").AddComponent<Toggle>();
        var pairs = Pages("A");
        var help = new MenuBehaviour.MenuPageTooglePair { menuType = (int)MenuBehaviour.MenuType.Help, toggle = toggle, page = pairs[0].page };
        // Init initialises the page, hides the toggle for the help type and connects the toggle to
        // ChangePage.
        help.Init(Menu.ChangePage);
        Assert.False(toggle.Owner.ActiveSelf);
        Assert.Equal(["A:init"], m_seen);
        // Switching a tab off does nothing; switching it on shows its page.
        toggle.Owner.SetActive(true);
        toggle.IsOn = true;
        toggle.IsOn = false;
        // No page was shown before, so there is no close or fade-out entry. Switching the tab off
        // adds nothing to the list.
        Assert.Equal(["A:init", "A:inStart", "A:open"], m_seen);
    }

    // ---- the volume page ----

    private static MenuAudioVolume Volume => Menu.GetComponentsInChildren<MenuAudioVolume>(true).Single();

    /// <summary>
    /// Both ends are held in by the same 28 units: value 1 would put the handle at 1020 but it
    /// stops at 992. The value itself still reads 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 28f)]       // held in by the handle's area: (1020 - 964) / 1020 / 2 of the track
    [InlineData(0.5f, 510f)]
    [InlineData(1f, 992f)]
    public void The_handle_stays_within_its_area_of_the_track(float value, float x)
    {
        var slider = Volume.m_bgmSlider!;
        slider.Value = value;
        Assert.Equal(x, slider.m_HandleRT.AnchoredPosition.X, 0.5f);
        Assert.Equal((value, 1f), (slider.Value, slider.MaxValue));
    }

    /// <summary>
    /// Turns a slider value into a screen point: the distance from the middle of the track, scaled
    /// from the 1920-wide layout to the real screen width. A value of 0.5 taps the centre, and 0.9
    /// taps 0.4 of the width to its right.
    /// </summary>
    private void TapTrack(MenuSlider slider, float value)
    {
        var track = slider.m_rootRT;
        var centre = ScreenPoints.CenterOf(track.Owner)!.Value;
        Host.TapAt(centre + new Vector2((value - 0.5f) * track.Width * (Input.ScreenWidth / 1920f), 0));
    }

    /// <summary>
    /// Registry writes are counted by their log line. The log also holds earlier writes, so tests
    /// compare the count before and after a step.
    /// </summary>
    private static int Writes => Log.Captured.Count(l => l.Message == "RegistrySystem Write");

    /// <summary>
    /// The sample counts as played once it appears in the first effect bank.
    /// </summary>
    private static bool Previewed => SoundSystem.This().SEBanks[0].ContainsKey(MenuAudioVolume.SAMPLE_SE);

    [Fact]
    public void A_release_at_the_value_it_had_changes_nothing_but_the_music_slider_always_marks_a_change()
    {
        var volume = Volume;
        // The effect slider already stands at the middle, so this tap releases it at the value it
        // had.
        TapTrack(volume.m_seSlider!, 0.5f);
        Assert.Equal(SoundSystem.DEFAULT_VOLUME, volume.m_seSlider!.Value);
        Assert.False(volume.m_isChanged);
        Assert.False(Previewed, "an unchanged effect volume played its sample");
        int writes = Writes;
        LeaveVolumePage();
        Assert.Equal(writes, Writes);

        ShowVolumePage();
        TapTrack(volume.m_bgmSlider!, 0.5f);
        // The same tap on the music slider marks a change although its value is also the old one,
        // so leaving the page writes once.
        Assert.True(volume.m_isChanged);
        LeaveVolumePage();
        Assert.Equal(writes + 1, Writes);
    }

    [Fact]
    public void A_changed_effect_volume_plays_its_sample_and_is_written_once_when_the_page_goes()
    {
        var volume = Volume;
        TapTrack(volume.m_seSlider!, 0.9f);
        Assert.InRange(volume.m_seSlider!.Value, 0.85f, 0.95f);
        Assert.Equal(volume.m_seSlider.Value, SoundSystem.This().seVolume);
        Assert.True(Previewed);
        int writes = Writes;
        LeaveVolumePage();
        Assert.Equal(writes + 1, Writes);
        Assert.Equal(volume.m_seSlider.Value, RegistrySystem.This().TryGetFloat(SoundSystem.SE_VOLUME, 0));
        ShowVolumePage();
        LeaveVolumePage();
        // Visiting the page again without touching a slider must not write, so the change mark has
        // to be cleared once the values are stored.
        Assert.Equal(writes + 1, Writes);
    }

    /// <summary>
    /// Leaves the volume page by opening another config tab, which is what triggers the write. The
    /// two frames let the tap and the page change take effect.
    /// </summary>
    private void LeaveVolumePage()
    {
        Host.Tap(Host.Get("MenuCanvas/Root/Pages/ConfigPage/ConfigTabs/ConfigTab2"));
        Host.RunFrames(2);
    }

    private void ShowVolumePage()
    {
        Host.Tap(Host.Get("MenuCanvas/Root/Pages/ConfigPage/ConfigTabs/ConfigTab0"));
        Host.RunFrames(2);
    }

    // ---- the notification switches and the gift code ----

    [Fact]
    public void Switches_are_stored_as_1_or_0_when_the_page_goes_and_the_marketing_profile_hears_of_them()
    {
        var recorder = new MarketingRecorder();
        VornMarketing.Adapter = recorder;
        Vorn.MarketingConfig.SDK_TOKEN = "token";
        VornMarketing.Initialize();
        const string page = "MenuCanvas/Root/Pages/ConfigPage/ConfigBody/Notification/";
        var switches = Menu.GetComponentsInChildren<MenuNotification>(true).Single();
        var registry = RegistrySystem.This();
        Assert.All(Toggles(switches), t => Assert.True(t.IsOn));
        (string[] Taps, int[] Stored, string Profile)[] steps =
        [
            (["Switch2"], [1, 1, 0, 1, 1], "SetProfile(is_notification_goldbox, \"FALSE\")"),
            (["Switch2", "Switch4"], [1, 1, 1, 1, 0], "SetProfile(is_notification_trainingroom, \"FALSE\")"),
        ];
        // The steps build on each other: the second taps Switch2 again to turn it back on and
        // turns Switch4 off, so its stored row has a 0 only in the last place.
        foreach (var (taps, stored, profile) in steps)
        {
            Host.Tap(Host.Get("MenuCanvas/Root/Pages/ConfigPage/ConfigTabs/ConfigTab2"));
            Host.RunFrames(2);
            foreach (var tap in taps)
                Host.Tap(Host.Get(page + tap + "/Toggle"));
            // Tapping a switch must send nothing by itself. The profile value may appear only
            // after the page is left.
            Assert.DoesNotContain(profile, recorder.Calls);
            ShowVolumePage();
            // A key that was never written reads -1, so it cannot pass for a switch that is off.
            Assert.Equal(stored, Keys.Select(k => registry.TryGetInt(k, -1)));
            Assert.Contains(profile, recorder.Calls);
        }
    }

    /// <summary>
    /// The order has to match the columns of Stored and the numbers of the switches: index 2 is the
    /// gold box and index 4 the training room.
    /// </summary>
    private static readonly string[] Keys =
    [
        NotificationSystem.DISPATCH_END_KEY, NotificationSystem.PHANTASM_BOX_FULL_KEY, NotificationSystem.GOLD_BOX_FULL_KEY,
        NotificationSystem.FOOD_EMPTY_KEY, NotificationSystem.TRAINING_ROOM_END_KEY,
    ];

    private static Toggle[] Toggles(MenuNotification page) =>
        [page.m_dispatchEndToggle, page.m_phantasmBoxFullToggle, page.m_goldBoxFullToggle, page.m_foodEmptyToggle, page.m_trainingRoomEndToggle];

    [Fact]
    public void An_empty_gift_code_is_refused_with_a_toast_and_goes_nowhere()
    {
        Host.Tap(Host.Get("MenuCanvas/Root/Tabs/Tab2"));
        // The exchange page slides in, so the tap on its button waits until the movement is over.
        Assert.True(Host.RunUntil(() => Menu.lerpTime >= 1, 2f));
        Host.Tap(Host.Get("MenuCanvas/Root/Pages/ExchangePage/" + MenuExchange.EXCHANGE_BUTTON));
        Host.RunFrames(2);
        Assert.Contains(SceneObject.FindAllOfType<MessageBehaviour>(), m => m.Owner.IsAlive
            && m.Owner.GetComponentsInChildren<Label>(true).Any(l => l.Text == MenuExchange.EMPTY_CODE_MESSAGE));
        // A refused code must stop before the exchange request, which would show up as a log line
        // starting with ExchangeCode.
        Assert.DoesNotContain(Log.Captured, l => l.Message.StartsWith("ExchangeCode", StringComparison.Ordinal));
    }
}
