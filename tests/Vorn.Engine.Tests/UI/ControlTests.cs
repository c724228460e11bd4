/*
 * Exercises the engine's UI controls end to end: a test builds controls under a canvas, sends
 * simulated taps, drags, keys or pastes through a headless 1280 by 720 host, and checks the events
 * and state that result. xUnit creates a new instance for each test case, so the host and canvas
 * are fresh each time and are torn down by Dispose. Tests that look at tints or at the update pass
 * step the host frame by frame, because those settle during a frame. Value checks such as group
 * alpha read the controls directly.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// World, EventSystem and Input are reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// canvas is created. Keep that order if this moves.
    /// </summary>
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly SceneObject _canvas;

    public ControlTests() => _canvas = Ui.Canvas();

    /// <summary>
    /// xUnit calls this after each test case, even when an assertion has failed, so a failing test
    /// still releases its host.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>Counts calls made through bindings, so copies can show which component they call.</summary>
    public sealed class Counter : Behaviour
    {
        public int Calls;
        public int LastArgument;
        public void Hit() => Calls++;
        /// <summary>
        /// Keeps the argument as well as the count, so a test can tell that the value stored in a
        /// binding arrived with the call.
        /// </summary>
        public void HitWith(int n)
        {
            Calls++;
            LastArgument = n;
        }
    }

    [Fact]
    public void ATapClicksAndListenersComeAndGoAtRunTime()
    {
        var button = Ui.Button(_canvas, "OK", 200, 80);
        var clicks = new List<string>();
        // A named function rather than a lambda, because RemoveListener must be given a delegate
        // equal to the one added. Converting First twice gives equal delegates, while a second
        // lambda would not match.
        void First() => clicks.Add("first");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => clicks.Add("second"));
        _host.Tap(button.Owner);
        Assert.Equal(["first", "second"], clicks);

        button.OnClick.RemoveListener(First);
        _host.Tap(button.Owner);
        Assert.Equal(["first", "second", "second"], clicks);

        // With no listeners left, the third tap adds nothing and the list stays at the three
        // entries from the first two taps.
        button.OnClick.RemoveAllListeners();
        _host.Tap(button.Owner);
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresTapsAndShowsTheDisabledTint()
    {
        var button = Ui.Button(_canvas, "OK", 200, 80);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        _host.Tap(button.Owner);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.StateTint);

        button.Interactable = true;
        // The press is held across a frame so the pressed tint can be seen. The click is counted
        // only after the release below, and the tint must then leave Pressed.
        _host.PointerDown(ScreenPoints.CenterOf(button.Owner)!.Value);
        _host.RunFrame();
        Assert.Equal(button.Colors.Pressed, button.TargetGraphic.StateTint);
        _host.PointerUp();
        _host.RunFrames(2);
        Assert.Equal(1, clicks);
        Assert.NotEqual(button.Colors.Pressed, button.TargetGraphic.StateTint);
    }

    [Fact]
    public void BindingsSurviveCopiesAndCallTheCopysOwnComponents()
    {
        // The template is never parented to the canvas; only its copy is. The counter sits on the
        // root and the button on a child, so the binding reaches across objects inside the copied
        // tree.
        var template = SceneObject.CreateUI("Row");
        template.RectTransform!.SizeDelta = new Vector2(300, 100);
        var counter = template.AddComponent<Counter>();
        var btnObj = SceneObject.CreateUI("Button");
        btnObj.RectTransform!.SizeDelta = new Vector2(300, 100);
        btnObj.AddComponent<UIImage>();
        var button = btnObj.AddComponent<Button>();
        // The binding holds a target component, a method name and an argument. This is data that a
        // copy can point at its own Counter, unlike the closure added next.
        button.OnClick.AddBinding(new Binding(counter, nameof(Counter.HitWith), 7));
        // Acts as a tripwire: if Instantiate carried runtime listeners over, tapping the copy
        // would run this throw.
        button.OnClick.AddListener(() => throw new InvalidOperationException("closures are not copied"));
        btnObj.SetParent(template);

        var copy = SceneObject.Instantiate(template, _canvas);
        _host.Tap(copy.Find("Button")!);
        var copied = copy.GetComponent<Counter>()!;
        Assert.Equal(1, copied.Calls);
        Assert.Equal(7, copied.LastArgument);
        // Zero here shows the copied binding was redirected. Had it kept its old target, this
        // counter would read 1 and the copy's would read 0.
        Assert.Equal(0, counter.Calls);
    }

    /// <summary>A button that replaces the click handler, as game buttons that play a sound first do.</summary>
    public sealed class LoggingButton : Button
    {
        /// <summary>
        /// Shared by the override and the test's own listener, so one list records the order in
        /// which the two ran.
        /// </summary>
        public readonly List<string> Log = new();

        /// <summary>
        /// Logs first and then calls the base handler, which raises OnClick. Dropping the base call
        /// would leave listeners unheard.
        /// </summary>
        public override void OnPointerClick(PointerEventData e)
        {
            Log.Add("before");
            base.OnPointerClick(e);
        }
    }

    [Fact]
    public void ASubclassCanReplaceThePointerHandlers()
    {
        var img = Ui.Image(_canvas, "Custom", 200, 80);
        var button = img.Owner.AddComponent<LoggingButton>();
        button.OnClick.AddListener(() => button.Log.Add("click"));
        _host.Tap(button.Owner);
        Assert.Equal(["before", "click"], button.Log);
    }

    /// <summary>
    /// Neither row lets the inner button click; they differ in where the tap goes. A group that
    /// does not block lets it fall through to the backdrop, while one that blocks but is not
    /// interactable swallows it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> GroupCases() => new()
    {
        // what the group switches, whether the button clicks, whether the backdrop takes the tap
        { "blocks nothing", false, false, true },
        { "not interactable", true, false, false },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void ACanvasGroupBlocksItsSubtree(string what, bool blocks, bool buttonClicks, bool backdropHit)
    {
        // Created before the panel so that it lies underneath. At the canvas scale of 2/3, 1920 by
        // 1080 units cover the whole 1280 by 720 screen, so a tap that passes the panel must land
        // here.
        var backdrop = Ui.Button(_canvas, "Backdrop", 1920, 1080);
        var backdropClicks = 0;
        backdrop.OnClick.AddListener(() => backdropClicks++);
        var panel = Ui.Rect(_canvas, "Panel", 600, 400);
        var group = panel.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        // The row's label also drives the setup, so rewording that string in GroupCases without
        // changing it here would alter what is tested.
        group.Interactable = what != "not interactable";
        var button = Ui.Button(panel, "Inner", 200, 80);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _host.Tap(button.Owner);
        Assert.Equal(buttonClicks ? 1 : 0, clicks);
        Assert.Equal(backdropHit ? 1 : 0, backdropClicks);
        // Only the "not interactable" row gives this check any force; for the other row the second
        // operand is already false.
        Assert.False(button.IsInteractable() && what == "not interactable");
    }

    /// <summary>
    /// These strings must match the case labels in the test below, where an unknown one throws.
    /// </summary>
    public static TheoryData<string> TintChanges() =>
        ["group not interactable", "group switched on", "group above re-parented", "colours", "no transition", "shared graphic",
            "re-parented with a graphic no pointer hits", "re-parented after a button was put on it", "copy re-parented"];

    /// <summary>A button at rest keeps its tint without working it out again, yet shows any change the next frame.</summary>
    [Theory]
    [MemberData(nameof(TintChanges))]
    public void AButtonAtRestTakesTheTintOfAChangeTheNextFrame(string change)
    {
        // Two sibling branches: Outer has no group, while Locked has one that is not interactable.
        // Moving something from the first to the second should disable its buttons through an
        // ancestor, although the panel's own group still allows them.
        var outer = Ui.Rect(_canvas, "Outer", 600, 400);
        var locked = Ui.Rect(_canvas, "Locked", 600, 400).AddComponent<CanvasGroup>();
        locked.Interactable = false;
        var panel = Ui.Rect(outer, "Panel", 600, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var button = Ui.Button(panel, "B", 100, 50);
        // Lets the new controls settle, so that the change made below has to wake a button that
        // has left the update pass.
        _host.RunFrames(3);
        Assert.Equal(button.Colors.Normal, button.TargetGraphic!.StateTint);
        // At rest, the controls are out of the update pass.
        Assert.Equal(0, World.UpdatingCount);
        // Most changes end in the disabled tint; the cases that change colours, transition or
        // graphic replace this value.
        var expected = button.Colors.Disabled;
        switch (change)
        {
            case "group not interactable":
                group.Interactable = false;
                break;
            // A disabled group must not count, so the tint stays normal for a frame even with
            // Interactable off. Enabling the group is then the change under test.
            case "group switched on":
                group.Interactable = false;
                group.Enabled = false;
                _host.RunFrame();
                Assert.Equal(button.Colors.Normal, button.TargetGraphic.StateTint);
                group.Enabled = true;
                break;
            case "group above re-parented":
                panel.SetParent(locked.Owner);
                break;
            // The frame in between lets the raycast change be dealt with by itself, so that only
            // the move can wake the button afterwards.
            case "re-parented with a graphic no pointer hits":
                button.TargetGraphic.RaycastTarget = false;
                _host.RunFrame();
                panel.SetParent(locked.Owner);
                break;
            case "re-parented after a button was put on it":
            {
                // an object that held no control when it joined the tree
                var bare = Ui.Rect(outer, "Bare", 100, 50);
                bare.AddComponent<UIImage>();
                _host.RunFrame();
                // The variable now refers to this new button, so the closing assertions look at it
                // and not at the one in the panel.
                button = bare.AddComponent<Button>();
                _host.RunFrame();
                Assert.Equal(button.Colors.Normal, button.TargetGraphic!.StateTint);
                bare.SetParent(locked.Owner);
                break;
            }
            case "copy re-parented":
            {
                var template = SceneObject.CreateUI("Template");
                Ui.Button(template, "Inside", 100, 50);
                var copy = SceneObject.Instantiate(template, outer);
                // Picks the button inside the copy, since the template stays off the canvas and is
                // not what gets moved.
                button = copy.GetComponentInChildren<Button>()!;
                _host.RunFrame();
                Assert.Equal(button.Colors.Normal, button.TargetGraphic!.StateTint);
                copy.SetParent(locked.Owner);
                break;
            }
            case "colours":
                var colors = button.Colors;
                colors.Normal = new Color(1, 0, 0);
                // The altered colours are assigned back through the property, so the button is
                // told of the change. Red then becomes the expected tint.
                button.Colors = colors;
                expected = colors.Normal;
                break;
            case "no transition":
                // Green is applied for a frame first, so that white at the end proves turning the
                // transition off resets the tint rather than leaving the last one.
                button.Colors = button.Colors with { Normal = new Color(0, 1, 0) };
                _host.RunFrame();
                button.Transition = SelectableTransition.None;
                expected = Color.White;
                break;
            case "shared graphic":
            {
                // two controls on one graphic: the one updated last each frame has the last word, as before
                var other = button.Owner.AddComponent<Toggle>();
                other.TargetGraphic = button.TargetGraphic;
                // Blue differs from the button's own normal tint, so the result shows which of the
                // two controls wrote last.
                other.Colors = button.Colors with { Normal = new Color(0, 0, 1) };
                expected = other.Colors.Normal;
                break;
            }
            default:
                throw new ArgumentException(change);
        }
        _host.RunFrame();
        Assert.Equal(expected, button.TargetGraphic.StateTint);
        // Two more frames check that the tint holds and is not overwritten once the controls are
        // at rest again.
        _host.RunFrames(2);
        Assert.Equal(expected, button.TargetGraphic.StateTint);
    }

    [Fact]
    public void AGroupBelowCanIgnoreItsParents()
    {
        var outer = Ui.Rect(_canvas, "Outer", 600, 400).AddComponent<CanvasGroup>();
        outer.Interactable = false;
        outer.Alpha = 0.5f;
        var inner = Ui.Rect(outer.Owner, "Inner", 300, 200);
        var g = inner.AddComponent<CanvasGroup>();
        var button = Ui.Button(inner, "B", 100, 50);
        Assert.False(button.IsInteractable());
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(button.Owner));
        // No frame runs in this test, so both answers must follow the flag at once. Cutting off
        // the parents turns interactable from false to true and alpha from 0.5 to 1.
        g.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(button.Owner));
    }

    [Fact]
    public void ToggleGroupsKeepOneOnAndCanBeSetSilently()
    {
        var groupObj = Ui.Rect(_canvas, "Tabs", 600, 100);
        var group = groupObj.AddComponent<ToggleGroup>();
        var events = new List<string>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            // The tabs are centred at -200, 0 and 200 and are 150 wide, which leaves gaps of 50
            // units, so a tap on one cannot touch its neighbour.
            var t = Ui.Image(groupObj, "Tab" + i, 150, 80, -200 + 200 * i).Owner.AddComponent<Toggle>();
            var check = Ui.Image(t.Owner, "Check", 40, 40);
            t.Graphic = check;
            t.Group = group;
            // A for loop has one variable shared by its closures. Without this copy, the listeners
            // would all report index 3 after the loop.
            var n = i;
            t.OnValueChanged.AddListener(on => events.Add($"{n}:{on}"));
            toggles.Add(t);
        }
        _host.RunFrames(2); // the group starts with its first toggle on
        Assert.True(toggles[0].IsOn);
        Assert.Equal(["0:True"], events);
        // Each check mark, given after its toggle was enabled, shows the toggle's state from the first frame.
        Assert.Equal([true, false, false], toggles.Select(t => t.Graphic!.Enabled));
        events.Clear();

        _host.Tap(toggles[1].Owner);
        // The order is part of the contract: the toggle being switched off reports before the one
        // being switched on.
        Assert.Equal(["0:False", "1:True"], events);
        Assert.Same(toggles[1], group.GetFirstActiveToggle());
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);

        events.Clear();
        _host.Tap(toggles[1].Owner); // the last one on stays on
        Assert.True(toggles[1].IsOn);
        Assert.Empty(events);

        // The silent setter still obeys the group: toggle 1 goes off as toggle 2 comes on, and
        // neither raises an event.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Empty(events);
        Assert.False(toggles[1].IsOn);
        Assert.Single(group.ActiveToggles());

        // With this allowed, tapping the toggle that is on switches it off and leaves the group
        // with none, which was refused earlier.
        group.AllowSwitchOff = true;
        _host.Tap(toggles[2].Owner);
        Assert.Equal(["2:False"], events);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ASliderFollowsTheFingerAlongItsTrack()
    {
        var track = Ui.Image(_canvas, "Slider", 400, 40);
        var fill = Ui.Rect(track.Owner, "Fill", 0, 0).RectTransform!;
        fill.Stretch();
        var slider = track.Owner.AddComponent<Slider>();
        // The slider shows its value by moving the fill's right anchor to the value's share of the
        // range, so 3 out of 10 gives an AnchorMax.X of 0.3.
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // the canvas is at 2/3 scale: the 400-unit track spans 266.67 pixels around the screen's centre
        var left = new Vector2(640 - 133.33f, 360);
        // 0.3 of the track is 80 pixels, so the tap lands near x = 586.67 and gives 3 on the 0 to
        // 10 range. WholeNumbers absorbs the small error from the rounded pixel figures.
        _host.TapAt(left + new Vector2(266.67f * 0.3f, 0));
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);

        // The drag starts at 0.3 of the track and travels another 0.5, ending at 0.8, which is 8.
        _host.DragFrom(left + new Vector2(266.67f * 0.3f, 0), new Vector2(266.67f * 0.5f, 0), 5);
        Assert.Equal(8, slider.Value);
        Assert.Equal(8, values[^1]);

        // The silent setter moves the fill to 0.1 but raises no event, so the last recorded value
        // is still 8.
        slider.SetValueWithoutNotify(1);
        Assert.Equal(8, values[^1]);
        Assert.Equal(0.1f, fill.AnchorMax.X, 3);
        // Values beyond the range are clamped to MaxValue rather than refused.
        slider.Value = 99;
        Assert.Equal(10, slider.Value);
    }

    /// <summary>
    /// Builds a field with separate labels for the text and the placeholder. A limit of 0 means no
    /// limit: the validation test appends with it and keeps five characters.
    /// </summary>
    private InputField Field(int limit = 0)
    {
        var img = Ui.Image(_canvas, "Field", 400, 60);
        var field = img.Owner.AddComponent<InputField>();
        field.TextComponent = Ui.Label(img.Owner, "Text", "", 380, 50);
        field.Placeholder = Ui.Label(img.Owner, "Placeholder", "輸入名稱", 380, 50);
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void AnInputFieldTakesTypedTextWithinItsLimitAndEndsOnEnter()
    {
        var field = Field(limit: 5);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.RunFrame();
        Assert.True(field.Placeholder!.Enabled);

        _host.Type("abc"); // not focused yet: nothing arrives
        Assert.Equal("", field.Text);
        _host.Tap(field.Owner);
        Assert.True(field.IsFocused);
        _host.Type("名前ab");
        // Four characters are already in, so with a limit of 5 only the "c" fits and "def" is
        // dropped.
        _host.Type("cdef");
        Assert.Equal("名前abc", field.Text);
        Assert.Equal("名前abc", field.TextComponent!.Text);
        Assert.False(field.Placeholder.Enabled);

        // Paste takes its text from this hook, so it must be set before Paste is called.
        Input.ClipboardReader = () => "zz";
        _host.PressBackspace();
        Assert.Equal("名前ab", field.Text);
        // Presses within one slow frame all count.
        _host.PressBackspace(times: 2);
        Assert.Equal("名前", field.Text);
        _host.Paste();
        Assert.Equal("名前zz", field.Text);

        // Enter raises OnEndEdit once with the final text and also drops the focus.
        _host.PressEnter();
        Assert.Equal(["名前zz"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ValidationAndTheValidatorRefuseCharacters()
    {
        var field = Field();
        field.CharacterValidation = CharacterValidation.Integer;
        // The leading minus and the digits pass. The letter, the point and the second minus, which
        // is not at the start, are dropped, leaving "-1235".
        field.Append("-12a-3.5");
        Assert.Equal("-1235", field.Text);

        field.Text = "";
        field.CharacterValidation = CharacterValidation.None;
        // the game's name filter: no marks, no surrogates, no control characters
        field.OnValidateInput = (_, _, c) =>
            char.IsSurrogate(c) || c < 32 || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark ? '\0' : c;
        field.Append("a😀e\u0301b\tc");
        Assert.Equal("aebc", field.Text);
    }

    [Fact]
    public void PasteAndPressingElsewhereEndTheEdit()
    {
        var field = Field(limit: 10);
        // Placed 500 units right and 300 off vertically, clear of the 400 by 60 field at the
        // centre, so the tap on it is surely outside the field.
        var other = Ui.Button(_canvas, "Elsewhere", 100, 100, 500, 300);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Input.ClipboardReader = () => "123456789012345";
        _host.Tap(field.Owner);
        _host.Paste();
        // The clipboard holds 15 characters; the paste is cut to the limit of 10 instead of being
        // refused whole.
        Assert.Equal("1234567890", field.Text);
        _host.Tap(other.Owner);
        Assert.Equal(["1234567890"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsTapsThroughToWhatIsUnder()
    {
        var button = Ui.Button(_canvas, "Under", 300, 300);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button with the same size and place, so it lies on top and takes the
        // first tap even though it has no click handler.
        var cover = Ui.Image(_canvas, "Cover", 300, 300);
        _host.Tap(button.Owner);
        Assert.Equal(0, clicks);
        cover.RaycastTarget = false;
        _host.Tap(button.Owner);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(90f, -1f)]
    public void AGraphicIsHitRightUpToItsEdgesAndNowhereElse(float rotation, float flip)
    {
        var image = Ui.Image(_canvas, "Plate", 300, 100, 40, -20);
        var rt = image.RectTransform!;
        rt.LocalRotation = rotation;
        // A negative flip mirrors the plate, which swaps its left and right edges on screen. The
        // uneven scale turns 300 by 100 units into 450 by 75, so a hit test that ignored scale
        // would fail.
        rt.LocalScale = new Vector3(1.5f * flip, 0.75f, 1);
        _host.RunFrame();
        var r = rt.Rect;
        // points in the plate's own space: just inside each edge hit, just outside miss, and so does the corner of
        // the screen box around a turned plate
        (Vector2 Local, bool Hit)[] cases =
        [
            (r.Center, true),
            (new Vector2(r.XMax - 0.05f, r.Center.Y), true),
            (new Vector2(r.XMin + 0.05f, r.Center.Y), true),
            (new Vector2(r.Center.X, r.YMax - 0.05f), true),
            (new Vector2(r.XMin + 0.05f, r.YMin + 0.05f), true),
            (new Vector2(r.XMax + 0.5f, r.Center.Y), false),
            (new Vector2(r.Center.X, r.YMin - 0.5f), false),
            (new Vector2(r.XMax + 0.5f, r.YMax + 0.5f), false),
        ];
        foreach (var (local, hit) in cases)
        {
            // Points are chosen in local space and carried through the full transform, so the same
            // table serves each rotation and flip. At 2/3 canvas scale, 0.05 units inside a side
            // edge is only about 0.05 pixels.
            var world = rt.TransformPoint(new Vector3(local, 0));
            Assert.True(hit == (EventSystem.RaycastTop(new Vector2(world.X, world.Y)) == image.Owner), $"{local} at {rotation} degrees");
        }
        // Only the 30 degree case has empty corners in its bounding box. At 0 and 90 degrees the
        // box coincides with the plate, so a point just inside the corner would be a hit.
        if (rotation == 30f)
        {
            var box = rt.WorldRect;
            Assert.NotEqual(image.Owner, EventSystem.RaycastTop(new Vector2(box.XMax - 1, box.YMax - 1)));
        }
    }

    [Fact]
    public void AnEventTriggerAnswersTapsOnAPlainImage()
    {
        var panel = Ui.Image(_canvas, "BackPanel", 800, 600);
        var trigger = panel.Owner.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerClick, _ => seen.Add("click"));
        // Added after the click handler yet expected first in the list, because the order comes
        // from the pointer's phases and not from registration.
        trigger.Add(EventTriggerType.PointerDown, _ => seen.Add("down"));
        _host.Tap(panel.Owner);
        Assert.Equal(["down", "click"], seen);
        // Removes the handlers of this one type only, so the next tap still adds "down".
        trigger.RemoveAll(EventTriggerType.PointerClick);
        _host.Tap(panel.Owner);
        Assert.Equal(["down", "click", "down"], seen);
    }

    /// <summary>
    /// "slider" has no case label in the test below and runs through its default branch, so a new
    /// kind needs a case of its own there.
    /// </summary>
    public static TheoryData<string> ControlKinds => new() { "button", "toggle", "event trigger", "input field", "slider" };

    /// <summary>A fast mouse click or touchpad tap brings press and release between two frames; every control takes it.</summary>
    [Theory]
    [MemberData(nameof(ControlKinds))]
    public void AClickShorterThanAFrameReachesEveryControl(string kind)
    {
        var target = Ui.Image(_canvas, "Target", 400, 60);
        // Each branch supplies its own test of success, which is evaluated only after the tap.
        Func<bool> answered;
        switch (kind)
        {
            case "button":
                var clicks = 0;
                target.Owner.AddComponent<Button>().OnClick.AddListener(() => clicks++);
                // Compares with exactly 1, so a press and release counted twice would fail as well
                // as one that was missed.
                answered = () => clicks == 1;
                break;
            case "toggle":
                var toggle = target.Owner.AddComponent<Toggle>();
                answered = () => toggle.IsOn;
                // Starts the toggle off, so that being on afterwards can only come from the tap.
                toggle.SetIsOnWithoutNotify(false);
                break;
            case "event trigger":
                var taps = 0;
                target.Owner.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, _ => taps++);
                answered = () => taps == 1;
                break;
            case "input field":
                var field = target.Owner.AddComponent<InputField>();
                field.TextComponent = Ui.Label(target.Owner, "Text", "", 380, 50);
                answered = () => field.IsFocused;
                break;
            default:
                var slider = target.Owner.AddComponent<Slider>();
                slider.MinValue = 0;
                slider.MaxValue = 10;
                // Starts at the left end; the tap lands on the centre of the target, half of the 0
                // to 10 range, so 5 shows that the press was taken.
                slider.Value = 0;
                answered = () => slider.Value == 5;
                break;
        }
        // Gives the newly added control a frame before the tap, so a failure points at the short
        // click and not at a control still starting up.
        _host.RunFrame();
        _host.QuickTap(target.Owner);
        Assert.True(answered(), $"the {kind} missed a click shorter than a frame");
    }
}
