using Applet;
using Vorn.Engine;

// The picture scene's farewell: choosing up to ten cards, the warnings, the reward preview, the request and
// the rewards. A farewell cannot be undone, so protected cards are never offered and worn ones only on request.
public sealed partial class PictureList
{
    /// <summary>Switches the picture scene's list into the farewell; only from the plain list.</summary>
    public void ChangeToRecycle()
    {
        if (m_showMode != ShowMode.PictureScene)
            return;
        m_showMode = ShowMode.PictureScene_Recycle;
        m_selectLimit = RECYCLE_SELECT_LIMIT;
        m_recycleBgGO?.SetActive(true);
        TitleHeaderBehaviour.SetTitle(CommonStrings.RECYCLE_TITLE);
        if (TitleHeaderBehaviour.This() is { } header)
        {
            header.PushSubTutorialPages(RecycleSubTutorialPages);
            header.SubTutorialFirstShow(RECYCLE_SUB_TUTORIAL_KEY);
        }
        UpdateList(true);
    }

    /// <summary>Back from the farewell to the plain list.</summary>
    public void ReturnFromRecycleToPictureScene()
    {
        if (m_showMode != ShowMode.PictureScene_Recycle)
            return;
        m_showMode = ShowMode.PictureScene;
        m_selectLimit = 1;
        m_recycleBgGO?.SetActive(false);
        TitleHeaderBehaviour.SetTitleWithKey(PICTURE_TITLE_KEY);
        TitleHeaderBehaviour.This()?.PopSubTutorialPages();
        UpdateList(true);
    }

    public void OnRecycleClick() => ChangeToRecycle();

    /// <summary>Decide in the farewell: the warnings when a chosen card is rare, worn or grown, then the preview.</summary>
    private void Recycle(List<PictureListItem> chosen)
    {
        var ids = chosen.Where(x => x.type == PictureListItemType.Picture).Select(x => x.user_picture_id).ToArray();
        // Nothing chosen asks the server for nothing.
        if (ids.Length == 0)
            return;
        var warning = Warnings(chosen);
        if (warning.Length == 0)
        {
            ShowRecycleReword(ids);
            return;
        }
        PopupSystem.This().CreateYesNoDialog(CommonStrings.CONFIRM, warning + CommonStrings.RECYCLE_WARNING_MESSAGE,
            dialog =>
            {
                PopupSystem.This().DestroyDialog(dialog);
                ShowRecycleReword(ids);
            },
            dialog => PopupSystem.This().DestroyDialog(dialog));
    }

    private void ShowRecycleReword(long[] ids) =>
        RecycleReward.Open(RECYCLE_REWARD_PREFAB_PATH, preview => preview.SetPictures(ids), () => PictureRecycleAPI(ids));

    private void PictureRecycleAPI(long[] ids)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        NetworkSystem.This().Transceive(new PictureRecycleRequest { user_picture_id_list = ids }, result =>
        {
            gate.EnableEvent();
            if (result.Reply is not { } reply)
            {
                // A refusal carries no body: nothing was released, so the list and its choice stay as they are.
                RefusalDisplay.Show(result);
                return;
            }
            RewardDialogBehaviour.Create(reply.gain_object_list, () => UpdateList(false));
        });
    }
}
