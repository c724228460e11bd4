using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The overlays over the same model: the viewer and the album's details of the unit.</summary>
public sealed partial class UnitDetails
{
    public const string ALBUM_UNIT_OUT_ANIMATION = "AlbumUnitDetailsUnitOut";
    public const string ALBUM_UNIT_IN_ANIMATION = "AlbumUnitDetailsUnitIn";

    [NotCopied] private Routine? m_moveRoutine;

    public bool IsAlbumActive => AlbumUnitDetails.This?.IsActive == true;

    /// <summary>Enters the viewer: the pages go, the model moves to the centre and can then be dragged and pinched.</summary>
    public void ViewerShow()
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        if (!IsAlbumActive)
        {
            TitleHeaderBehaviour.MoveOut();
            ItemHeaderBehaviour.MoveOut();
            if (m_activePage != null)
                m_activePage.Hide(() => m_rootGO?.SetActive(false));
            else
                m_rootGO?.SetActive(false);
        }
        // The middle of the screen is the middle of the models' parent: a tall screen's stage stands to one side of it.
        MoveUnitPosition(UnitCenterPosition, UnitScale, VIEWER_UNIT_MOVE_TIME, UnitParent, () =>
        {
            if (Viewer != null && UnitGO != null)
                Viewer.Show(UnitGO.Transform, ViewerHide);
            else
                // Nothing to view: the screen comes back at once rather than waiting on a model.
                ReturnFromViewer();
            gate.EnableEvent();
        });
    }

    /// <summary>Leaves the viewer: the model moves back to its place and the page comes back.</summary>
    public void ViewerHide() => ReturnFromViewer();

    /// <summary>
    /// One step back through what is open over the model, as the screen's back does: the viewer goes back to the
    /// details (or the album's details), the album's details close, the costume change closes, the details close.
    /// False when none is open.
    /// </summary>
    public bool Back()
    {
        if (Viewer is { IsOpen: true } viewer)
            viewer.Hide();
        else if (IsAlbumActive && AlbumUnitDetails.This?.Back() == true)
            return true;
        else if (IsAlbumActive)
            AlbumHide();
        else if (IsCostumeChangeActive)
            CostumeChangeHide();
        else if (IsActive)
            Hide();
        else
            return false;
        return true;
    }

    private void ReturnFromViewer()
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        if (!IsAlbumActive)
        {
            TitleHeaderBehaviour.MoveIn();
            ItemHeaderBehaviour.MoveIn();
            m_rootGO?.SetActive(true);
            m_activePage?.Show(null);
        }
        MoveUnitPosition(UnitPosition, UnitScale, VIEWER_UNIT_MOVE_TIME, null, gate.EnableEvent);
    }

    /// <summary>
    /// Moves the model to a place and scale over a time and then calls back; without a model it calls back at
    /// once. The place is in the space of <paramref name="space"/>, by default the model's stage.
    /// </summary>
    public void MoveUnitPosition(Vector3 target_pos, Vector3 target_scale, float time, Transform? space, Action? callback)
    {
        m_moveRoutine?.Stop();
        m_moveRoutine = UnitModelMove.Start(this, UnitGO, space ?? UnitStage, target_pos, target_scale, time, () =>
        {
            m_moveRoutine = null;
            callback?.Invoke();
        });
    }

    /// <summary>Opens the album's details of the shown unit over the screen.</summary>
    public void AlbumShow()
    {
        if (AlbumUnitDetails.This is not { } album || Unit is null)
        {
            Log.Warning("UnitDetails: no album details in this scene");
            return;
        }
        var gate = PentopSystem.This();
        gate.DisableEvent();
        UnitSpeech?.SetActive(false);
        if (UnitParent != null)
            VornUI.Play(UnitParent.Owner, ALBUM_UNIT_OUT_ANIMATION, () => UnitGO?.SetActive(false));
        m_footer?.Hide();
        NamePlate?.Hide();
        void Open()
        {
            m_rootGO?.SetActive(false);
            gate.EnableEvent();
            album.Show(Unit.id);
        }
        if (Information != null)
            Information.Hide(Open);
        else
            Open();
    }

    public void AlbumHide()
    {
        if (AlbumUnitDetails.This is not { } album)
            return;
        album.Hide(() =>
        {
            m_rootGO?.SetActive(true);
            var gate = PentopSystem.This();
            gate.DisableEvent();
            if (UserUnit != null)
                UnitSpeech?.UpdateVoiceSetFileId(UserUnit.voice_set_file_id);
            UnitSpeech?.SetActive(true);
            UnitGO?.SetActive(true);
            if (UnitParent != null)
                VornUI.Play(UnitParent.Owner, ALBUM_UNIT_IN_ANIMATION);
            m_footer?.Show(false);
            NamePlate?.Show(false);
            if (Information != null)
                Information.Show(gate.EnableEvent);
            else
                gate.EnableEvent();
        });
    }
}
