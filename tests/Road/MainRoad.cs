using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The road a new player walks, written once and played by either hand: from the title through the prologue
/// (its voice question, tarot draw, names and battle) to home, where the guides lead to the first draw and on to
/// the quests. Each step names the screen it is on and the control it taps; while a guide waits for the player,
/// a tap must go through the guide's hole (or, when the guide asks only for a touch, on its message).
/// </summary>
public sealed class MainRoad(IHand hand, StandInServer server) : RoadWalker(hand, server)
{
    public const string PLAYER_NAME = "小鈴";
    public const string HERO_NAME = "靈夢";

    /// <summary>
    /// The road's parts in order. Each after the first starts from the account the part before it left, saved as
    /// fixture data (<see cref="RoadStates"/>): the game opens on it, logs in, and plays on from home.
    /// </summary>
    public static readonly string[] PARTS =
        ["prologue", "first-battle", "tutorial-battles-1", "tutorial-battles-2", "tutorial-battles-3", "tutorial-battles-4", "chapter-end", "retry"];

    // The tutorial battles of each of the parts named after them.
    private const int TUTORIAL_BATTLES_A_PART = 2;

    /// <summary>A part's steps, as they follow the part before it on the road.</summary>
    private IEnumerator Steps(string part)
    {
        switch (part)
        {
            case "prologue":
                yield return TitleToPrologue();
                yield return Prologue();
                yield return PrologueBattleToHome();
                break;
            case "first-battle":
                yield return FirstDraw();
                yield return StoryEpisode();
                yield return FirstFormation();
                yield return FirstBattle();
                break;
            case "chapter-end":
                yield return ChapterEndStory();
                yield return OrdinaryBattle();
                break;
            case "retry":
                yield return Retry();
                break;
            default:
                if (!part.StartsWith("tutorial-battles-", StringComparison.Ordinal) || !int.TryParse(part["tutorial-battles-".Length..], out var n))
                    throw new ArgumentException("no road part " + part, nameof(part));
                yield return TutorialBattles((n - 1) * TUTORIAL_BATTLES_A_PART, Math.Min(n * TUTORIAL_BATTLES_A_PART, TUTORIAL_BATTLES.Length));
                break;
        }
    }

    /// <summary>The parts that go on from the quest scene, where the part before them left the player.</summary>
    private static bool StartsOnQuests(string part) => part != PARTS[0] && part != "first-battle";

    /// <summary>
    /// Parts of the road that follow one another, in one run: the first as <see cref="Part"/> plays it, the others on
    /// from where the one before left; before each of those, <paramref name="atPart"/> (when given) runs with the
    /// part's name, as the account stands there. All the parts from the first is the whole road as far as the
    /// fixture world reaches.
    /// </summary>
    public IEnumerator Walk(IReadOnlyList<string> parts, Func<string, IEnumerator>? atPart = null)
    {
        yield return Part(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            if (atPart != null)
                yield return atPart(part);
            yield return Steps(part);
        }
    }

    /// <summary>
    /// One part on its own, the game opened on the saved account the part starts from: after the first part, the
    /// title and the login to home come first, then the quests for a part that goes on from there.
    /// </summary>
    public IEnumerator Part(string part)
    {
        if (part != PARTS[0])
        {
            yield return LogIn(part);
            if (StartsOnQuests(part))
                yield return ToQuests(part);
        }
        yield return Steps(part);
    }

    // ---- the hand ----

    private static TutorialGuideBehaviour? Guide => TutorialGuideBehaviour.This;

    private static string GuideState() =>
        $"guides played [{string.Join(", ", TutorialGuide.playedList ?? [])}]; on show {Guide?.GuideName ?? "none"} " +
        $"(active {Guide?.Owner.ActiveSelf}, waiting {Guide?.IsWaitingForPlayer}, target {Guide?.Target?.Path ?? "none"}, " +
        $"checkpoints [{string.Join(", ", Guide?.AnimationCheckpoints ?? [])}]); input {EventSystem.Enabled}; progress {User.This()?.progress_value}\n" +
        string.Join("\n", Log.Captured.Where(l => l.Message.Contains("Tutorial", StringComparison.OrdinalIgnoreCase) || l.Message.Contains("guide", StringComparison.OrdinalIgnoreCase)).TakeLast(6).Select(l => l.Message));

    /// <summary>A guide of that name waits for the player.</summary>
    private static bool GuideWaits(string guide) =>
        Guide is { } g && g.GuideName == guide && g.IsWaitingForPlayer && g.Owner.ActiveSelf;

    /// <summary>The guide waits for a touch anywhere (its tap button is live), whether or not it points at a control meanwhile.</summary>
    private static bool WaitsForTouch(TutorialGuideBehaviour g) => g.IsWaitingForPlayer && g.m_touchButton.IsInteractable();

    /// <summary>What the guides said on the road, in order.</summary>
    public List<string> GuideSaid { get; } = [];

    /// <summary>
    /// Every control the guide's message names in 「」 is on its screen with that label: shown on the control the
    /// guide waits for when it waits for one, else somewhere on the screen (a control it only tells of may be hidden).
    /// </summary>
    private static void AssertNamedControls(TutorialGuideBehaviour g)
    {
        var message = g.ActiveChara?.messageText.Text ?? "";
        bool pressed = !WaitsForTouch(g) && g.Target != null;
        var labels = pressed
            ? g.Target!.GetComponentsInChildren<Label>().Where(l => l.Owner.ActiveInHierarchy && l.Enabled).ToList()
            : SceneObject.FindAllOfType<Label>(includeInactive: true).Where(l => l.Owner.IsAlive && !l.Owner.IsDescendantOf(g.Owner)).ToList();
        foreach (System.Text.RegularExpressions.Match named in System.Text.RegularExpressions.Regex.Matches(message, "「([^」]+)」"))
        {
            var label = named.Groups[1].Value;
            Assert.True(labels.Any(l => l.Text.Contains(label, StringComparison.Ordinal)),
                $"the guide {g.GuideName} names 「{label}」, which {(pressed ? g.Target!.Path + " does not show" : "its screen does not hold")}: \"{message}\"");
        }
    }

