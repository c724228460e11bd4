using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>Destroys at once every sibling of a template, keeping the template.</summary>
internal static class TemplateSiblings
{
    public static void Clear(SceneObject template)
    {
        if (template.Parent is not { } parent)
            return;
        foreach (var sibling in parent.Children.ToList())
        {
            if (sibling != template)
                SceneObject.DestroyImmediate(sibling);
        }
    }

    /// <summary>A shown copy of the template, placed as its last sibling.</summary>
    public static T Copy<T>(SceneObject template) where T : Component
    {
        var copy = SceneObject.Instantiate(template, template.Parent);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }
}

/// <summary>
/// The costume page: every costume of the unit that the album shows, by file number; the ones not owned are locked
/// and only say so, an owned one dresses the viewer's models in it.
/// </summary>
public sealed class AlbumUnitDetailsCostume : Behaviour
{
    public Label m_descriptionText = null!;
    public SceneObject m_costumeCellGO = null!;

    [NotCopied] public List<AlbumUnitDetailsCostumeCell> m_costumes = [];

    public IEnumerator Initialize()
    {
        CreateCostumeList();
        yield return CostumeUpdateAsync();
    }

    public void CreateCostumeList()
    {
        m_costumeCellGO.SetActive(false);
        ClearCostume();
        m_costumes = [];
        foreach (var costume in Rows(AlbumUnitDetails.This?.Unit?.id ?? 0))
        {
            var cell = TemplateSiblings.Copy<AlbumUnitDetailsCostumeCell>(m_costumeCellGO);
            cell.SetCostume(costume);
            m_costumes.Add(cell);
        }
    }

    /// <summary>The unit's costumes the album shows, by file number (equal numbers keep the table's order).</summary>
    public static List<CostumeRecord> Rows(int unit_id) =>
        (MasterDB.This().Costume?.FindAll(c => c.unit_id == unit_id) ?? [])
            .OrderBy(c => c.file_id).Where(c => c.album_visible == 1).ToList();

    public void ClearCostume() => TemplateSiblings.Clear(m_costumeCellGO);

    /// <summary>The selection marks, both models again in the current costume, and its description.</summary>
    public IEnumerator CostumeUpdateAsync()
    {
        foreach (var cell in m_costumes)
            cell.SelectUpdate();
        if (AlbumUnitDetails.This is not { } details)
            yield break;
        yield return details.LoadUnitModel();
        details.UnitActive();
        m_descriptionText.Text = details.Costume?.description ?? "";
    }
}

public sealed class AlbumUnitDetailsCostumeCell : Behaviour
{
    public UIImage m_thumbnail = null!;
    public Label m_nameText = null!;
    public SceneObject m_lockedGO = null!;
    public SceneObject m_selectedGO = null!;

    [NotCopied] public int m_costume_id;
    [NotCopied] public bool m_isHave;

    public void SetCostume(CostumeRecord costume)
    {
        m_costume_id = costume.id;
        Sprite? thumbnail = null;
        AlbumUnitDetails.This?.CostumeThumbnailSprites.TryGetValue(costume.id, out thumbnail);
        m_thumbnail.Sprite = thumbnail;
        m_thumbnail.Enabled = thumbnail != null;
        m_nameText.Text = costume.name ?? "";
        m_isHave = User.This()?.costume?.costume_id_list.Contains(costume.id) == true;
        m_lockedGO.SetActive(!m_isHave);
    }

    public void SelectUpdate() => m_selectedGO.SetActive(AlbumUnitDetails.This?.Costume?.id == m_costume_id);

    public void OnClick()
    {
        if (m_isHave)
            AlbumUnitDetails.This?.ChangeCostume(m_costume_id);
        else
            PopupSystem.This().CreateMessage(CommonStrings.ALBUM_ERROR_DONT_HAVE_COSTUME_MESSAGE, true);
    }
}

/// <summary>
/// The voice page: the unit's introduction with its own play button, a button per voice line the album plays,
/// and the voice set on show with the pull-down that changes it.
/// </summary>
public sealed class AlbumUnitDetailsVoice : Behaviour
{
    public const int INTRODUCTION_PLAY_VOICE_TYPE = 1;
    public const string VOICE_SET_CHANGE_EVENT = "[Push]unit_voice_update";

    public Label m_voiseSetText = null!;
    public ScrollRect m_voiseSR = null!;
    public SceneObject m_voiceCellGO = null!;
    public ScrollRect m_introductionSR = null!;
    public Label m_introductionText = null!;
    public AlbumUnitDetailsVoiceSet m_voiceSetView = null!;

    [NotCopied] public List<AlbumUnitDetailsVoiceCell> m_voices = [];

