using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// Loads the model of a costume, places and scales it as the master's unit positions say for a screen, and
/// plays the model's emotion ("emo_" and two digits) on its first animation track.
/// </summary>
public sealed class UnitPositionBehaviour : Behaviour
{
    public const string GAME_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit";
    public const string COMIC_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/ComicUnit";
    public const int EMOTION_NORMAL = 11;
    public const string EMOTION_FORMAT = "emo_{0:00}";

    private static UnitPositionBehaviour? s_this;

    static UnitPositionBehaviour() => EngineTestReset.Register(static () => s_this = null);

    /// <summary>The placement component of the current scene, or none.</summary>
    public static UnitPositionBehaviour? This => s_this is { IsDestroyed: false } ? s_this : null;

    [NotCopied] private string m_path = "";
    [NotCopied] private bool m_emotionPending;
    [NotCopied] private int m_emotion;

    /// <summary>The instantiated model, or none.</summary>
    public SceneObject? UnitGO { get; private set; }

    /// <summary>Where the model is placed.</summary>
    public Vector3 UnitPosition { get; private set; }

    /// <summary>Where the home screen moves the model when it centres it.</summary>
    public Vector3 UnitCenterPosition { get; private set; }

    /// <summary>The template path of the current model; empty when there is none.</summary>
    public string ModelPath => m_path;

    public bool IsEmotionPending => m_emotionPending;

