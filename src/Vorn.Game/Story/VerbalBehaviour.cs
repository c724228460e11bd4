using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>A unit's speech asset: its lines with their voices and faces, for two places (home and member).</summary>
[Serializable]
public sealed class VerbalObject
{
    public Vector2 m_homofs;
    public List<int> m_homvoices = [];
    public List<int> m_homfaces = [];
    public List<string> m_homtexts = [];
    public Vector2 m_memofs;
    public List<int> m_memvoices = [];
    public List<int> m_memfaces = [];
    public List<string> m_memtexts = [];
}

/// <summary>
/// A speech bubble over a unit model: loads the model and its speech asset, and on a tap speaks one of its lines
/// at random, with the unit's voice when its voice set has one, else for six seconds. One line at a time.
/// </summary>
public sealed class VerbalBehaviour : Behaviour
{
    public const string VERBAL_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/Verbal.asset";
    public const string VOICE_PATH = "Assets/Vorn/Sounds/Voice/{0}/{1}/{2}.ogg";
    public const float BUBBLE_TIME = 0.2f;
    public const float SILENT_TIME = 6f;
    public const float BUBBLE_MARGIN = 84f;
    public const string IDLE_FACE = "emo_11";

    public Transform? verbalUnit;
    public RectTransform? verbalPanel;
    public Label? verbalText;
    public Vector3 unitPosition;
    public Vector3 unitCenterPosition;

    private int m_posid;
    private int m_unitid;
    private int m_cstmid;
    private VerbalObject? m_vblobj;
    private Routine? m_routine;
    private SceneObject? m_model;

    public bool IsPlaying { get; private set; }

    public VerbalObject? Speech => m_vblobj;

    protected override void Start() => HidePanel();

    /// <summary>The speech asset of a unit (only the first two units have their own; the others share the second's) and its model.</summary>
    public static (string Speech, string Model) AssetPaths(int unitId, int fileId)
    {
        var inv = CultureInfo.InvariantCulture;
        var speech = string.Format(inv, VERBAL_PATH, unitId == 1001 ? 1001 : 1002, 1);
        var model = string.Format(inv, unitId is 1001 or 1002 ? AssetDownloader.UNIT_GAME_UNIT_PATH : AssetDownloader.UNIT_COMIC_UNIT_PATH, unitId, fileId);
        return (speech, model);
    }

    /// <summary>Loads the unit of a position record under the node; the record already loaded loads nothing.</summary>
    public void Load(Transform node, UnitPositionRecord record)
    {
        if (record.id == m_posid)
            return;
        // The old model goes now, not at the end of the frame, so two never stand together.
        if (m_model is { IsAlive: true } old)
        {
            old.SetActive(false);
            SceneObject.Destroy(old);
        }
        m_model = null;
        m_posid = record.id;
        var costume = MasterDB.This().Costume?.Find(record.costume_id);
        m_unitid = costume?.unit_id ?? 0;
        m_cstmid = costume?.file_id ?? 0;
        verbalUnit = node;
        StartRoutine(LoadRoutine(node, record));
    }

    public void Load(Transform node, int costumeId, int place)
    {
        if (MasterDB.This().UnitPosition?.Find(costumeId, place) is { } record)
            Load(node, record);
        else
            Log.Warning($"VerbalBehaviour: no position for costume {costumeId} at place {place}");
    }

    public void Load(Transform node, int sceneUnitId)
    {
        var db = MasterDB.This();
        if (db.SceneUnit?.Find(sceneUnitId) is { } sceneUnit && db.UnitPosition?.Find(sceneUnit.unit_position_id) is { } record)
            Load(node, record);
        else
            Log.Warning($"VerbalBehaviour: no position for scene unit {sceneUnitId}");
    }

    private IEnumerator LoadRoutine(Transform node, UnitPositionRecord record)
    {
        var (speechPath, modelPath) = AssetPaths(m_unitid, m_cstmid);
        string? text = null;
        yield return FileSystem.Load<string>(speechPath, t => text = t);
        m_vblobj = text == null ? null : ReadSpeech(text, speechPath);
        UnitModelTemplates.Ensure(modelPath);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(modelPath, t => template = t);
        if (template == null || node.IsDestroyed)
        {
            Log.Warning("VerbalBehaviour: no model at " + modelPath);
            yield break;
        }
        m_model = SceneObject.Instantiate(template, node.Owner);
        m_model.SetActive(true);
        unitPosition = new Vector3(record.x, record.y, 0);
        unitCenterPosition = new Vector3(record.center_x, record.center_y, 0);
        m_model.Transform.LocalPosition = unitPosition;
        m_model.Transform.LocalScale = new Vector3(record.scale, record.scale, 0);
        m_model.GetComponentInChildren<SkeletalModel>(true)?.SetAnimation(0, IDLE_FACE, true);
    }

    private static VerbalObject? ReadSpeech(string text, string path)
    {
        try
        {
            return RecordJson.FromJson<VerbalObject>(text);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error($"VerbalBehaviour: refused the speech at {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A tap on the unit: one of its lines at random, unless one is showing.</summary>
    public void OnVerbalButton()
    {
        if (IsPlaying || m_vblobj is not { m_homtexts.Count: > 0 } speech)
            return;
        int index = UniformRandom.Presentation.Range(0, speech.m_homtexts.Count);
        int voice = index < speech.m_homvoices.Count ? speech.m_homvoices[index] : 0;
        Play(speech.m_homtexts[index], voice);
    }

    /// <summary>Shows the line in the bubble, sized to it, with its voice; nothing while a line shows.</summary>
    public void Play(string text, int voiceId)
    {
        if (IsPlaying)
            return;
        if (verbalText != null)
        {
            verbalText.Text = text;
            if (verbalPanel != null)
                verbalPanel.SizeDelta = verbalPanel.SizeDelta with { Y = verbalText.PreferredHeight + BUBBLE_MARGIN };
        }
        IsPlaying = true;
        m_routine = StartRoutine(Bubble(voiceId));
    }

    private IEnumerator Bubble(int voiceId)
    {
        if (verbalPanel != null)
            yield return Applet.Tween.Scale(verbalPanel, Vector3.One, BUBBLE_TIME);
        var album = User.This()?.album?.FindUnit(m_unitid);
        var voiceSet = album == null ? null : MasterDB.This().VoiceSet?.Find(album.voice_set_id);
        if (voiceSet != null && voiceId != 0 && voiceSet.file_id != 0)
        {
            var sound = SoundSystem.This();
            sound.StopVoice(0);
            sound.PlayVoice(string.Format(CultureInfo.InvariantCulture, VOICE_PATH, m_unitid, voiceSet.file_id, voiceId));
            yield return sound.Ducking();
        }
        else
        {
            yield return new WaitSeconds(SILENT_TIME);
        }
        if (verbalPanel != null)
            yield return Applet.Tween.Scale(verbalPanel, Vector3.Zero, BUBBLE_TIME);
        IsPlaying = false;
        m_routine = null;
    }

    /// <summary>Ends a line that shows: its voice stops and the music comes back up.</summary>
    public void Stop()
    {
        if (!IsPlaying)
            return;
        var sound = SoundSystem.This();
        sound.StopVoice(0);
        sound.Ducking(false);
        m_routine?.Stop();
        m_routine = null;
        IsPlaying = false;
    }

    public void HidePanel()
    {
        if (verbalPanel != null)
            verbalPanel.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroyed() => Stop();
}