    public void Initialize()
    {
        VoiceSetUpdate();
        CreateVoiceList();
        var unit_id = AlbumUnitDetails.This?.Unit?.id ?? 0;
        m_introductionText.Text = UnitSpeechBehaviour.TextFix(MasterDB.This().Voice?.Find(unit_id, INTRODUCTION_PLAY_VOICE_TYPE)?.voice_text);
        m_introductionSR.VerticalNormalizedPosition = 1;
        m_voiceSetView.Initialize();
    }

    public void VoiceSetUpdate() => m_voiseSetText.Text = AlbumUnitDetails.This?.VoiceSet?.name ?? CommonStrings.ALBUM_NO_VOICE;

    public void CreateVoiceList()
    {
        m_voiceCellGO.SetActive(false);
        ClearVoice();
        m_voices = [];
        foreach (var type in Rows())
        {
            var cell = TemplateSiblings.Copy<AlbumUnitDetailsVoiceCell>(m_voiceCellGO);
            cell.SetVoiceType(type);
            m_voices.Add(cell);
        }
    }

    /// <summary>The voice types with a button: those the album plays, but the introduction, by order (stable).</summary>
    public static List<VoiceTypeRecord> Rows() =>
        (MasterDB.This().VoiceType?.ToList() ?? []).OrderBy(t => t.display_order)
            .Where(t => t.is_album_play != 0 && t.id != INTRODUCTION_PLAY_VOICE_TYPE).ToList();

    public void ClearVoice()
    {
        TemplateSiblings.Clear(m_voiceCellGO);
        m_voiseSR.VerticalNormalizedPosition = 1;
    }

    public void OnPlayIntroductionVoice() => AlbumUnitDetails.This?.PlayVoice(INTRODUCTION_PLAY_VOICE_TYPE);

    public void OnVoiceSetChange()
    {
        VornMarketing.Track(VOICE_SET_CHANGE_EVENT);
        m_voiceSetView.Open();
    }
}

public sealed class AlbumUnitDetailsVoiceCell : Behaviour
{
    public Label m_nameText = null!;

    [NotCopied] public int m_voice_type;

    public void SetVoiceType(VoiceTypeRecord type)
    {
        m_voice_type = type.id;
        m_nameText.Text = type.name ?? "";
    }

    public void OnClick() => AlbumUnitDetails.This?.PlayVoice(m_voice_type);
}

/// <summary>
/// The voice-set pull-down: a no-voice row and the unit's sets, each previewed when chosen. Deciding on a change
/// stores it on the server, fetches the set's voice files and applies it; a refusal keeps the old set and fetches
/// nothing, and a failed download leaves the pull-down open with the choice marked. Cancelling keeps the old set.
/// </summary>
public sealed class AlbumUnitDetailsVoiceSet : Behaviour
{
    public const float VOICE_SET_PULLDOWN_HEIGHT = 91;
    public const float VOICE_SET_PULLDOWN_MASK_HEIGHT = 20;
    public const float VOICE_SET_CELL_HEIGHT = 79;
    public const float PULLDOWN_TIME = 0.1f;
    public const int UPDATE_PLAY_VOICE_TYPE = 1;

    public SceneObject m_canvasGO = null!;
    public SceneObject m_voiseSetCellGO = null!;
    public RectTransform m_voiseSetPullDownRT = null!;
    public RectTransform m_voiseSetPullDownMaskRT = null!;
    public RectTransform m_voiseSetListTR = null!;

    [NotCopied] public List<AlbumUnitDetailsVoiceSetCell> m_voiceSets = [];
    [NotCopied] public int m_open_voice_set_id;
    [NotCopied] public int m_select_voice_set_id;
    [NotCopied] private bool m_sending;
    // From a decide until the pull-down has closed: a second tap, or one after a reply that came back within the
    // same frame, must not send the change again.
    [NotCopied] private bool m_deciding;

    public bool IsOpen => m_canvasGO.ActiveSelf;

    public void Initialize()
    {
        CreateVoiceSetList();
        m_canvasGO.SetActive(false);
    }

    public void CreateVoiceSetList()
    {
        ClearVoiceSet();
        m_voiceSets = [];
        var first = m_voiseSetCellGO.GetComponent<AlbumUnitDetailsVoiceSetCell>()!;
        first.SetVoiceSet(this, null);
        m_voiceSets.Add(first);
        foreach (var set in Rows(AlbumUnitDetails.This?.Unit?.id ?? 0))
        {
            var cell = TemplateSiblings.Copy<AlbumUnitDetailsVoiceSetCell>(m_voiseSetCellGO);
            cell.SetVoiceSet(this, set);
            m_voiceSets.Add(cell);
        }
        var (mask, frame) = Heights(m_voiceSets.Count);
        m_voiseSetPullDownMaskRT.SizeDelta = new Vector2(m_voiseSetPullDownMaskRT.SizeDelta.X, mask);
        m_voiseSetPullDownRT.SizeDelta = new Vector2(m_voiseSetPullDownRT.SizeDelta.X, frame);
    }