    /// <summary>
    /// While a guide waits for the player, only its target may be tapped, or its message when it waits for a touch
    /// anywhere; any other tap is a wrong road.
    /// </summary>
    protected override void CheckTap(string step, SceneObject control)
    {
        if (Guide is { IsWaitingForPlayer: true } g && g.Owner.ActiveSelf)
        {
            bool through = WaitsForTouch(g) ? control == g.m_touchButton.Owner : control == g.Target;
            if (!through)
                throw new InvalidOperationException($"{step}: the guide {g.GuideName} waits for {(WaitsForTouch(g) ? "a touch" : g.Target?.Path)}, not {control.Path}");
            // A player cannot tap what the guide's own pane hides.
            if (g.Target != null && g.m_targetRect.Owner.ActiveSelf && g.ActiveChara is { } pane && pane.gameObject.ActiveInHierarchy
                && pane.gameObject.GetComponent<RectTransform>()!.WorldRect.Overlaps(g.Target.GetComponent<RectTransform>()!.WorldRect))
                throw new InvalidOperationException($"{step}: the guide {g.GuideName}'s pane {pane.gameObject.GetComponent<RectTransform>()!.WorldRect} covers {g.Target.Path} {g.Target.GetComponent<RectTransform>()!.WorldRect}");
            // Nor may its pointing hand hide a word or a number of the screen.
            if (CoveredText(g) is { } covered)
                throw new InvalidOperationException($"{step}: the guide {g.GuideName}'s hand covers \"{covered.Text}\" ({covered.Owner.Path})");
        }
    }

