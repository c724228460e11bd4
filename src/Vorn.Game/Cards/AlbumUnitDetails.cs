using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The album's viewer of one unit: its standing model in a costume of the album (always opened in the default one),
/// a small battle model, its name and role icon, a voice page and a costume page, and the viewer that shows the
/// standing model alone to drag and pinch. Made once per scene by its host (the album's unit page, or the unit
/// details beside their own model) and drawn under the host's unit-model parent. Only the voice-set choice goes to
/// the server; a costume shown here is never put on.
/// </summary>
public sealed class AlbumUnitDetails : Behaviour, IAlbumDetails
{
    public enum ShowMode
    {
        Album = 0,
        UnitDetails = 1,
    }

    public const string PREFAB_PATH = "Assets/Vorn/Graphics/Album/UI/Prefab/AlbumUnitDetails.prefab";
    public const string UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit.prefab";
    public const string BATTLE_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/BattleUnit.prefab";
    /// <summary>
    /// The battle figure stands on the model's right, clear of the screen's edge, and on about the model's ground, on
    /// the wide stage as on the narrow one: on the model's left the wide panel would hide all of it but its feet, and
    /// lower the narrow panel, at the stage's foot, would hide its feet.
    /// </summary>
    public const float BATTLE_UNIT_X = 6.6f;
    public const float BATTLE_UNIT_Y = -4.6f;
    public const float BATTLE_UNIT_SCALE = 1.5f;
    public const string VOICE_PATH_FORMAT = "Assets/Vorn/Sounds/Voice/{0:0000}/{1}/{2}.ogg";
    public const string UNIT_ROLE_ICON_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Role/icon_chara_type_{0}.png";
    public const string UNIT_COSTUME_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Costume.png";
    public const string SHOW_ANIMATION = "AlbumUnitDetailsIn";
    public const string HIDE_ANIMATION = "AlbumUnitDetailsOut";
    public const string UNIT_IN_ANIMATION = "AlbumUnitDetailsUnitIn";
    public const string UNIT_OUT_ANIMATION = "AlbumUnitDetailsUnitOut";
    public const string FIRST_HELP_NAME = "Album_Unit_Details";
    public const float VIEWER_MOVE_TIME = 0.28f;

    /// <summary>The help pages on the title header while the panel is open.</summary>
    public static readonly string[] SubTutorialPages = ["Album_Unit_Details_1"];

    private static AlbumUnitDetails? m_this;

    static AlbumUnitDetails() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>The panel of the scene; none before its host made it.</summary>
    public static AlbumUnitDetails? This => m_this is { IsDestroyed: false } ? m_this : null;

    public SceneObject m_rootGO = null!;
    public Label m_nameText = null!;
    public UIImage m_roleImage = null!;
    public AlbumUnitDetailsVoice m_voicePage = null!;
    public AlbumUnitDetailsCostume m_costumePage = null!;
    public SceneObject m_touchGuardGO = null!;
    public AlbumUnitDetailsViewer m_viewer = null!;
    public Button m_voiceTab = null!;
    public Button m_costumeTab = null!;

    [NotCopied] public Sprite? RoleIconSprite;
    [NotCopied] public Dictionary<int, Sprite?> CostumeThumbnailSprites = new();
    [NotCopied] public UnitRecord? Unit;
    [NotCopied] public CostumeRecord? Costume;
    [NotCopied] public VoiceSetRecord? VoiceSet;
    [NotCopied] public Vector3 UnitPosition;
    [NotCopied] public Vector3 UnitCenterPosition;
    [NotCopied] public Vector3 UnitScale = Vector3.One;
    [NotCopied] public ShowMode m_showMode;
    [NotCopied] public Transform? m_unitParentTR;

    /// <summary>Where the models stand, under the unit parent: moved and scaled while the screen is narrow.</summary>
    [NotCopied] public Transform? m_unitStageTR;
    [NotCopied] public SceneObject? m_unitGO;
    [NotCopied] public SceneObject? m_battleUnitGO;
    [NotCopied] private bool m_hasPlace;

