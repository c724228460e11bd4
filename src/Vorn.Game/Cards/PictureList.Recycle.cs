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
        RecycleReward.Confirm(Warnings(chosen), preview => preview.SetPictures(ids), () => PictureRecycleAPI(ids));
    }

    private void PictureRecycleAPI(long[] ids) =>
        RecycleReward.Send(new PictureRecycleRequest { user_picture_id_list = ids }, reply => reply.gain_object_list, () => UpdateList(false));
}