    /// <summary>A text of the screen (not the guide's own) that the guide's shown hand lies over, or null.</summary>
    private static Label? CoveredText(TutorialGuideBehaviour guide)
    {
        if (!guide.m_handRootGO.ActiveInHierarchy || guide.m_handsGO.FirstOrDefault(h => h.ActiveInHierarchy) is not { } shown)
            return null;
        // The hand is a glyph in a larger box: what it hides is the glyph.
        var handRect = shown.GetComponent<Label>() is { } glyph ? TextRect(glyph) : shown.RectTransform!.WorldRect;
        // The texts of the screen or dialog that holds the target; a dialog hides what lies behind it anyway.
        var root = guide.Target is { } target ? Root(target) : null;
        return SceneObject.FindAllOfType<Label>().FirstOrDefault(l => l.Owner.ActiveInHierarchy && l.Enabled
            && !string.IsNullOrWhiteSpace(l.Text) && (root == null || l.Owner.IsDescendantOf(root)) && !l.Owner.IsDescendantOf(guide.Owner)
            && TextRect(l).Overlaps(handRect));
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent is { } parent)
            o = parent;
        return o;
    }

    /// <summary>Where a label's text is drawn: its laid-out size, placed in its box by its alignment.</summary>
    private static Rect TextRect(Label label)
    {
        var rt = label.Owner.RectTransform!;
        var box = rt.WorldRect;
        float scale = rt.Rect.Width > 0 ? box.Width / rt.Rect.Width : 1f;
        float w = MathF.Min(label.GetPreferredWidth() * scale, box.Width);
        float h = MathF.Min(label.GetPreferredHeight(rt.Rect.Width) * scale, box.Height);
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = box.XMin + (box.Width - w) * column / 2f;
        // UI space is y-up: the upper row lies at the top of the box.
        float y = box.YMin + (box.Height - h) * (2 - row) / 2f;
        return new Rect(x, y, w, h);
    }

    /// <summary>The guide's word: waits for its message to hold for a touch, and touches it.</summary>
    private IEnumerator GuideWord(string guide, string? says = null, Func<SceneObject>? pointsAt = null)
    {
        On(guide + ": its word");
        yield return Until($"the guide {guide} to speak", () => GuideWaits(guide) && WaitsForTouch(Guide!) && Ready(), 60, GuideState);
        Heard(says);
        if (pointsAt != null)
        {
            Assert.Same(pointsAt(), Guide!.Target);
            Assert.True(Guide.m_targetRect.Owner.ActiveSelf && Guide.m_handRootGO.ActiveSelf, $"{guide}: no pointer on {Guide.Target?.Path}");
        }
        yield return Tap(guide + ": touch its message", Guide!.m_touchButton.Owner);
    }

    /// <summary>Notes what the guide on show says, which must hold the words given and name only controls its screen has.</summary>
    private void Heard(string? says)
    {
        var text = Guide!.ActiveChara?.messageText.Text ?? "";
        GuideSaid.Add(text);
        if (says != null)
            Assert.Contains(says, text);
        AssertNamedControls(Guide);
    }

    /// <summary>Waits for the guide's hole over the named control, and taps the control through it.</summary>
    private IEnumerator GuideTap(string guide, string control, Func<SceneObject> own)
    {
        On($"{guide}: the hole over {control}");
        yield return Until($"the guide {guide} to open its hole over {control}", () => GuideWaits(guide) && !WaitsForTouch(Guide!) && Guide!.Target != null && Ready(), 60, GuideState);
        var target = Guide!.Target!;
        Assert.Same(own(), target);
        Assert.True(Guide.m_targetRect.Owner.ActiveSelf && Guide.m_handRootGO.ActiveSelf, $"{guide}: its hole over {target.Path} has no pointer");
        Heard(null);
        yield return Tap($"{guide}: tap {control} through the hole", target);
    }

    // ---- title, terms, prologue ----

    public IEnumerator TitleToPrologue()
    {
        On("title");
        yield return UntilReady("the title", () => TitleBehaviour.This is { IsReady: true } && AppLogin.UserLoginFinish);
        yield return Look("title");
        yield return Tap("title: tap to start", SceneObject.FindFromRoots("TitleCanvas/TapArea")!);

        On("terms");
        yield return UntilReady("the terms dialog", () => Live<TermOfServiceDialogController>() != null);
        var terms = Live<TermOfServiceDialogController>()!;
        yield return Look("terms");
        yield return Tap("terms: tick the box", terms.m_checkBox!.Owner);
        yield return Tap("terms: OK", terms.m_okButton!.Owner);
        yield return Until("the prologue", () => OnScene(IntroScene.NAME));
    }

    private static IntroBehavior Intro => SceneObject.FindAllOfType<IntroBehavior>().Single();

    public IEnumerator Prologue()
    {
        On("prologue: the voice question");
        var voice = Intro.voiceDialog!;
        yield return UntilReady("the voice question", () => voice.ActiveInHierarchy);
        Assert.Equal(IntroScene.VOICE_HEAD, voice.Find("Frame/HeadText")!.GetComponent<Label>()!.Text);
        yield return Look("prologue-voice");
        yield return Tap("prologue: voice on", voice.Find("Frame/OnButton")!);

        // The tarot draw holds twice for a tap: on the cards, and on the first unit in the white.
        var draw = SceneObject.FindAllOfType<IntroGachaPanel>().Single();
        var clips = draw.Owner.GetComponent<ClipPlayer>()!;
        bool Holds(string clip) => draw.Owner.ActiveInHierarchy && !clips.IsPlaying && clips.CurrentClip?.Name == clip;
        On("prologue: the tarot draw");
        yield return Until("the tarot cards", () => Holds(IntroGachaPanel.TAROT_IN) && EventSystem.Enabled);
        yield return Frames(2);
        // Nothing of the story's own shows through the draw.
        foreach (var text in new[] { StoryScene.LOG_TEXT, StoryScene.AUTO_TEXT, StoryScene.SKIP_TEXT })
            Assert.DoesNotContain(SceneObject.FindAllOfType<Label>(), l => l.Text == text && l.Owner.ActiveInHierarchy);
        yield return Look("prologue-tarot");
        yield return Hand.TapAt(Input.ScreenSize / 2);
        yield return Until("the first unit in the white", () => Holds(IntroGachaPanel.TAROT_WHITE_IN) && EventSystem.Enabled);
        yield return Frames(2);
        yield return Hand.TapAt(Input.ScreenSize / 2);
        yield return Until("the draw to end", () => !draw.Owner.ActiveSelf);
        Assert.Equal(1, User.This()!.progress_value);

        yield return PlayStory("prologue", () => OnScene("BattleScene"), PLAYER_NAME, HERO_NAME);
        Assert.Equal((PLAYER_NAME, HERO_NAME), (User.This()!.player_name, User.This()!.hero_name));
    }

    // ---- stories ----

    /// <summary>The live runner of the story on show.</summary>
    private static ComicBehaviour? Runner =>
        SceneObject.FindAllOfType<ComicBehaviour>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy && c.messagePanel != null);

    /// <summary>The lines the story's log holds, the last page shown last.</summary>
    public List<string> StoryLog { get; } = [];

    /// <summary>
    /// Plays a story to its end as a player does: a tap on each finished page, the first of a choice, and the
    /// given names typed into the name dialog in turn.
    /// </summary>
    public IEnumerator PlayStory(string story, Func<bool> ended, params string[] names)
    {
        var queue = new Queue<string>(names);
        bool looked = false;
        while (true)
        {
            On(story + ": reading");
            string stop = "";
            yield return Until(story + " to wait for the player", () =>
            {
                if (ended())
                    stop = "ended";
                else if (!Ready() || Runner is not { } r)
                    return false;
                else if (Live<PlayerNameInputDialogBehaviour>() != null && PopupSystem.This().PopUpDialogCount > 0)
                    stop = "name";
                else if (r.introPanel is { isPlaying: false } intro && intro.Owner.ActiveInHierarchy && intro.Owner.GetComponentInChildren<ComicIntroImage>() != null)
                    stop = "introduction";
                else if (r.selectPanel!.select1st!.ActiveInHierarchy)
                    stop = "choice";
                else if (r.promptPanel!.IsShown)
                    stop = "page";
                else
                    return false;
                return true;
            });
            if (stop == "ended")
                break;
            yield return Frames(2);
            var runner = Runner!;
            StoryLog.Clear();
            StoryLog.AddRange(runner.logPanel!.entries.Select(e => e.Text));
            if (!looked)
            {
                looked = true;
                yield return Look(story);
            }
            switch (stop)
            {
                case "name":
                    var dialog = Live<PlayerNameInputDialogBehaviour>()!;
                    var input = dialog.Owner.GetComponent<InputDialogBehaviour>()!;
                    string name = queue.Dequeue();
                    yield return Tap(story + ": the name field", input.m_inputField!.Owner);
                    // Typed once: a character the field does not get is a fault, however slow the frames.
                    yield return Hand.Type(name);
                    yield return Until($"the name {name} in the field", () => input.m_inputField.Text == name, 10,
                        () => $"the field holds \"{input.m_inputField.Text}\"");
                    yield return Tap(story + ": decide the name", input.m_decideButton!.Owner);
                    // This dialog, not any: on a slow frame the story can open the next name's dialog in the frame this one closes.
                    yield return Until("the name dialog to close", () => !dialog.Owner.IsAlive || !dialog.Owner.ActiveInHierarchy);
                    break;
                case "choice":
                    yield return Tap(story + ": the first choice", runner.selectPanel!.select1st!);
                    break;
                case "introduction":
                    var panel = runner.introPanel!.Owner;
                    yield return Tap(story + ": the unit's introduction", panel.GetComponentInChildren<ComicIntroImage>()!.Owner);
                    yield return Until(story + ": the introduction to go", () => !panel.IsAlive || !panel.ActiveInHierarchy, 10);
                    break;
                default:
                    int logged = runner.logPanel!.entries.Count;
                    yield return Tap(story + ": next page", runner.Owner.Find("UICanvas/TapArea")!);
                    yield return Until(story + " to move on", () => ended() || Runner != runner || runner.logPanel!.entries.Count > logged, 20);
                    break;
            }
        }
        Assert.Empty(queue);
    }

    // ---- the prologue's battle, its story episodes, home ----

    private static BattleBehaviour? Battle => Live<BattleBehaviour>();

    public IEnumerator PrologueBattleToHome()
    {
        On("prologue battle");
        yield return Until("the first wave", () => BattleBehaviour.waveCount == 1);
        // The demo battle's guide says its two words before the commands.
        yield return GuideWord("01_demo_battle");
        yield return GuideWord("01_demo_battle");
        yield return UntilReady("the full-auto toggle", () => Battle is { playerUnit: not null, fullAutoToggle: { } t } && t.Owner.ActiveInHierarchy && t.IsInteractable());
        yield return Look("prologue-battle");
        yield return Tap("prologue battle: full auto", Battle!.fullAutoToggle!.Owner);

        On("download");
        yield return UntilReady("the download question", () => Live<YesNoDialogBehaviour>() != null && SceneManager.ActiveScene.BuildIndex == SceneSystem.LOADING_SCENE, 90);
        yield return Look("download");
        yield return Tap("download: yes", Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
        yield return Until("the first story episode", () => OnScene("StoryScene"), 90);
        yield return PlayStory("episodes", () => OnScene("HomeScene"));
        Assert.Equal(6, User.This()!.progress_value);
    }

    // ---- the first draw ----

    private static GachaBehavior Gacha => GachaBehavior.This!;

    public IEnumerator FirstDraw()
    {
        On("home");
        yield return GuideWord("02_home_to_gacha", "召喚");
        yield return Look("home-guide");
        yield return GuideTap("02_home_to_gacha", "GachaButton", () => HomeBehaviour.This!.Owner.Find("GachaButton")!);

        On("gacha");
        yield return Until("the gacha", () => OnScene("GachaScene"));
        yield return GuideWord("03_gacha");
        var money = Gacha.moneyPanel!;
        yield return GuideTap("03_gacha", "the ten gold draws", () => money.gachaButtons[GachaMoneyPanel.SLOT_GOLD_MULTI]!.Find("GachaButton")!);
        yield return Until("the gold confirmation", () => Live<GachaGoldDialog>() is { } d && !d.Owner.GetComponent<ClipPlayer>()!.IsPlaying);
        yield return Look("gacha-confirm");
        yield return GuideTap("03_gacha", "yes", () => Live<GachaGoldDialog>()!.Owner.Find("Frame/YesButton")!);
        yield return Reveal();
        Assert.Equal(10, Gacha.gachaDrops.Count);

        // The guide waited out the reveal and now points the way home.
        yield return GuideTap("03_gacha", "the back button", () => TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        yield return Until("home", () => OnScene("HomeScene"));
    }

    // ---- the same account again ----

    /// <summary>
    /// The game opened again on the same data folder: the title, then home, answering the terms and the
    /// download should they be asked again; at home the account is as the stand-in holds it.
    /// </summary>
    public IEnumerator LogInAgain()
    {
        yield return LogIn("again");
        yield return Frames(10);
        yield return Look("again-home");
        AssertAsTheServerHolds();
    }

    /// <summary>From home to the quest scene by its button, after the words of a guide that speaks at home.</summary>
    private IEnumerator ToQuests(string part)
    {
        yield return Home(part + ": home");
        // A guide may begin a few frames after home takes touches.
        yield return Frames(30);
        while (Guide is { IsWaitingForPlayer: true, Target: null } g && g.Owner.ActiveSelf)
        {
            yield return GuideWord(g.GuideName);
            yield return Frames(30);
        }
        yield return Tap(part + ": home: the quests", HomeControl("QuestButton"));
        yield return Until("the quest scene", OnQuest);
    }

    private static long Num(System.Text.Json.Nodes.JsonNode? node) =>
        node is null ? 0 : (long)double.Parse(node.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The user unit ids of a team as the stand-in holds it, slot by slot.</summary>
    private long[] HeldTeam(int number) =>
        Server.Player.User["team"]!["team_list"]!.AsArray().OfType<System.Text.Json.Nodes.JsonObject>().Single(t => Num(t["number"]) == number)
            ["user_unit_id_list"]!.AsArray().Select(Num).ToArray();

    /// <summary>The account's tutorial progress, names, teams, units, pictures and items are those the stand-in holds.</summary>
    public void AssertAsTheServerHolds()
    {
        var held = Server.Player.User;
        var user = User.This()!;
        Assert.Equal(Num(held["progress_value"]), user.progress_value);
        Assert.Equal((held["player_name"]!.GetValue<string>(), held["hero_name"]!.GetValue<string>()), (user.player_name, user.hero_name));
        Assert.Equal(held["team"]!["team_list"]!.AsArray().Select(t => (Num(t!["number"]), string.Join(",", t["user_unit_id_list"]!.AsArray().Select(Num)))),
            user.team!.team_list.Select(t => ((long)t.number, string.Join(",", t.user_unit_id_list))));
        Assert.Equal(held["unit"]!["unit_list"]!.AsArray().Select(u => (Num(u!["user_unit_id"]), Num(u["unit_id"]), Num(u["exp"]))).Order(),
            user.unit!.unit_list.Select(u => (u.user_unit_id, (long)u.unit_id, u.exp)).Order());
        Assert.Equal(held["picture"]!["picture_list"]!.AsArray().Select(p => Num(p!["user_picture_id"])).Order(),
            user.picture!.picture_list.Select(p => p.user_picture_id).Order());
        Assert.Equal(held["item"]!["item_list"]!.AsArray().Where(i => Num(i!["num"]) > 0).Select(i => (Num(i!["item_id"]), Num(i["num"]))).Order(),
            user.item!.item_list.Where(i => i.num > 0).Select(i => ((long)i.item_id, (long)i.num)).Order());
    }

    // ---- the quests ----

    private static QuestBehavior Quest => QuestBehavior.This!;

    private static bool OnQuest() => QuestBehavior.This is { IsReady: true } && OnScene("QuestScene");

    /// <summary>The live cells of a quest list, in list order.</summary>
    private static List<T> Cells<T>(bool chapters) where T : Component
    {
        var lists = Quest.questScrollView!;
        var content = chapters ? lists.chapterContent! : lists.episodeContent!;
        // top to bottom as they show: the cells are placed by their entries, not by their order among the content's children
        return content.Owner.Children.Where(c => c.ActiveInHierarchy).OrderByDescending(c => c.RectTransform!.WorldRect.YMax)
            .Select(c => c.GetComponent<T>()).OfType<T>().ToList();
    }

    /// <summary>Taps the cell of a list that shows a record, once the list shows it and takes touches.</summary>
    private IEnumerator TapCell<T>(string step, bool chapters, Func<T, bool> shows) where T : Component
    {
        On(step);
        yield return UntilReady(step, () => Cells<T>(chapters).Any(shows));
        yield return Frames(3);
        yield return Tap(step, Cells<T>(chapters).First(shows).Owner);
    }

    /// <summary>From the quest scene's chapters to an episode of the main story: its chapter, its section, its cell.</summary>
    private IEnumerator OpenEpisode(int chapter, int section, int episode, bool battle)
    {
        // The quest scene comes back on the list the player left: the chapters, the sections or the episodes.
        bool Shows<T>(bool chapters, Func<T, bool> shows) where T : Component => Cells<T>(chapters).Any(shows);
        bool episodes() => battle ? Shows<global::Quest.BattleEpisodeCell>(false, c => c.m_epsdrec?.id == episode)
            : Shows<global::Quest.ComicEpisodeCell>(false, c => c.m_epsdrec?.id == episode);
        bool sections() => Shows<global::Quest.MainSectionCell>(false, c => c.m_sectrec?.id == section);
        bool chapters() => Shows<global::Quest.MainChapterCell>(true, c => c.m_chaprec?.id == chapter);
        bool otherEpisodes() => Shows<global::Quest.BattleEpisodeCell>(false, _ => true) || Shows<global::Quest.ComicEpisodeCell>(false, _ => true);
        bool mainLists() => episodes() || sections() || chapters() || otherEpisodes();
        // Once the tutorial chapter is cleared, the quest scene opened afresh begins on the event tab.
        bool otherTab() => Quest.mainToggle is { IsOn: false } main && main.Owner.ActiveInHierarchy;
        yield return Until("a quest list", () => (mainLists() || otherTab()) && Ready(), 60, SceneState);
        if (!mainLists())
        {
            yield return Tap("quest: the main story's tab", Quest.mainToggle!.Owner);
            yield return Until("the main story's list", () => mainLists() && Ready(), 20, SceneState);
        }
        yield return Frames(3);
        // Another section's episodes: the header's back button climbs to the sections.
        if (!episodes() && !sections() && !chapters())
        {
            yield return HeaderBack($"quest: back from another section to section {section}");
            yield return UntilReady($"section {section} in the list", () => sections() || chapters(), 20);
            yield return Frames(3);
        }
        if (!episodes() && !sections())
            yield return TapCell<global::Quest.MainChapterCell>($"quest: chapter {chapter}", true, c => c.m_chaprec?.id == chapter);
        if (!episodes())
            yield return TapCell<global::Quest.MainSectionCell>($"quest: section {section}", false, c => c.m_sectrec?.id == section);
        if (battle)
            yield return TapCell<global::Quest.BattleEpisodeCell>($"quest: battle episode {episode}", false, c => c.m_epsdrec?.id == episode);
        else
            yield return TapCell<global::Quest.ComicEpisodeCell>($"quest: story episode {episode}", false, c => c.m_epsdrec?.id == episode);
    }

    /// <summary>After the draw, the guides lead to the quests and the third story episode, and back to the quests.</summary>
    public IEnumerator StoryEpisode()
    {
        yield return Home("home: after the draw");
        yield return GuideWord("04_home_to_quest", "任務");
        yield return GuideTap("04_home_to_quest", "QuestButton", () => HomeControl("QuestButton"));
        On("quest");
        yield return Until("the quest scene", OnQuest);
        yield return GuideWord("05_quest");
        yield return Look("quest");
        // The guide points at each list's cell in turn: the chapter, its section, the new episode.
        yield return GuideTap("05_quest", "the first chapter", () => Cell<global::Quest.MainChapterCell>(true, c => c.m_chaprec?.id == FIRST_CHAPTER));
        yield return GuideTap("05_quest", "the first section", () => Cell<global::Quest.MainSectionCell>(false, c => c.m_sectrec?.id == FIRST_SECTION));
        yield return GuideTap("05_quest", "the new story episode", () => Cell<global::Quest.ComicEpisodeCell>(false, c => c.m_epsdrec?.id == FIRST_QUEST_EPISODE));
        yield return Until("the story episode", () => OnScene("StoryScene"));
        yield return PlayStory("story-episode", OnQuest);
        // Back on the chapter's sections, the guide leads on: the new section, its first battle.
        yield return GuideWord("06_quest_from_episode");
        yield return GuideTap("06_quest_from_episode", "the new section", () => Cell<global::Quest.MainSectionCell>(false, c => c.m_sectrec?.id == FORMATION_SECTION));
        yield return GuideTap("06_quest_from_episode", "the first formation episode",
            () => Cell<global::Quest.BattleEpisodeCell>(false, c => c.m_epsdrec?.id == FIRST_FORMATION_EPISODE));
    }

    /// <summary>The cell of a quest list that shows a record.</summary>
    private static SceneObject Cell<T>(bool chapters, Func<T, bool> shows) where T : Component => Cells<T>(chapters).First(shows).Owner;

    public const int FIRST_CHAPTER = 1001;
    public const int FIRST_SECTION = 1001001;
    public const int FORMATION_SECTION = 1001002;
    public const int FIRST_QUEST_EPISODE = 100100103;
    public const int FIRST_FORMATION_EPISODE = 100100201;

    // ---- formation ----

    private static FormationBehaviour Formation => FormationBehaviour.This!;

    private static bool FormationReady() =>
        FormationBehaviour.This is { IsReady: true } f && !f.IsUnitAnimWait() && OnScene("FormationScene");

    /// <summary>
    /// The quest panel on show and at rest: it slides in with its clip, and a click while it moves lands where the
    /// start button was a moment before (on a loaded machine the click comes late and misses).
    /// </summary>
    private static bool QuestPanelIn() =>
        Formation.m_quest is { IsShown: true } quest && quest.m_panelGO!.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    /// <summary>The team's user unit ids, slot by slot.</summary>
    public static long[] Slots() => Formation.Units.Select(u => u.user_unit_id).ToArray();

    /// <summary>The unit the formation put in place of another, and the one it replaced.</summary>
    public (long Out, long In) Changed { get; private set; }

    /// <summary>
    /// The first formation episode's formation: its guide tells what the screen holds and how members change (the
    /// edit button, then a tap on a unit), and points at the start button, whose tap starts the battle.
    /// </summary>
    public IEnumerator FirstFormation()
    {
        On("formation");
        yield return Until("the formation", FormationReady);
        yield return GuideWord("08_formation");
        yield return UntilReady("the quest panel", () => FormationReady() && QuestPanelIn());
        yield return GuideWord("08_formation", "編成", () => Formation.m_quest!.m_panelGO!.Find("EditButton")!);
        yield return Look("formation");
        yield return GuideTap("08_formation", "the start button", () => Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        yield return Until("the battle", () => OnScene("BattleScene"));
        Assert.Equal(FIRST_FORMATION_EPISODE, FormationArgs.episodeID);
    }

    /// <summary>The edit button, a tap on the team's first unit, another unit from the list, and back to the quest panel.</summary>
    private IEnumerator ChangeOneUnit()
    {
        var quest = Formation.m_quest!;
        yield return Tap("formation: edit", quest.m_panelGO!.Find("EditButton")!);
        yield return UntilReady("the edit state", () => FormationReady() && !quest.IsShown);
        // A new player's first team is empty: three units join it from the list, one by one.
        while (Slots().Count(id => id > 0) < 3)
        {
            int empty = Array.IndexOf(Slots(), 0L);
            yield return Tap($"formation: join slot {empty}", Formation.m_formations[empty].joinButtonGO!);
            yield return PickFromList($"slot {empty}", item => Formation.JoinJudge(item) == UnitList.DataState.Normal);
            Assert.True(Slots()[empty] > 0);
        }
        var before = Slots();
        int slot = Array.FindIndex(before, id => id > 0);
        yield return Tap($"formation: the unit in slot {slot}", Formation.m_formations[slot].ddField!.Owner);
        long chosen = 0;
        yield return PickFromList($"slot {slot}", item => !before.Contains(item.user_unit_id) && Formation.ChangeJudge(slot, item) == UnitList.DataState.Normal,
            id => chosen = id);
        Changed = (before[slot], chosen);
        Assert.Equal(Changed.In, Slots()[slot]);
        yield return HeaderBack("formation: back to the quest panel");
        yield return UntilReady("the quest panel", () => FormationReady() && QuestPanelIn());
    }

    /// <summary>In the open unit list, taps the first unit shown that may be chosen, then the decide button.</summary>
    private IEnumerator PickFromList(string slot, Func<UnitListItem, bool> may, Action<long>? picked = null)
    {
        yield return UntilReady("the unit list", () => UnitList.This is { IsActive: true });
        yield return Frames(5);
        var cell = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item is { } item && may(item));
        long id = cell.Item!.user_unit_id;
        picked?.Invoke(id);
        yield return Look("formation-list");
        yield return Tap($"unit list: {id} for {slot}", cell.Owner);
        // A player presses decide once the list has taken the choice and lit the button.
        yield return UntilReady("the decide button to light", () => UnitList.This!.m_decideButtonGO!.GetComponent<Vorn.Engine.Button>() is { } decide && decide.IsInteractable());
        yield return Tap("unit list: decide", UnitList.This!.m_decideButtonGO!);
        yield return UntilReady("the list to close", () => UnitList.This is { IsActive: false } && FormationReady());
        yield return Frames(3);
    }

    private IEnumerator Start(string step)
    {
        // A battle's rolls come from the engine's random source, unseeded in play: seeded here from the step, each
        // battle of the road is the same fight in every run, so the account a part leaves matches the one saved.
        UniformRandom.Seed(SeedOf(step));
        yield return Tap(step, Formation.m_quest!.m_panelGO!.Find("StartButton")!);
        yield return Until("the battle", () => OnScene("BattleScene"));
    }

    // A stable number from the step's name (string.GetHashCode differs between processes).
    private static int SeedOf(string step)
    {
        uint h = 2166136261;
        foreach (var c in step)
            h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }

    // ---- the battle ----

    private static bool WaitsForCommand(BattleBehaviour battle) =>
        battle.GetPhase() is global::Battle.CommandPhase && battle.playerUnit != null;

    /// <summary>The turns the player gave by taps on the HUD, in the last battle fought.</summary>
    public int TurnsByHand { get; private set; }

    /// <summary>
    /// Fights to the result as a player does: a tap on each page of the battle's story, the guide's words, each
    /// unit's first shot on the HUD in the first turn; then full auto when the battle offers it (a tutorial battle
    /// does not: the shots are tapped every turn). Ends when the result's drops have all shown. With a look named,
    /// the HUD is looked at on the first command, and again once full auto is on.
    /// </summary>
    public IEnumerator Fight(string battleName, string? look = null)
    {
        TurnsByHand = 0;
        bool looked = look == null;
        while (true)
        {
            On(battleName);
            string stop = "";
            var battle = Battle;
            yield return Until(battleName + " to wait for the player", () =>
            {
                battle = Battle;
                if (battle?.GetPhase() is global::Battle.LosePhase)
                    throw new InvalidOperationException($"{battleName}: the battle was lost");
                if (battle == null || !EventSystem.Enabled)
                    return false;
                if (Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown))
                    stop = "drops";
                else if (Guide is { IsWaitingForPlayer: true } g && g.Owner.ActiveSelf)
                    stop = "guide";
                // A guide that is still running has its next step to come: the commands wait for it.
                else if (Guide is { } running && running.Owner.ActiveSelf && WaitsForCommand(battle))
                    return false;
                else if (battle.comicBehaviour is { } r && r.Owner.ActiveInHierarchy && r.uiPanel?.Find("TouchPanel") is { ActiveInHierarchy: true } &&
                    (r.promptPanel?.IsShown == true || r.selectPanel?.select1st?.ActiveInHierarchy == true))
                    stop = "story";
                else if (WaitsForCommand(battle))
                    stop = "command";
                else
                    return false;
                return true;
            }, 120);
            yield return Frames(2);
            switch (stop)
            {
                case "drops":
                    yield break;
                case "guide":
                    // A word takes a touch; a pointer, a tap on what it points at through the hole.
                    if (WaitsForTouch(Guide!))
                    {
                        yield return GuideWord(Guide!.GuideName);
                        break;
                    }
                    var guided = Guide!.Target!;
                    var commanded = battle!.playerUnit;
                    yield return GuideTap(Guide!.GuideName, guided.Name, () => Guide!.Target!);
                    yield return Until($"{battleName}: the guided tap on {guided.Name} to do what the guide says", () => Battle is { } b && GuidedTapDone(guided.Name, b, commanded), 20);
                    break;
                case "story":
                    var runner = battle!.comicBehaviour!;
                    if (runner.selectPanel?.select1st is { ActiveInHierarchy: true } choice)
                        yield return Tap(battleName + ": the first choice", choice);
                    else
                        yield return Tap(battleName + ": the story's next page", battle!.comicBehaviour?.uiPanel?.Find("TouchPanel"));
                    yield return Frames(3);
                    break;
                default:
                    if (!looked)
                    {
                        looked = true;
                        yield return Look(look!);
                    }
                    // A guide may have begun to speak meanwhile: its word comes first.
                    yield return Frames(12);
                    if (Guide is { IsWaitingForPlayer: true } late && late.Owner.ActiveSelf || Battle is not { } still || !WaitsForCommand(still))
                        break;
                    var toggle = battle!.fullAutoToggle;
                    if (battle.turnCount > 0 && toggle is { } t && t.Owner.ActiveInHierarchy && t.IsInteractable() && !t.IsOn)
                    {
                        yield return Tap(battleName + ": full auto", t.Owner);
                        yield return Until("full auto on", () => t.IsOn, 5);
                        if (look != null)
                            yield return Look(look + "-full-auto");
                        break;
                    }
                    if (HudCover(battle) is { } cover)
                        throw new InvalidOperationException($"{battleName}: {cover}");
                    var unit = battle.playerUnit;
                    TurnsByHand = Math.Max(TurnsByHand, battle.turnCount + 1);
                    var shot = battle.Owner.Find("ShotA") ?? SceneObject.FindAnywhere("ShotA")!;
                    yield return Tap(battleName + ": the first shot of unit " + unit!.uuid, shot);
                    yield return Until("the next command", () => Battle is not { } b || b.playerUnit != unit || !WaitsForCommand(b) ||
                        Guide is { IsWaitingForPlayer: true, Owner.ActiveSelf: true }, 20,
                        () => $"top at the shot {EventSystem.RaycastTop(ScreenPoints.CenterOf(shot) ?? default)?.Path}; phase {Battle?.GetPhase()?.GetType().Name}, unit {Battle?.playerUnit?.uuid}, shot {shot.Path} interactable {shot.GetComponent<Selectable>()?.IsInteractable()}, input {EventSystem.Enabled}, guide {Guide?.GuideName} {Guide?.Owner.ActiveSelf}");
                    break;
            }
        }
    }

    /// <summary>
    /// Whether a guided tap on a battle control did what its guide says: a boost level bought with a spirit point,
    /// a barrier set aside to graze, the spell cards opened; a shot or a spell card gives the unit its command, and
    /// the next unit's turn comes.
    /// </summary>
    private static bool GuidedTapDone(string control, BattleBehaviour battle, Battle.PlayerUnit? commanded) => control switch
    {
        "BoostButton" => battle.boostLevel == 1 && commanded?.nowSP < 1f,
        "PurgeButton" => commanded?.purgeCount == 1,
        "BarrageToggle" => battle.commandPanel?.spellCardPanel?.Owner.ActiveInHierarchy == true,
        _ => battle.playerUnit != commanded,
    };

    /// <summary>
    /// The menu button or the system panel lying over a player's face, or either, a face or a shown name plate lying
    /// over a unit's figure on the field, while a command waits; or null.
    /// </summary>
    private static string? HudCover(BattleBehaviour battle)
    {
        var faces = (battle.playerPanel?.playerFaces ?? []).Where(f => f.Owner.ActiveInHierarchy).ToList();
        var plates = (battle.effectPlatePanel?.playerEffectPlates ?? []).Where(p => p != null && p.Owner.ChildCount > 0).Select(p => p!.Owner.GetChild(0));
        var units = battle.battleBank.playerUnitList.Concat(battle.battleBank.enemyUnitList)
            .Where(u => u.unitObject is { ActiveInHierarchy: true } && u.skeletalAnime != null).ToList();
        foreach (var control in new[] { battle.menuButton, battle.systemPanel }.Concat(faces.Select(f => f.Owner)).Concat(plates))
        {
            if (control is not { ActiveInHierarchy: true })
                continue;
            var rect = control.RectTransform!.WorldRect;
            foreach (var face in faces)
            {
                if (face.Owner != control && !control.Name.StartsWith("PlayerFace", StringComparison.Ordinal) && face.Owner.RectTransform!.WorldRect.Overlaps(rect))
                    return $"{control.Name} covers {face.Owner.Name} ({face.nameText?.Text})";
            }
            foreach (var unit in units)
            {
                if (DrawnFigures.ScreenBounds(unit.skeletalAnime!) is { } figure && figure.Overlaps(rect))
                    return $"{control.Name} covers the figure of {unit.name} at {figure}";
            }
        }
        return null;
    }

    // ---- the result ----

    private static SceneObject ResultButtons(BattleBehaviour battle) => battle.resultPanel!.Owner.Find("ButtonPanel")!;

    /// <summary>The result: its drops are the reply's, the experience is the player's and the units' gain; then the buttons.</summary>
    public IEnumerator Result(string step, string look = "result")
    {
        On(step);
        var battle = Battle!;
        var dialog = Live<RewardDialogBehaviour>()!;
        var reply = battle.endResponse!;
        Assert.NotEmpty(reply.drop_list);
        Assert.Equal(reply.drop_list.Select(d => (Vorn.Item.GetName(d.object_type, d.object_id), d.object_value.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            dialog.Cells.Select(c => (c.itemName!.Text, c.itemCount!.Text)));
        yield return Look(look + "-drops");
        yield return Tap(step + ": close the drops", dialog.Owner.Find("TouchButton")!);
        yield return UntilReady("the result's buttons", () => ResultButtons(battle).ActiveSelf);
        // The gauges catch up with the experience the win brought.
        yield return Until("the player's gauge", () => battle.userData.exp == User.This()!.exp, 20);
        yield return Frames(30);
        yield return Look(look);
    }

    /// <summary>Leaves the result for the quest scene.</summary>
    public IEnumerator Leave(string step)
    {
        var battle = Battle!;
        yield return Tap(step, ResultButtons(battle).Find("ResultButton")!);
        // The battle's story has its closing pages before the quests come back.
        while (!OnQuest())
        {
            yield return Until("the quest scene or a page of the closing story", () => OnQuest() || (Ready() && StoryPage(battle) != null), 60,
                () => $"runner active {battle.comicBehaviour?.Owner.ActiveInHierarchy}, prompt {battle.comicBehaviour?.promptPanel?.IsShown}, touch {battle.comicBehaviour?.uiPanel?.Find("TouchPanel")?.ActiveInHierarchy}, screen out {SceneSystem.This().IsScreenOut()} fader {SceneSystem.This().FaderAlpha}; " + SceneState());
            if (!OnQuest())
            {
                yield return Tap(step + ": the closing story's next page", StoryPage(battle));
                yield return Frames(3);
            }
        }
        yield return UntilReady("the quest scene to take touches", OnQuest);
    }

    /// <summary>The touch panel of the battle's story while a page waits for a tap, or null.</summary>
    private static SceneObject? StoryPage(BattleBehaviour battle) =>
        battle.Owner.IsAlive && battle.comicBehaviour is { } r && r.Owner.ActiveInHierarchy && r.promptPanel?.IsShown == true &&
        r.uiPanel?.Find("TouchPanel") is { ActiveInHierarchy: true } touch ? touch : null;

    /// <summary>What each tutorial battle's guide teaches: a phrase of its lesson, by episode.</summary>
    public static readonly Dictionary<int, string> LESSONS = new()
    {
        [100100201] = "改變攻擊目標",
        [100100202] = "點擊「增幅」",
        [100100203] = "全部打破後敵人會暈眩",
        [100100301] = "後援夥伴",
        [100100302] = "發動第一張符卡",
        [100100303] = "冷卻",
        [100100401] = "弱點",
        [100100402] = "轉為擦彈",
        [100100403] = "湖上冰精",
    };

    /// <summary>The guide of the battle just fought taught its episode's lesson.</summary>
    private void AssertLesson(int episode, int heardBefore)
    {
        var said = GuideSaid.Skip(heardBefore).ToList();
        Assert.True(said.Any(s => s.Contains(LESSONS[episode], StringComparison.Ordinal)),
            $"the guide of episode {episode} does not teach \"{LESSONS[episode]}\"; it said: {string.Join(" / ", said)}");
    }

    /// <summary>The first formation battle fought to its result, then left.</summary>
    public IEnumerator FirstBattle()
    {
        int heard = GuideSaid.Count;
        yield return Fight("battle", look: "battle");
        AssertLesson(FIRST_FORMATION_EPISODE, heard);
        Assert.True(TurnsByHand >= 1);
        yield return Result("result");
        Assert.False(ResultButtons(Battle!).Find("RetryPanel")!.ActiveSelf);
        yield return Leave("result: leave");
    }

    /// <summary>The tutorial chapter's other formation episodes, section by section, each with a battle of its own.</summary>
    public static readonly (int Section, int Episode)[] TUTORIAL_BATTLES =
    [
        (1001002, 100100202), (1001002, 100100203), (1001003, 100100301), (1001003, 100100302), (1001003, 100100303),
        (1001004, 100100401), (1001004, 100100402), (1001004, 100100403),
    ];

    /// <summary>
    /// The tutorial battles a new player fights one after another: each unit's first shot tapped every turn (the
    /// system panel with the auto switches is not offered there), the result, and back to the quests.
    /// </summary>
    public IEnumerator TutorialBattles(int from, int to)
    {
        foreach (var (section, episode) in TUTORIAL_BATTLES[from..to])
        {
            yield return OpenEpisode(FIRST_CHAPTER, section, episode, battle: true);
            On($"formation {episode}");
            yield return UntilReady("the quest panel", () => FormationReady() && QuestPanelIn());
            yield return Start($"formation {episode}: start");
            int heard = GuideSaid.Count;
            yield return Fight($"battle {episode}");
            AssertLesson(episode, heard);
            Assert.False(Battle!.fullAutoToggle!.Owner.ActiveInHierarchy, $"battle {episode} offers full auto");
            Assert.True(TurnsByHand >= 1);
            yield return Result($"result {episode}");
            Assert.False(ResultButtons(Battle!).Find("RetryPanel")!.ActiveSelf);
            yield return Leave($"result {episode}: leave");
        }
    }

    public const int LAST_SECTION = 1001005;
    public const int CHAPTER_END_EPISODE = 100100501;
    public const int ORDINARY_EPISODE = 100100502;

    /// <summary>The story episode after the tutorial battles, read to its end.</summary>
    public IEnumerator ChapterEndStory()
    {
        yield return OpenEpisode(FIRST_CHAPTER, LAST_SECTION, CHAPTER_END_EPISODE, battle: false);
        yield return Until("the story episode", () => OnScene("StoryScene"));
        yield return PlayStory("chapter-end-story", OnQuest);
    }

    /// <summary>
    /// The first ordinary battle: one unit of the team changed for another, the first turn by taps on the HUD, the
    /// rest on full auto by its toggle on the system panel; the result, and back to the quests.
    /// </summary>
    public IEnumerator OrdinaryBattle()
    {
        yield return OpenEpisode(FIRST_CHAPTER, LAST_SECTION, ORDINARY_EPISODE, battle: true);
        On("ordinary formation");
        yield return UntilReady("the quest panel", () => FormationReady() && QuestPanelIn());
        yield return ChangeOneUnit();
        yield return Start("ordinary formation: start");
        yield return Fight("ordinary battle", look: "ordinary-battle");
        Assert.Equal(1, TurnsByHand);
        Assert.True(Battle!.fullAutoToggle!.IsOn);
        yield return Result("ordinary result");
        Assert.False(ResultButtons(Battle!).Find("RetryPanel")!.ActiveSelf);
        yield return Leave("ordinary result: leave");
    }

    /// <summary>The cleared ordinary episode again: its battle on full auto, then a retry from the result, then back to the quests.</summary>
    public IEnumerator Retry()
    {
        yield return OpenEpisode(FIRST_CHAPTER, LAST_SECTION, ORDINARY_EPISODE, battle: true);
        On("formation again");
        yield return UntilReady("the formation", () => FormationReady() && QuestPanelIn());
        // The formation keeps the team as the ordinary battle's change left it, as the stand-in holds it.
        Assert.Equal(HeldTeam(Formation.ActiveTeamNumber), Slots());
        if (Changed.In != 0)
            Assert.Contains(Changed.In, Slots());
        yield return Start("formation again: start");
        yield return Fight("battle again");
        // Full auto is kept from the last battle: no turn waits for a tap.
        Assert.Equal(0, TurnsByHand);
        yield return Result("result again");
        var retry = ResultButtons(Battle!).Find("RetryPanel")!;
        Assert.True(retry.ActiveSelf);
        yield return Tap("result: retry", retry.Find("RetryButton")!);
        yield return Until("the battle to start again", () => Battle?.GetPhase() is global::Battle.LoadComicPhase or global::Battle.PlayComicPhase || BattleBehaviour.waveCount == 0, 20);
        yield return Fight("retried battle");
        yield return Result("retried result", look: "retried-result");
        yield return Leave("retried result: leave");
    }
}