    /// <summary>The unit's voice sets by file number (stable; their display order is not used).</summary>
    public static List<VoiceSetRecord> Rows(int unit_id) =>
        (MasterDB.This().VoiceSet?.FindAll(s => s.unit_id == unit_id) ?? []).OrderBy(s => s.file_id).ToList();

    /// <summary>The mask's and the frame's heights for a number of rows, the no-voice row included.</summary>
    public static (float Mask, float Frame) Heights(int rows) =>
        (VOICE_SET_CELL_HEIGHT * rows + VOICE_SET_PULLDOWN_MASK_HEIGHT, VOICE_SET_CELL_HEIGHT * rows + VOICE_SET_PULLDOWN_HEIGHT);

    public void ClearVoiceSet() => TemplateSiblings.Clear(m_voiseSetCellGO);

    private float MaskHeight => m_voiseSetPullDownMaskRT.SizeDelta.Y;

    public void Open()
    {
        m_deciding = false;
        SelectVoiceSet(AlbumUnitDetails.This?.VoiceSet?.id ?? 0);
        m_open_voice_set_id = m_select_voice_set_id;
        AlbumUnitDetails.This?.StartRoutine(Slide(true));
    }

    public void Close() => AlbumUnitDetails.This?.StartRoutine(Slide(false));

    private IEnumerator Slide(bool open)
    {
        using var hold = PentopSystem.This().Hold();
        var hidden = new Vector2(0, MaskHeight);
        if (open)
        {
            AlbumUnitDetails.This?.TouchGuardVisible(true);
            m_canvasGO.SetActive(true);
            yield return Applet.Tween.Move(m_voiseSetListTR, hidden, Vector2.Zero, PULLDOWN_TIME);
        }
        else
        {
            yield return Applet.Tween.Move(m_voiseSetListTR, hidden, PULLDOWN_TIME);
            m_canvasGO.SetActive(false);
            AlbumUnitDetails.This?.TouchGuardVisible(false);
            m_deciding = false;
        }
    }

    /// <summary>A row chosen: it alone is marked, and its introduction plays (the no-voice row stops the voice).</summary>
    public void SelectVoiceSet(int voice_set_id)
    {
        m_select_voice_set_id = voice_set_id;
        foreach (var cell in m_voiceSets)
            cell.SelectUpdate(voice_set_id);
        AlbumUnitDetails.This?.PlayVoice(voice_set_id, UPDATE_PLAY_VOICE_TYPE);
    }

    public void OnVoiceSetDecide()
    {
        if (m_deciding)
            return;
        m_deciding = true;
        if (m_select_voice_set_id == m_open_voice_set_id)
        {
            Close();
            return;
        }
        int chosen = m_select_voice_set_id;
        UnitVoiceUpdateAPI(() => AssetDownloader.DownloadVoiceSet(chosen, () =>
        {
            AlbumUnitDetails.This?.ChangeVoiceSet(chosen);
            m_open_voice_set_id = chosen;
            Close();
        }), () => m_deciding = false);
    }

    /// <summary>
    /// Stores the chosen set; the callback runs on the server's acceptance, <paramref name="refused"/> on a refusal
    /// (the pull-down stays open to choose again). One request at a time.
    /// </summary>
    public void UnitVoiceUpdateAPI(Action callback, Action? refused = null)
    {
        if (m_sending || AlbumUnitDetails.This?.Unit is not { } unit)
            return;
        m_sending = true;
        var request = new UnitVoiceUpdateRequest { unit_id = unit.id, voice_set_id = m_select_voice_set_id };
        NetworkSystem.This().Call(request, _ =>
        {
            m_sending = false;
            callback();
        }, _ =>
        {
            m_sending = false;
            refused?.Invoke();
        });
    }

    public void OnVoiceSetCancel() => Close();
}

public sealed class AlbumUnitDetailsVoiceSetCell : Behaviour
{
    public SceneObject m_offGO = null!;
    public SceneObject m_onGO = null!;
    public Label m_nameText = null!;
    public AlbumUnitDetailsVoiceSet m_voice_set = null!;

    [NotCopied] public int m_voice_set_id;

    public void SetVoiceSet(AlbumUnitDetailsVoiceSet owner, VoiceSetRecord? set)
    {
        m_voice_set = owner;
        m_voice_set_id = set?.id ?? 0;
        m_nameText.Text = set?.name ?? CommonStrings.ALBUM_NO_VOICE;
    }

    public void SelectUpdate(int voice_set_id)
    {
        m_onGO.SetActive(voice_set_id == m_voice_set_id);
        m_offGO.SetActive(voice_set_id != m_voice_set_id);
    }

    public void OnClick() => m_voice_set.SelectVoiceSet(m_voice_set_id);
}