    protected override void Created()
    {
        s_this = this;
        m_emotionPending = false;
        m_path = "";
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_this, this))
            s_this = null;
    }

    /// <summary>The model template of a unit's costume file at a place: the battle model for two units away from home, quest and class results.</summary>
    public static string TemplatePath(int unitId, int fileId, int place)
    {
        bool gameModel = unitId is 1001 or 1002 && place != UnitPositionMaster.PLACE_HOME && place != UnitPositionMaster.PLACE_QUEST &&
            place != UnitPositionMaster.PLACE_LECTURE_ROOM_RESULT;
        return string.Format(CultureInfo.InvariantCulture, gameModel ? GAME_UNIT_PATH_FORMAT : COMIC_UNIT_PATH_FORMAT, unitId, fileId);
    }

    public IEnumerator Load(Transform parent, UnitPositionRecord? upos)
    {
        m_emotionPending = false;
        if (upos is null)
        {
            Log.Warning("UnitPositionBehaviour: no unit position to place");
            yield break;
        }
        if (MasterDB.This().Costume?.Find(upos.costume_id) is not { } costume)
        {
            Log.Warning("UnitPositionBehaviour: no costume " + upos.costume_id.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        var path = TemplatePath(costume.unit_id, costume.file_id, upos.place);
        if (path == m_path && UnitGO is { IsAlive: true })
        {
            Place(upos);
            yield break;
        }
        RemoveUnit();
        m_path = path;
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null || IsDestroyed)
        {
            // Nothing to show: the screen goes on without a model, and the next load tries again.
            Log.Error("UnitPositionBehaviour: cannot load " + path);
            m_path = "";
            yield break;
        }
        UnitGO = SceneObject.Instantiate(template, parent.Owner);
        UnitGO.SetActive(true);
        Place(upos);
    }

    public IEnumerator Load(Transform parent, int costume_id, int place)
    {
        var upos = MasterDB.This().UnitPosition?.Find(costume_id, place);
        if (upos is null)
            Log.Warning($"UnitPositionBehaviour: no position for costume {costume_id} at place {place}");
        return Load(parent, upos);
    }

    public IEnumerator Load(Transform parent, int scene_unit_id)
    {
        var db = MasterDB.This();
        var sceneUnit = db.SceneUnit?.Find(scene_unit_id);
        if (sceneUnit is null)
            Log.Warning("UnitPositionBehaviour: no scene unit " + scene_unit_id.ToString(CultureInfo.InvariantCulture));
        return Load(parent, sceneUnit is null ? null : db.UnitPosition?.Find(sceneUnit.unit_position_id));
    }

    public Routine LoadStart(Transform parent, UnitPositionRecord? upos, Action? callback) => Run(Load(parent, upos), callback);

    public Routine LoadStart(Transform parent, int costume_id, int place, Action? callback) => Run(Load(parent, costume_id, place), callback);

    public Routine LoadStart(Transform parent, int scene_unit_id, Action? callback) => Run(Load(parent, scene_unit_id), callback);

    private static Routine Run(IEnumerator load, Action? callback) => FileSystem.This().StartRoutine(Then(load, callback));

    private static IEnumerator Then(IEnumerator load, Action? callback)
    {
        yield return load;
        callback?.Invoke();
    }

    private void Place(UnitPositionRecord upos)
    {
        UnitPosition = new Vector3(upos.x, upos.y, 0);
        UnitCenterPosition = new Vector3(upos.center_x, upos.center_y, 0);
        if (UnitGO != null)
        {
            UnitGO.Transform.LocalPosition = UnitPosition;
            UnitGO.Transform.LocalScale = new Vector3(upos.scale, upos.scale, 0);
        }
        if (!m_emotionPending)
            SetEmotion(EMOTION_NORMAL);
    }

    /// <summary>The emotion of a speech or voice line: empty means the normal face; a number names the face.</summary>
    public void SetEmotion(string? emotion)
    {
        if (string.IsNullOrEmpty(emotion))
        {
            SetEmotion(EMOTION_NORMAL);
            return;
        }
        if (!int.TryParse(emotion, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            Log.Warning("UnitPositionBehaviour: emotion \"" + emotion + "\" is not a number; the normal face shows");
            number = EMOTION_NORMAL;
        }
        SetEmotion(number);
    }

    public void SetEmotion(int emotion)
    {
        m_emotion = emotion;
        m_emotionPending = true;
        TryChangeEmotion();
    }

    public void RemoveUnit()
    {
        if (UnitGO is { IsAlive: true } model)
        {
            model.SetActive(false);
            model.SetParent(null);
            SceneObject.Destroy(model);
        }
        UnitGO = null;
        m_path = "";
    }

    protected override void Update() => TryChangeEmotion();

    private void TryChangeEmotion()
    {
        if (!m_emotionPending || UnitGO is not { IsAlive: true } unit)
            return;
        var model = unit.GetComponentInChildren<SkeletalModel>(includeInactive: true);
        if (model == null || !model.IsReady)
            return;
        var name = string.Format(CultureInfo.InvariantCulture, EMOTION_FORMAT, m_emotion);
        if (!model.HasAnimation(name))
        {
            if (m_emotion == EMOTION_NORMAL)
                return;
            name = string.Format(CultureInfo.InvariantCulture, EMOTION_FORMAT, EMOTION_NORMAL);
            if (!model.HasAnimation(name))
                return;
        }
        model.SetAnimation(0, name, true);
        m_emotionPending = false;
    }
}

/// <summary>
/// Scales its object by how much smaller than its reference resolution the canvas is, so that a model keeps
/// its size on the reference layout; unit details multiply their model moves by it.
/// </summary>
public sealed class UnitScaler : Behaviour
{
    public Canvas? m_canvas;

    protected override void Start()
    {
        var canvas = m_canvas ?? FindCanvasAbove();
        if (canvas == null)
            return;
        var reference = canvas.RootCanvas.Owner.GetComponent<CanvasScaler>()?.ReferenceFor(Input.ScreenSize) ?? CanvasScaler.DefaultReference;
        Transform.LocalScale = new Vector3(Factor(reference, canvas.Size), Factor(reference, canvas.Size), 1);
    }

    /// <summary>The smaller of the two ratios of reference to size; 1 for a size of nothing.</summary>
    public static float Factor(Vector2 reference, Vector2 size) =>
        size.X <= 0 || size.Y <= 0 ? 1 : MathF.Min(reference.X / size.X, reference.Y / size.Y);

    private Canvas? FindCanvasAbove()
    {
        for (var node = Owner; node != null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }
}