    /// <summary>Open: its root shows, or the viewer it gave way to does (so that back steps out of the viewer first).</summary>
    public bool IsActive => m_rootGO.ActiveSelf || m_viewer.IsOpen;

    protected override void OnDestroyed()
    {
        if (m_this == this)
            m_this = null;
    }

    /// <summary>Makes the panel under the parent once per scene; a panel made already keeps its mode and parent.</summary>
    public static IEnumerator Load(Transform parent, ShowMode showMode, Transform unitParent)
    {
        if (This != null)
            yield break;
        AlbumUnitDetails? details = null;
        yield return FileSystem.LoadCopy<AlbumUnitDetails>(PREFAB_PATH, parent, d => details = d);
        if (details == null)
            yield break;
        if (This != null)
        {
            // Another load made the panel meanwhile: the first one stays.
            SceneObject.Destroy(details.Owner);
            yield break;
        }
        m_this = details;
        details.Initialize(showMode, unitParent);
    }

    /// <summary>Loads the panel on the file system's runner and then calls back, also when it was made already.</summary>
    public static void LoadStart(Transform parent, ShowMode showMode, Transform unitParent, Action? callback) =>
        FileSystem.This().StartRoutine(LoadThen(parent, showMode, unitParent, callback));

    private static IEnumerator LoadThen(Transform parent, ShowMode showMode, Transform unitParent, Action? callback)
    {
        try
        {
            yield return Load(parent, showMode, unitParent);
        }
        finally
        {
            callback?.Invoke();
        }
    }

    public void Initialize(ShowMode showMode, Transform unitParent)
    {
        m_showMode = showMode;
        m_unitParentTR = unitParent;
        m_unitStageTR = Owner.GetComponentInParent<Canvas>()?.RootCanvas.Owner is { } canvas
            ? NarrowStand.Stage(unitParent, canvas, AlbumUnitDetailsLayout.NARROW_STAGE_POSITION, AlbumUnitDetailsLayout.NARROW_STAGE_SCALE)
            : unitParent;
        Owner.SetActive(true);
        m_touchGuardGO.SetActive(false);
        m_rootGO.SetActive(false);
        m_viewer.Initialize();
        RemoveUnit();
    }

    /// <summary>Both models gone, the music back to full volume and the voice stopped.</summary>
    public void RemoveUnit()
    {
        DestroyModel(ref m_unitGO);
        DestroyModel(ref m_battleUnitGO);
        var sound = SoundSystem.This();
        sound.Ducking(false);
        sound.StopVoice(0);
    }

    private static void DestroyModel(ref SceneObject? model)
    {
        if (model is { IsAlive: true } alive)
        {
            alive.SetActive(false);
            alive.SetParent(null);
            SceneObject.Destroy(alive);
        }
        model = null;
    }

    /// <summary>The standing model's place, centre and scale for the current costume; without its row the panel has no model.</summary>
    public void UnitPositionUpdate()
    {
        var upos = Costume is null ? null : MasterDB.This().UnitPosition?.Find(Costume.id, UnitPositionMaster.PLACE_ALBUM_UNIT_DETAILS);
        m_hasPlace = upos != null;
        if (upos is null)
        {
            if (Costume != null)
                Log.Error("AlbumUnitDetails: costume " + Costume.id.ToString(CultureInfo.InvariantCulture) + " has no place in the album; the panel opens without a model");
            UnitPosition = UnitCenterPosition = Vector3.Zero;
            UnitScale = Vector3.One;
            return;
        }
        UnitPosition = new Vector3(upos.x, upos.y, 0);
        UnitCenterPosition = new Vector3(upos.center_x, upos.center_y, 0);
        UnitScale = new Vector3(upos.scale, upos.scale, 1);
    }

