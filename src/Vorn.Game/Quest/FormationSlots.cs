/*
 * Runs the parts around the formation's slots: the touch fields, the status plates, the quest
 * panel and the detail cards. Touches and buttons only pass a slot index to
 * FormationBehaviour.This, which changes the team; the components here fill their labels from
 * User.This() and MasterDB.This(). Plates and cards both look their unit up through
 * FormationUnitStatus.SlotUnit, and both clear themselves when it finds none. FormationQuest needs
 * an order of calls: Initialize, then LoadBattle run to its end, then Show. Icons arrive through
 * callbacks, so late or missing answers are handled where they land.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The touch area over a slot's unit: a drag carries the unit from slot to slot (it swaps with each slot it
/// enters), a tap opens the change list. A support slot neither drags nor is entered; a tap on it explains why.
/// </summary>
public sealed class FormationUnitDragAndDrop : VornButtonHold, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Both names hold the same clip, so a carried unit goes on idling; a separate catch pose needs
    /// only the second constant changed.
    /// </summary>
    public const string UNIT_NORMAL_ANIMATION = "idle";
    public const string UNIT_CATCH_ANIMATION = "idle";
    /// <summary>
    /// Measured in the drag field's own units, where the field is 300 high, and added before the
    /// point is turned into world space, so the distance scales with the canvas.
    /// </summary>
    public const float UNIT_CATCH_TOUCH_OFFSET_Y = -140;
    public const string CATCH_SE = "Assets/Vorn/Sounds/SE/System/12.ogg";
    public const string DROP_SE = "Assets/Vorn/Sounds/SE/System/13.ogg";

    /// <summary>
    /// The slot this field stands for. It is the only link to the slot, and must equal the field's
    /// place in the screen's m_formations.
    /// </summary>
    public int m_index;
    /// <summary>The invisible graphic that catches the touches of the slot.</summary>
    public UIImage? m_cast;

    /// <summary>
    /// Set only from a successful OnBeginDrag to OnEndDrag, and only on the field where the drag
    /// began. The other handlers read it as the sign that this field is carrying a unit.
    /// </summary>
    [NotCopied] private SceneObject? m_catchUnit;

    public int Index => m_index;

    /// <summary>
    /// Turns off both the handler and the graphic's raycast target. With the handler alone
    /// disabled, the transparent graphic would still take the touches over its area.
    /// </summary>
    public void SetEnable(bool enable)
    {
        Enabled = enable;
        if (m_cast != null)
            m_cast.RaycastTarget = enable;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // The timer stops before any of the early returns, so a drag that starts on a support slot
        // or an empty one cannot turn into a hold either.
        StopTimer();
        var screen = FormationBehaviour.This;
        if (screen is null || screen.IsNPC(m_index))
            return;
        // DragUnit gives the model to carry. On null nothing has been changed yet, and OnDrag and
        // OnEndDrag then do nothing for this gesture.
        m_catchUnit = screen.DragUnit(m_index);
        if (m_catchUnit == null)
            return;
        SoundSystem.This().PlaySE(CATCH_SE);
        // The model is placed once here, so it is at the finger from the first moment and does not
        // wait for the next drag event.
        Follow(e.Position);
        SetAnimation(m_catchUnit, UNIT_CATCH_ANIMATION);
        screen.JoinOff(true);
        screen.UnitDrugging(true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_catchUnit != null)
            Follow(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        var screen = FormationBehaviour.This;
        if (m_catchUnit != null && screen is not null)
        {
            SoundSystem.This().PlaySE(DROP_SE);
            SetAnimation(m_catchUnit, UNIT_NORMAL_ANIMATION);
            // Zero is the origin of whatever stand the model hangs under at release, so it settles
            // on that stand and loses the offset it had while following the finger.
            m_catchUnit.Transform.LocalPosition = Vector3.Zero;
            screen.Idle();
            screen.UnitDrugging(false);
        }
        // Cleared even when the screen is gone, since a value left behind would make
        // OnPointerClick ignore later taps on this slot.
        m_catchUnit = null;
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        // This runs on the field being entered, whose own m_catchUnit is not the carried one, so
        // the screen is asked whether a drag is on. A drag from slot 0 across 1 to 2 calls
        // DragMoveUnit(1) and then DragMoveUnit(2).
        var screen = FormationBehaviour.This;
        if (screen is { IsUnitDragging: true } && !screen.IsNPC(m_index))
            screen.DragMoveUnit(m_index);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        // The base click is not called, so handlers bound to the button's own click are not run
        // from here. The support check comes first, and its slot gives the message only.
        var screen = FormationBehaviour.This;
        if (screen is null)
            return;
        if (screen.IsNPC(m_index))
        {
            PopupSystem.This().CreateMessage(CommonStrings.FORMATION_NPC_CLICK_MESSAGE, true);
            return;
        }
        // A click that arrives while the unit is still being carried belongs to the drag and must
        // not open the change list.
        if (m_catchUnit == null)
            screen.OnChangeClick(m_index);
    }

    /// <summary>The carried model hangs a little below the finger, in the drag field's own space.</summary>
    private void Follow(Vector2 screenPoint)
    {
        // All three are needed to place the model: the unit, a rect to measure in, and the
        // screen's camera. Without one of them the model stays where it is.
        if (m_catchUnit == null || Owner.Transform is not RectTransform rt || FormationBehaviour.This?.Camera is not { } camera)
            return;
        if (!rt.ScreenPointToLocalPoint(screenPoint, out var local))
            return;
        local.Y += UNIT_CATCH_TOUCH_OFFSET_Y;
        // The path is screen point to field space, offset, out again through the field's matrix,
        // and then through the camera to the world. The matrix's result is used as a screen point,
        // which holds only while the canvas is laid out in screen units.
        var onScreen = Vector3.Transform(new Vector3(local, 0), rt.WorldMatrix);
        var world = camera.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, 0));
        // Depth is set to 0, not taken from the camera's answer, so the model stays in the plane
        // of the stands.
        m_catchUnit.Transform.Position = new Vector3(world.X, world.Y, 0);
    }

    private static void SetAnimation(SceneObject model, string animation)
    {
        // A model whose skeleton is missing or not ready is passed over, and the animation is not
        // asked for again later.
        if (model.GetComponentInChildren<SkeletalModel>() is { } skeleton && skeleton.IsReady)
            skeleton.SetAnimation(0, animation, true);
    }
}

/// <summary>The plate under a slot's unit: role, level (orange at the top of its curve), rarity, motivation or the support marker.</summary>
public sealed class FormationUnitStatus : Behaviour
{
    public const string LEVEL_COLOR = "#426579";
    public const string LEVEL_MAX_COLOR = "#FF8C00";
    /// <summary>
    /// Indexed by motivation rank. SetUnit clamps the rank first, so 5 reads the last name and -1
    /// the first.
    /// </summary>
    public static readonly string[] MOTIVATION_NAMES = ["過度", "疲勞", "普通", "良好"];

    public Label? m_role;
    public Label? m_level;
    public Label? m_levelValue;
    public Label? m_rare;
    public SceneObject? m_npcGO;
    public Label? m_motivation;
    public SceneObject? m_plateGO;

    [NotCopied] private Color m_levelColor = Color.FromHex(LEVEL_COLOR);
    [NotCopied] private Color m_levelMaxColor = Color.FromHex(LEVEL_MAX_COLOR);

    /// <summary>
    /// Is 0 when the slot is empty and also when no motivation row was found, so 0 alone does not
    /// tell that a unit is there.
    /// </summary>
    public int MotivationRank { get; private set; }

    public void Initialize()
    {
        m_levelColor = Color.FromHex(LEVEL_COLOR);
        m_levelMaxColor = Color.FromHex(LEVEL_MAX_COLOR);
    }

    /// <summary>The user unit a slot shows and its master row; null when either is not there.</summary>
    public static (UserData.UserUnit Unit, UnitRecord Record)? SlotUnit(long user_unit_id)
    {
        // Ids of 0 or less mean an empty slot and are not looked up. A unit the user has but the
        // master data lacks also gives null, so callers get both halves or nothing.
        var unit = user_unit_id > 0 ? User.This()?.unit?.Find(user_unit_id) : null;
        var record = unit is null ? null : MasterDB.This().Unit?.Find(unit.unit_id);
        return unit is null || record is null ? null : (unit, record);
    }

    public void SetUnit(long user_unit_id)
    {
        // The pattern fails on null and otherwise names the two halves, so an empty slot and an
        // unknown unit both end in a cleared plate.
        if (SlotUnit(user_unit_id) is not var (unit, record))
        {
            RemoveUnit();
            return;
        }
        var db = MasterDB.This();
        // The last row of the unit's experience curve gives its top level. With a last row of 80,
        // level 80 is orange and 79 is not; without a curve the normal colour is used.
        var cap = db.UnitExp?.Last(record.exp_id);
        MotivationRank = db.UnitMotivation?.FindMotivation(unit.real_motivation)?.motivation_rank ?? 0;
        var colour = cap is not null && unit.level == cap.level ? m_levelMaxColor : m_levelColor;
        if (m_level != null)
            m_level.Color = colour;
        if (m_levelValue != null)
        {
            m_levelValue.Color = colour;
            m_levelValue.Text = unit.level.ToString(CultureInfo.InvariantCulture);
        }
        Set(m_role, RoleName(record.role));
        Set(m_rare, Stars(unit.rare));
        // The marker and the motivation label occupy the same spot, so exactly one of them is made
        // active.
        m_npcGO?.SetActive(unit.is_npc);
        m_motivation?.Owner.SetActive(!unit.is_npc);
        Set(m_motivation, MOTIVATION_NAMES[Math.Clamp(MotivationRank, 0, MOTIVATION_NAMES.Length - 1)]);
        // The plate is shown last, when its texts and colours are already those of the new unit.
        m_plateGO?.SetActive(true);
    }

    /// <summary>
    /// Also the way out of SetUnit for an empty slot. The motivation text is left as it was, which
    /// does not show because the plate is hidden and SetUnit writes it again.
    /// </summary>
    public void RemoveUnit()
    {
        Set(m_levelValue, "");
        Set(m_role, "");
        Set(m_rare, "");
        m_npcGO?.SetActive(false);
        MotivationRank = 0;
        m_plateGO?.SetActive(false);
    }

    /// <summary>A rarity as a row of stars, at most five.</summary>
    public static string Stars(int rare) => new('★', Math.Clamp(rare, 0, 5));

    /// <summary>
    /// Role 3 is looked up as ROLE_3_NAME. When the table or the row is missing the number itself
    /// is returned, so the label is not blank.
    /// </summary>
    public static string RoleName(int role) =>
        MasterDB.This().CommonString?.Find("ROLE_" + role.ToString(CultureInfo.InvariantCulture) + "_NAME")?.value
        ?? role.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

/// <summary>
/// The quest panel beside the team: the quest's title and difficulty, and two pages: the stage (the challenge
/// stars earned and what the battle can drop) and the strategy (the roles, elements and skills that do well
/// there); then the edit button and the start button. The panel shows only once every icon has answered.
/// </summary>
public sealed class FormationQuest : Behaviour
{
    public const string ROLE_ICON_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Role/icon_chara_type_{0}.png";
    public const string ELEMENT_ICON_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Element/Type_Icon_{0}.png";
    public const string SKILL_ICON_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Skill/{0}.png";
    public const string ROLE_NAME_KEY_FORMAT = "ROLE_{0}_NAME";
    public const string ELEMENT_NAME_KEY_FORMAT = "ELEMENT_{0}_NAME";
    /// <summary>
    /// These three must match the clip names that BuildQuestPanel attaches to the panel.
    /// </summary>
    public const string FORMATION_QUEST_FIRST_IN_ANIMATION = "FormationQuestFirstIn";
    public const string FORMATION_QUEST_IN_ANIMATION = "FormationQuestIn";
    public const string FORMATION_QUEST_OUT_ANIMATION = "FormationQuestOut";
    public const string QUEST_CHALLENGE_DIALOG_PATH = QuestChallengeDialog.TEMPLATE_PATH;
    public static readonly string[] DIFFICULTY_NAMES = ["NORMAL", "HARD", "LUNATIC"];

    public SceneObject? m_panelGO;
    public Label? m_titleText;
    public SceneObject? m_extraGO;
    public SceneObject? m_difficultyGO;
    public Label? m_difficultyText;
    public SceneObject? m_stagePageGO;
    public RectTransform? m_stageContentsRT;
    public SceneObject? m_challengeGO;
    public SceneObject?[] m_starGOs = new SceneObject?[3];
    /// <summary>The empty stars, each hidden while its earned star shows.</summary>
    public SceneObject?[] m_emptyStarGOs = new SceneObject?[3];
    /// <summary>
    /// Template and first cell in one: LoadBattle fills it with the first drop and copies it for
    /// the rest.
    /// </summary>
    public SceneObject? m_dropCellGO;
    public SceneObject? m_strategyPageGO;
    public RectTransform? m_strategyContentsRT;
    public FormationQuestStrategyItem?[] m_roles = new FormationQuestStrategyItem?[3];
    public FormationQuestStrategyItem?[] m_elements = new FormationQuestStrategyItem?[3];
    public FormationQuestStrategyItem?[] m_skills = new FormationQuestStrategyItem?[3];

    /// <summary>
    /// Chooses the entrance: true until the first Show has played the longer-named first clip, then
    /// false until Initialize runs again.
    /// </summary>
    [NotCopied] private bool m_isFirst = true;
    /// <summary>
    /// Set at the very end of LoadBattle. While it is false both Show and Hide do nothing.
    /// </summary>
    [NotCopied] private bool m_doShow;
    /// <summary>
    /// A single request for a layout rebuild, raised by a page change and used up by the next
    /// Update.
    /// </summary>
    [NotCopied] private bool m_doUpdate;
    [NotCopied] private RectTransform? m_contentsRT;
    [NotCopied] private readonly List<int> m_challengeList = [];
    /// <summary>
    /// The number of icon requests not yet answered. It is raised just before each request, so an
    /// answer given at once, as for a drop without an icon path, is already counted.
    /// </summary>
    [NotCopied] private int m_outstanding;

    public bool IsShown => m_panelGO?.ActiveSelf == true;

    /// <summary>The drop cells filled, in the order they show.</summary>
    public IReadOnlyList<FormationQuestDropCell> DropCells =>
        m_dropCellGO?.Parent?.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<FormationQuestDropCell>()).OfType<FormationQuestDropCell>().ToList() ?? [];

    public IReadOnlyList<int> ChallengeList => m_challengeList;

    /// <summary>
    /// Belongs before LoadBattle: run afterwards, it would clear m_doShow and the loaded panel
    /// could not be shown.
    /// </summary>
    public void Initialize()
    {
        m_isFirst = true;
        m_doShow = false;
        m_doUpdate = true;
        m_panelGO?.SetActive(false);
    }

    /// <summary>Title, extra label and difficulty, the stars, the drops and the hints of the quest being prepared.</summary>
    public IEnumerator LoadBattle()
    {
        var db = MasterDB.This();
        m_outstanding = 0;
        // An episode id below 1 means the quest is not an episode. With a daily stage id of 7 the
        // title comes from stage 7; with neither id it is empty. Such quests have no extra label
        // and no difficulty.
        if (FormationArgs.episodeID < 1)
        {
            Set(m_titleText, FormationArgs.dailyQuestStageID >= 1 ? db.DailyQuestStage?.Find(FormationArgs.dailyQuestStageID)?.title ?? "" : "");
            m_extraGO?.SetActive(false);
            m_difficultyGO?.SetActive(false);
        }
        else
        {
            var episode = db.Episode?.Find(FormationArgs.episodeID);
            Set(m_titleText, episode?.title ?? "");
            // A missing episode or section makes the comparison false, so the label shows only
            // where the section's mode is known to be 1.
            bool extra = episode is { section_id: >= 1 } && db.Section?.Find(episode.section_id)?.mode == 1;
            m_extraGO?.SetActive(extra);
            m_difficultyGO?.SetActive(true);
            Set(m_difficultyText, DIFFICULTY_NAMES[Math.Clamp(FormationArgs.difficulty, 0, DIFFICULTY_NAMES.Length - 1)]);
        }
        // May be null. The code below then takes it as no challenges, no drops and three empty
        // hints of each kind, and the title still shows.
        var battle = db.Battle?.Find(FormationArgs.battleID);

        m_challengeList.Clear();
        // Stars need both an episode and a battle with a challenge id, so daily quests hide the
        // whole challenge row.
        if (FormationArgs.episodeID < 1 || battle is not { challenge_id: >= 1 })
        {
            m_challengeGO?.SetActive(false);
        }
        else
        {
            // Without play data the list stays empty, and ChallengeStars.Show is still called so
            // that the stars agree with it.
            if (User.This()?.FindQuestPlayData(FormationArgs.episodeID) is { } play)
                m_challengeList.AddRange(QuestChallengeDialog.Met(play, FormationArgs.difficulty));
            m_challengeGO?.SetActive(true);
            ChallengeStars.Show(m_starGOs, m_emptyStarGOs, m_challengeList);
        }

        if (m_dropCellGO != null)
        {
            m_dropCellGO.SetActive(false);
            var drops = battle is null ? [] : Quest.DropInfoDialog.DropsOf(battle.id);
            for (int i = 0; i < drops.Count; i++)
            {
                var drop = drops[i];
                // Copies go under the template's parent, where the grid group lays them out. Three
                // drops use the template and two copies. A copy starts out with the first drop's
                // content, and SetObject replaces it.
                var cellGO = i == 0 ? m_dropCellGO : SceneObject.Instantiate(m_dropCellGO, m_dropCellGO.Parent);
                cellGO.SetActive(true);
                m_outstanding++;
                cellGO.GetComponent<FormationQuestDropCell>()?.SetObject(drop.object_type, drop.object_id, () => m_outstanding--);
            }
        }

        // Zeros stand in for a missing battle because a value below 1 is what the hint code takes
        // as nothing to show.
        int[] roles = battle is null ? [0, 0, 0] : [battle.advantageous_role1, battle.advantageous_role2, battle.advantageous_role3];
        int[] elements = battle is null ? [0, 0, 0] : [battle.advantageous_element1, battle.advantageous_element2, battle.advantageous_element3];
        int[] skills = battle is null ? [0, 0, 0] : [battle.advantageous_skill_info1_id, battle.advantageous_skill_info2_id, battle.advantageous_skill_info3_id];
        for (int i = 0; i < 3; i++)
        {
            Hint(m_roles[i], roles[i], ROLE_ICON_IMAGE_PATH_FORMAT, CommonName(ROLE_NAME_KEY_FORMAT, roles[i]));
            Hint(m_elements[i], elements[i], ELEMENT_ICON_IMAGE_PATH_FORMAT, CommonName(ELEMENT_NAME_KEY_FORMAT, elements[i]));
            // Skills do not go through Hint: their icon is named by the row's icon_filename and
            // not by the id, and their name comes from the same row.
            var info = skills[i] >= 1 ? db.SkillInfo?.Find(skills[i]) : null;
            if (m_skills[i] is { } item)
            {
                if (info is null)
                {
                    // An id of 0 is a normal empty hint and passes quietly; an id with no row
                    // behind it is reported. Both hide the item.
                    if (skills[i] >= 1)
                        Log.Warning("formation: no skill info " + skills[i].ToString(CultureInfo.InvariantCulture));
                    item.Empty();
                }
                else
                {
                    m_outstanding++;
                    item.Load(string.Format(CultureInfo.InvariantCulture, SKILL_ICON_IMAGE_PATH_FORMAT, info.icon_filename), info.name ?? "", () => m_outstanding--);
                }
            }
        }

        // Waits frame by frame until the icons have answered; if they all answered at once it does
        // not wait. Each counted request must call back exactly once, or this loop does not end
        // and the panel stays hidden.
        while (m_outstanding > 0)
            yield return null;
        // Every load opens on the stage page, and this also asks for the layout rebuild that the
        // new cells need. Only then is the panel allowed to show.
        OnChangeStagePage();
        m_doShow = true;
    }

    /// <summary>
    /// Fills one role or element hint. A value below 1 hides the item and is not counted; a value
    /// of 2 is put into the path format and counted until its icon answers.
    /// </summary>
    private void Hint(FormationQuestStrategyItem? item, int value, string iconFormat, string name)
    {
        if (item == null)
            return;
        if (value < 1)
        {
            item.Empty();
            return;
        }
        m_outstanding++;
        item.Load(string.Format(CultureInfo.InvariantCulture, iconFormat, value), name, () => m_outstanding--);
    }

    /// <summary>
    /// Gives an empty text for no value and for a missing string, where
    /// FormationUnitStatus.RoleName would give the number.
    /// </summary>
    private static string CommonName(string format, int value) =>
        value < 1 ? "" : MasterDB.This().CommonString?.Find(string.Format(CultureInfo.InvariantCulture, format, value))?.value ?? "";

    protected override void Update()
    {
        if (!m_doUpdate)
            return;
        // The flag drops before the rebuild, and several page changes in one frame lead to one
        // rebuild, of the page chosen last.
        m_doUpdate = false;
        if (m_contentsRT != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_contentsRT);
    }

    public void OnChangeStagePage() => ShowPage(stage: true);

    public void OnChangeStrategyPage() => ShowPage(stage: false);

    private void ShowPage(bool stage)
    {
        m_stagePageGO?.SetActive(stage);
        m_strategyPageGO?.SetActive(!stage);
        m_contentsRT = stage ? m_stageContentsRT : m_strategyContentsRT;
        // The rebuild is left to Update, when the page has already been made active.
        m_doUpdate = true;
    }

    public void Show()
    {
        // Calls before loading has ended, or while the panel is already up, have no effect, so
        // callers may repeat them.
        if (!m_doShow || m_panelGO == null || m_panelGO.ActiveSelf)
            return;
        m_panelGO.SetActive(true);
        if (m_isFirst)
        {
            VornUI.Play(m_panelGO, FORMATION_QUEST_FIRST_IN_ANIMATION);
            m_isFirst = false;
            return;
        }
        // Stars and glow go back to rest before the clip starts. The first entrance leaves this
        // out, as nothing has played on them yet.
        ResetStageStars();
        VornUI.Play(m_panelGO, FORMATION_QUEST_IN_ANIMATION);
    }

    public void Hide(bool isSceneOut)
    {
        if (!m_doShow || m_panelGO == null || !m_panelGO.ActiveSelf)
            return;
        var panel = m_panelGO;
        // The panel must stay active while its clip runs, so it is switched off only in the clip's
        // callback. By then it may be destroyed, hence IsAlive. When the whole scene is leaving it
        // is not switched off at all.
        VornUI.Play(panel, FORMATION_QUEST_OUT_ANIMATION, () =>
        {
            if (!isSceneOut && panel.IsAlive)
                panel.SetActive(false);
        });
    }

    /// <summary>The earned stars shown again at rest, their highlight put back for the next entrance.</summary>
    public void ResetStageStars()
    {
        ChallengeStars.Show(m_starGOs, m_emptyStarGOs, m_challengeList);
        foreach (var star in m_starGOs)
        {
            if (star is null)
                continue;
            star.Transform.LocalScale = Vector3.One;
            if (star.GetComponent<UIImage>() is { } image)
                image.Color = Color.White;
            // The highlight is an optional child found by its name. It goes back to a scale of 1.2
            // and to white with alpha 0, so it is there but unseen until a clip raises it.
            if (star.Find("Onadd") is { } onadd)
            {
                onadd.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
                if (onadd.GetComponent<UIImage>() is { } glow)
                    glow.Color = new Color(1, 1, 1, 0);
            }
        }
    }

    /// <summary>The three challenges of the battle about to start, with the stars earned at its difficulty.</summary>
    public void OnQuestChallengeDialogOpen()
    {
        var episode = MasterDB.This().Episode?.Find(FormationArgs.episodeID);
        if (episode is null)
            return;
        // The value is taken now, so the dialog shows the difficulty of the moment it was asked
        // for even if it arrives after FormationArgs has changed.
        int difficulty = FormationArgs.difficulty;
        PopupSystem.This().CreateDialog(QUEST_CHALLENGE_DIALOG_PATH,
            dialog => dialog?.GetComponent<QuestChallengeDialog>()?.UpdateContents(episode, difficulty), false);
    }

    public void OnEditMode() => FormationBehaviour.This?.QuestToEdit();

    public void OnStartClick() => FormationBehaviour.This?.OnStartClick();

    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

/// <summary>One object the battle can drop: its icon; a tap tells what it is.</summary>
public sealed class FormationQuestDropCell : Behaviour
{
    public UIImage? m_image;
    public int m_object_type;
    public int m_object_id;

    /// <summary>
    /// Shows one drop and answers through the callback once, with art or without. The icon is off
    /// until then, so a copied cell does not show the picture it was copied with.
    /// </summary>
    public void SetObject(int objectType, int objectId, Action callback)
    {
        m_object_type = objectType;
        m_object_id = objectId;
        if (m_image != null)
            m_image.Enabled = false;
        string name = Vorn.Item.GetName(objectType, objectId);
        void Show(Sprite? sprite)
        {
            // Without its art the icon is a placeholder that names the drop, so the cell still says what drops.
            if (m_image is { IsDestroyed: false })
            {
                m_image.Sprite = sprite ?? Sprite.Placeholder(name);
                m_image.Enabled = true;
            }
            // Runs even when the image has been destroyed, because LoadBattle is counting the
            // answers and not the pictures.
            callback();
        }
        // Without a path there is nothing to load, and Show runs at once, inside this call.
        var path = Vorn.Item.GetIconPath(objectType, objectId);
        if (string.IsNullOrEmpty(path))
            Show(null);
        else
            FileSystem.This().LoadStart<Sprite>(path, Show);
    }

    /// <summary>
    /// Passes on the sprite the cell shows now, so a drop without art opens its details with the
    /// same placeholder.
    /// </summary>
    public void OnClick() =>
        ItemDetails.Show(m_image?.Sprite, Vorn.Item.GetName(m_object_type, m_object_id), Vorn.Item.GetDesc(m_object_type, m_object_id), -1, null);
}

/// <summary>One strategy hint: an icon and its name; the name stays when the icon cannot be had.</summary>
public sealed class FormationQuestStrategyItem : Behaviour
{
    public UIImage? m_iconImage;
    public Label? m_nameText;

    public void Load(string path, string name, Action callback)
    {
        // The name is set before the icon is asked for, and a failed icon just stays off. A drop
        // cell has no label, which is why it uses a named placeholder instead.
        if (m_nameText != null)
            m_nameText.Text = name;
        if (m_iconImage != null)
            m_iconImage.Enabled = false;
        Owner.SetActive(true);
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (sprite != null && m_iconImage is { IsDestroyed: false })
            {
                m_iconImage.Sprite = sprite;
                m_iconImage.Enabled = true;
            }
            // Called for a missing icon too, so that the quest panel's wait can end.
            callback();
        });
    }

    public void Empty() => Owner.SetActive(false);
}

/// <summary>
/// A slot's card in the details view: thumbnail, role, level, name, cost, power, rarity, and the spell-card
/// pictures the unit wears, shown in turn. A tap changes the unit, a hold opens its details, a tap on the
/// picture opens its equipment.
/// </summary>
public sealed class FormationUnitDetails : Behaviour
{
    /// <summary>
    /// The numbers are padded with zeros: unit 12 in costume 3 reads from folder 0012/03.
    /// </summary>
    public const string UNIT_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Large.png";
    public const string LEVEL_TEXT_FORMAT = "Lv.{0}";
    public const string PICTURE_PATH_FORMAT = "Assets/Vorn/Pictures/{0}/EfudaSmall.png";
    /// <summary>
    /// Seconds. With two or more pictures each turn takes about 3.0 + 0.3 + 0.3 = 3.6, plus the
    /// frames spent between steps and any wait for an image.
    /// </summary>
    public const float EQUIP_PICTURE_ACTIVE_TIME = 3.0f;
    public const float EQUIP_PICTURE_FADEOUT_TIME = 0.3f;
    public const float EQUIP_PICTURE_FADEIN_TIME = 0.3f;

    public SceneObject? m_cardGO;
    public UIImage? m_thumbnail;
    public Label? m_role;
    public Label? m_level;
    public Label? m_name;
    public Label? m_cost;
    public Label? m_power;
    public Label? m_rare;
    public CanvasGroup? m_pictureCG;
    public UIImage? m_picture;
    public Label? m_pictureRare;
    public int m_index;

    [NotCopied] private EquipInfo? m_equip;
    /// <summary>
    /// The id of the unit the card is meant to show, 0 for none. Thumbnail answers are compared
    /// with it to tell late ones from current ones.
    /// </summary>
    [NotCopied] private long m_shown;

    public void Initialize(int index) => m_index = index;

    public void SetUnit(long user_unit_id)
    {
        if (FormationUnitStatus.SlotUnit(user_unit_id) is not var (unit, record))
        {
            RemoveUnit();
            return;
        }
        // Set before the thumbnail is requested, since an answer given at once is already checked
        // against it.
        m_shown = user_unit_id;
        Set(m_role, FormationUnitStatus.RoleName(record.role));
        Set(m_level, string.Format(CultureInfo.InvariantCulture, LEVEL_TEXT_FORMAT, unit.level));
        Set(m_name, record.name ?? "");
        Set(m_cost, unit.cost.ToString(CultureInfo.InvariantCulture));
        Set(m_power, unit.power.ToString(CultureInfo.InvariantCulture));
        Set(m_rare, FormationUnitStatus.Stars(unit.rare));

        var path = string.Format(CultureInfo.InvariantCulture, UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, unit.unit_id, unit.costume_file_id);
        string caption = record.name ?? path;
        // The card appears only when this answers. If unit 5 is replaced by unit 8 before its
        // picture comes, the answer for 5 finds m_shown at 8 and is dropped, so it cannot cover
        // the new one.
        FormationBehaviour.This?.LoadUnitThumbnail(path, sprite =>
        {
            if (IsDestroyed || m_shown != user_unit_id)
                return;
            // Without its art the thumbnail is a placeholder that names the unit, so the card still shows.
            if (m_thumbnail != null)
                m_thumbnail.Sprite = sprite ?? Sprite.Placeholder(caption);
            m_cardGO?.SetActive(true);
        });

        // Each unit gets a new cycle that starts from its first picture. Images still on their way
        // for the former unit land in the old object, which is no longer read.
        m_equip = new EquipInfo(m_pictureCG, m_picture, m_pictureRare);
        foreach (var id in new[] { unit.equip_spellcard1_user_picture_id, unit.equip_spellcard2_user_picture_id, unit.equip_spellcard3_user_picture_id,
                     unit.equip_spellcard4_user_picture_id, unit.equip_spellcard5_user_picture_id })
            m_equip.AddPicture(id);
    }

    public void RemoveUnit()
    {
        // SetUnit stores only ids above 0, so with 0 here no thumbnail still loading can bring the
        // card back.
        m_shown = 0;
        if (m_thumbnail != null)
            m_thumbnail.Sprite = null;
        if (m_picture != null)
            m_picture.Sprite = null;
        Set(m_pictureRare, "");
        Set(m_level, "");
        Set(m_name, "");
        Set(m_cost, "");
        Set(m_power, "");
        Set(m_rare, "");
        m_equip = null;
        m_cardGO?.SetActive(false);
    }

    /// <summary>
    /// With no unit there is no cycle, and the card does nothing each frame.
    /// </summary>
    protected override void Update() => m_equip?.Update(Time.DeltaTime);

    public void OnClick() => FormationBehaviour.This?.OnChangeClick(m_index);

    public void OnHold() => FormationBehaviour.This?.UnitDetailsShow(m_index, UnitDetails.Page.Information);

    public void OnPictureClick() => FormationBehaviour.This?.UnitDetailsShow(m_index, UnitDetails.Page.Equipment);

    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>
    /// Must be a class: the entry is put in the list first and its image is filled in later by the
    /// load callback, which would not reach the listed entry if it were a copied struct.
    /// </summary>
    public sealed class EquipPictureInfo
    {
        /// <summary>The picture's small image; null until it has arrived.</summary>
        public Sprite? image;
        public int rare;
    }

    /// <summary>
    /// The equipped pictures in equipment order, each shown for a while, then faded out and the next faded in.
    /// One picture stays; none leaves the picture area transparent; a picture whose image has not arrived holds
    /// the turn at alpha 0.
    /// </summary>
    public sealed class EquipInfo
    {
        /// <summary>
        /// The cycle runs Active, FadeOut, NextLoading, FadeIn and back to Active. FirstLoading
        /// leads straight to Active, so the first picture appears without a fade. End is final and
        /// is reached with no pictures or just one.
        /// </summary>
        public enum UpdateStep
        {
            First = 0,
            FirstLoading = 1,
            Active = 2,
            FadeOut = 3,
            NextLoading = 4,
            FadeIn = 5,
            End = 6,
        }

        public readonly CanvasGroup? cg;
        public readonly UIImage? pictureImage;
        public readonly Label? rareImage;
        public readonly List<EquipPictureInfo> pictures = [];
        public int index;
        public UpdateStep step = UpdateStep.First;
        /// <summary>
        /// Seconds spent in the current step, set back to 0 at the changes between timed steps.
        /// </summary>
        public float animationTime;

        public EquipInfo(CanvasGroup? cg, UIImage? pictureImage, Label? rareImage)
        {
            this.cg = cg;
            this.pictureImage = pictureImage;
            this.rareImage = rareImage;
        }

        public float Alpha => cg?.Alpha ?? 0;

        /// <summary>Adds an equipped picture (0 is an empty slot) and loads its image; without art it shows a placeholder under its name.</summary>
        public void AddPicture(long user_picture_id)
        {
            if (user_picture_id <= 0)
                return;
            var picture = User.This()?.picture?.Find(user_picture_id);
            var record = picture is null ? null : MasterDB.This().Picture?.Find(picture.picture_id);
            // A picture the user or the master data does not have is left out with a warning, so
            // the ones after it move up and no blank turn is shown.
            if (record is null)
            {
                Log.Warning("formation: no picture " + user_picture_id.ToString(CultureInfo.InvariantCulture) + " for a card");
                return;
            }
            var info = new EquipPictureInfo { rare = record.rare };
            // Added before its image is loaded, so the turns follow the equipment order and not
            // the order in which images arrive.
            pictures.Add(info);
            string caption = record.name ?? record.id.ToString(CultureInfo.InvariantCulture);
            FileSystem.This().LoadStart<Sprite>(string.Format(CultureInfo.InvariantCulture, PICTURE_PATH_FORMAT, record.id),
                sprite => info.image = sprite ?? Sprite.Placeholder(caption));
        }

        public void Update(float dt)
        {
            // A step that ends in continue goes on to the next one in the same call; a step that
            // ends in return has finished this frame.
            while (true)
            {
                switch (step)
                {
                    case UpdateStep.First:
                        index = 0;
                        // An empty list ends the cycle for good, so pictures must be added before
                        // the first Update, as SetUnit does.
                        if (pictures.Count == 0)
                        {
                            SetAlpha(0);
                            step = UpdateStep.End;
                            return;
                        }
                        step = UpdateStep.FirstLoading;
                        continue;
                    case UpdateStep.FirstLoading:
                    case UpdateStep.NextLoading:
                        var current = pictures[index];
                        // The turn waits here unseen and looks again next frame. Other pictures
                        // are not moved ahead, even if theirs have arrived.
                        if (current.image == null)
                        {
                            SetAlpha(0);
                            return;
                        }
                        if (pictureImage != null)
                            pictureImage.Sprite = current.image;
                        if (rareImage != null)
                            rareImage.Text = FormationUnitStatus.Stars(current.rare);
                        step = step == UpdateStep.FirstLoading ? UpdateStep.Active : UpdateStep.FadeIn;
                        animationTime = 0;
                        continue;
                    case UpdateStep.Active:
                        SetAlpha(1);
                        // A lone picture stays at alpha 1, with no fade to itself.
                        if (pictures.Count < 2)
                        {
                            step = UpdateStep.End;
                            return;
                        }
                        if (animationTime >= EQUIP_PICTURE_ACTIVE_TIME)
                        {
                            step = UpdateStep.FadeOut;
                            animationTime = 0;
                        }
                        // Also runs in the frame that switches to FadeOut, so the fade starts one
                        // dt in. With dt 0.15 its first alpha is 1 - 0.15 / 0.3 = 0.5, and the
                        // next call sets 0.
                        animationTime += dt;
                        return;
                    case UpdateStep.FadeOut:
                        if (animationTime < EQUIP_PICTURE_FADEOUT_TIME)
                        {
                            SetAlpha(1 - animationTime / EQUIP_PICTURE_FADEOUT_TIME);
                            animationTime += dt;
                            return;
                        }
                        SetAlpha(0);
                        step = UpdateStep.NextLoading;
                        // Wraps round to the first: with three pictures, index 2 is followed by 0.
                        // It changes only at alpha 0, so the swap of sprite and stars is not seen.
                        index = (index + 1) % pictures.Count;
                        animationTime = 0;
                        return;
                    case UpdateStep.FadeIn:
                        // Entered in the same call that set the new sprite, with the time at 0, so
                        // it starts at alpha 0. With dt 0.15 the values are 0, 0.5 and then 1.
                        if (animationTime < EQUIP_PICTURE_FADEIN_TIME)
                        {
                            SetAlpha(animationTime / EQUIP_PICTURE_FADEIN_TIME);
                            animationTime += dt;
                            return;
                        }
                        SetAlpha(1);
                        step = UpdateStep.Active;
                        animationTime = 0;
                        return;
                    default:
                        return;
                }
            }
        }

        /// <summary>
        /// Without a group the steps and their timing still run, and only the fading is lost.
        /// </summary>
        private void SetAlpha(float alpha)
        {
            if (cg != null)
                cg.Alpha = alpha;
        }
    }
}