    // ---- opening and closing ----

    /// <summary>Opens the panel for a unit; input is held until its entrance has played.</summary>
    public void Show(int unit_id)
    {
        var hold = PentopSystem.This().Hold();
        m_rootGO.SetActive(false);
        ItemHeaderBehaviour.MoveOut();
        TitleHeaderBehaviour.This()?.PushSubTutorialPages(SubTutorialPages);
        StartRoutine(ShowRoutine(unit_id, hold));
    }

    private IEnumerator ShowRoutine(int unit_id, InputHold hold)
    {
        bool handedOn = false;
        try
        {
            yield return LoadRoutine(unit_id);
            m_rootGO.SetActive(true);
            if (m_showMode == ShowMode.Album)
                TitleHeaderBehaviour.This()?.SubTutorialFirstShow(FIRST_HELP_NAME);
            if (m_unitParentTR != null)
                VornUI.Play(m_unitParentTR.Owner, UNIT_IN_ANIMATION);
            handedOn = true;
            VornUI.Play(Owner, SHOW_ANIMATION, hold.Dispose);
        }
        finally
        {
            if (!handedOn)
                hold.Dispose();
        }
    }

    private IEnumerator LoadRoutine(int unit_id)
    {
        var db = MasterDB.This();
        Unit = db.Unit?.Find(unit_id);
        if (Unit is null)
            Log.Error("AlbumUnitDetails.Show: no master row for unit " + unit_id.ToString(CultureInfo.InvariantCulture));
        Costume = Unit is null ? null : db.Costume?.Find(Unit.default_costume_id);
        if (Unit != null && Costume is null)
            Log.Error("AlbumUnitDetails.Show: unit " + unit_id.ToString(CultureInfo.InvariantCulture) + " has no default costume; the panel opens without a model");
        VoiceSet = FindVoiceSet(User.This()?.album?.FindUnit(unit_id)?.voice_set_id ?? 0);
        UnitPositionUpdate();
        yield return LoadUnitAssets(unit_id);
        m_nameText.Text = Unit?.name ?? "";
        m_roleImage.Sprite = RoleIconSprite;
        m_roleImage.Enabled = RoleIconSprite != null;
        OnChangeVoicePage();
        m_voicePage.Initialize();
        yield return m_costumePage.Initialize();
        UnitActive();
    }

    /// <summary>The voice set of an id; none for 0 or an id without a row.</summary>
    public static VoiceSetRecord? FindVoiceSet(int voice_set_id) =>
        voice_set_id <= 0 ? null : MasterDB.This().VoiceSet?.Find(voice_set_id);

    private IEnumerator LoadUnitAssets(int unit_id)
    {
        RoleIconSprite = null;
        if (Unit != null)
        {
            var path = string.Format(CultureInfo.InvariantCulture, UNIT_ROLE_ICON_IMAGE_PATH_FORMAT, Unit.role);
            yield return FileSystem.Load<Sprite>(path, sprite => RoleIconSprite = sprite);
        }
        CostumeThumbnailSprites = new Dictionary<int, Sprite?>();
        var files = FileSystem.This();
        foreach (var costume in MasterDB.This().Costume?.FindAll(c => c.unit_id == unit_id) ?? [])
        {
            var path = string.Format(CultureInfo.InvariantCulture, UNIT_COSTUME_THUMBNAIL_IMAGE_PATH_FORMAT, costume.unit_id, costume.file_id);
            // A costume the catalogue has no thumbnail for shows an empty one.
            if (!files.Exists(path))
                continue;
            Sprite? thumbnail = null;
            yield return FileSystem.Load<Sprite>(path, sprite => thumbnail = sprite);
            CostumeThumbnailSprites[costume.id] = thumbnail;
        }
    }

    /// <summary>Both models made again, hidden, in the current costume; without a costume or its place there are none.</summary>
    public IEnumerator LoadUnitModel()
    {
        RemoveUnit();
        if (Unit is null || Costume is null || !m_hasPlace || m_unitStageTR is not { } parent)
            yield break;
        SceneObject? model = null;
        yield return LoadModel(string.Format(CultureInfo.InvariantCulture, UNIT_PATH_FORMAT, Unit.id, Costume.file_id), UnitPosition, UnitScale, m => model = m);
        m_unitGO = model;
        SceneObject? battle = null;
        yield return LoadModel(string.Format(CultureInfo.InvariantCulture, BATTLE_UNIT_PATH_FORMAT, Unit.id, Costume.file_id),
            new Vector3(BATTLE_UNIT_X, BATTLE_UNIT_Y, 0),
            new Vector3(BATTLE_UNIT_SCALE, BATTLE_UNIT_SCALE, 1), m => battle = m);
        m_battleUnitGO = battle;

        IEnumerator LoadModel(string path, Vector3 position, Vector3 scale, Action<SceneObject?> made)
        {
            UnitModelTemplates.Ensure(path);
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(path, t => template = t);
            if (IsDestroyed || parent.Owner.IsDestroyed)
                yield break;
            if (template == null)
            {
                Log.Error("AlbumUnitDetails: cannot load the model " + path);
                yield break;
            }
            var obj = SceneObject.Instantiate(template, parent.Owner);
            obj.Layer = parent.Owner.Layer;
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalScale = scale;
            obj.SetActive(false);
            made(obj);
        }
    }

    /// <summary>Both models shown, each when it exists.</summary>
    public void UnitActive()
    {
        m_unitGO?.SetActive(true);
        m_battleUnitGO?.SetActive(true);
    }

    /// <summary>Closes the panel; the callback runs once it is closed.</summary>
    public void Hide(Action? callback)
    {
        var hold = PentopSystem.This().Hold();
        TitleHeaderBehaviour.This()?.PopSubTutorialPages();
        if (m_unitParentTR != null)
            VornUI.Play(m_unitParentTR.Owner, UNIT_OUT_ANIMATION);
        VornUI.Play(Owner, HIDE_ANIMATION, () =>
        {
            RemoveUnit();
            m_voicePage.m_voiceSetView.m_canvasGO.SetActive(false);
            TouchGuardVisible(false);
            m_rootGO.SetActive(false);
            ItemHeaderBehaviour.MoveIn();
            hold.Dispose();
            callback?.Invoke();
        });
    }

    /// <summary>
    /// One step back inside the panel, as the screen's back does: the viewer closes, or the open voice-set pull-down
    /// is cancelled. False when neither is open, for the host to close the panel.
    /// </summary>
    public bool Back()
    {
        if (m_viewer.IsOpen)
        {
            m_viewer.Hide();
            return true;
        }
        if (m_voicePage.m_voiceSetView.IsOpen)
        {
            m_voicePage.m_voiceSetView.OnVoiceSetCancel();
            return true;
        }
        return false;
    }

    // ---- costumes and voices ----

    /// <summary>Dresses the models in another costume between the parent's out and in clips; the costume on show changes nothing.</summary>
    public void ChangeCostume(int costume_id)
    {
        if (Costume?.id == costume_id)
            return;
        if (MasterDB.This().Costume?.Find(costume_id) is not { } costume)
            return;
        Costume = costume;
        UnitPositionUpdate();
        StartRoutine(ChangeCostumeRoutine());
    }

    private IEnumerator ChangeCostumeRoutine()
    {
        using var hold = PentopSystem.This().Hold();
        var parent = m_unitParentTR?.Owner;
        var clips = parent?.GetComponent<ClipPlayer>();
        if (m_unitGO != null && clips != null && clips.HasClip(UNIT_OUT_ANIMATION))
            yield return Applet.Tween.WaitForAnimation(clips, UNIT_OUT_ANIMATION);
        parent?.SetActive(false);
        yield return m_costumePage.CostumeUpdateAsync();
        parent?.SetActive(true);
        if (clips != null && clips.HasClip(UNIT_IN_ANIMATION))
            yield return Applet.Tween.WaitForAnimation(clips, UNIT_IN_ANIMATION);
    }

    public void ChangeVoiceSet(int voice_set_id)
    {
        VoiceSet = FindVoiceSet(voice_set_id);
        m_voicePage.VoiceSetUpdate();
    }

    /// <summary>A line of the voice set on show; without a set the voice stops instead.</summary>
    public void PlayVoice(int voice_type)
    {
        if (VoiceSet is null || Unit is null)
            SoundSystem.This().StopVoice(0);
        else
            PlayVoicePath(Unit.id, VoiceSet.file_id, voice_type);
    }

    /// <summary>A line of a given voice set (a preview); for 0 or an id without a row the voice stops.</summary>
    public void PlayVoice(int voice_set_id, int voice_type)
    {
        if (FindVoiceSet(voice_set_id) is not { } set || Unit is null)
            SoundSystem.This().StopVoice(0);
        else
            PlayVoicePath(Unit.id, set.file_id, voice_type);
    }

    private static void PlayVoicePath(int unit_id, int file_id, int voice_type)
    {
        var sound = SoundSystem.This();
        sound.PlayVoice(string.Format(CultureInfo.InvariantCulture, VOICE_PATH_FORMAT, unit_id, file_id, voice_type));
        sound.Ducking();
    }

    public void OnChangeVoicePage() => ShowPage(voice: true);

    public void OnChangeCostumePage() => ShowPage(voice: false);

    private void ShowPage(bool voice)
    {
        m_voicePage.Owner.SetActive(voice);
        m_costumePage.Owner.SetActive(!voice);
        m_voiceTab.Selected = voice;
        m_costumeTab.Selected = !voice;
    }

    public void TouchGuardVisible(bool visible) => m_touchGuardGO.SetActive(visible);

    // ---- the viewer ----

    /// <summary>The standing model alone in the centre, to drag and pinch; a tap brings the panel back.</summary>
    public void OnViewerClick()
    {
        if (m_unitGO is not { IsAlive: true })
        {
            // Nothing to view: the panel stays as it is.
            Log.Info("AlbumUnitDetails: no model to view");
            return;
        }
        var hold = PentopSystem.This().Hold();
        TitleHeaderBehaviour.MoveOut();
        m_battleUnitGO?.SetActive(false);
        VornUI.Play(Owner, HIDE_ANIMATION, () => m_rootGO.SetActive(false));
        // The middle of the screen is the middle of the models' parent: a tall screen's stage stands to one side of it.
        MoveUnit(UnitCenterPosition, UnitScale, VIEWER_MOVE_TIME, m_unitParentTR, () =>
        {
            hold.Dispose();
            if (m_unitGO is { IsAlive: true } model)
                m_viewer.Show(model.Transform, OnViewerClose);
            else
                OnViewerClose();
        });
    }

    private void OnViewerClose()
    {
        var hold = PentopSystem.This().Hold();
        TitleHeaderBehaviour.MoveIn();
        m_rootGO.SetActive(true);
        VornUI.Play(Owner, SHOW_ANIMATION, () => m_battleUnitGO?.SetActive(true));
        MoveUnit(UnitPosition, UnitScale, VIEWER_MOVE_TIME, m_unitStageTR, hold.Dispose);
    }

    // Input is held through every move, so no two overlap.
    private void MoveUnit(Vector3 position, Vector3 scale, float time, Transform? space, Action callback) =>
        UnitModelMove.Start(this, m_unitGO, space, position, scale, time, callback);
}

/// <summary>The album's model viewer: the unit details' viewer as it is.</summary>
public sealed class AlbumUnitDetailsViewer : UnitDetailsViewer
{
}
