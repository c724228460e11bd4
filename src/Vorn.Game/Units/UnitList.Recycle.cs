using Applet;
using Vorn.Engine;

// The member scene's farewell: choosing up to ten units, the warnings, the reward preview, the request and
// the rewards. A farewell cannot be undone, so the list offers only units that nothing else holds.
public sealed partial class UnitList
{
    /// <summary>Switches the member scene's list into the farewell; only from the member list.</summary>
    public void ChangeToRecycle()
    {
        if (m_mode != ShowMode.MemberScene)
            return;
        m_mode = ShowMode.MemberScene_Recycle;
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

    /// <summary>Back from the farewell to the member list.</summary>
    public void ReturnFromRecycleToMemberScene()
    {
        if (m_mode != ShowMode.MemberScene_Recycle)
            return;
        m_mode = ShowMode.MemberScene;
        m_selectLimit = 1;
        m_recycleBgGO?.SetActive(false);
        TitleHeaderBehaviour.SetTitleWithKey(MEMBER_TITLE_KEY);
        TitleHeaderBehaviour.This()?.PopSubTutorialPages();
        UpdateList(true);
    }

    public void OnRecycleClick() => ChangeToRecycle();

    /// <summary>Decide in the farewell: the warnings when a chosen unit is rare or grown, then the preview.</summary>
    private void RecycleConfirm(List<UnitListItem> chosen)
    {
        var ids = chosen.Where(x => x.type == UnitListItemType.Unit).Select(x => x.user_unit_id).ToArray();
        if (ids.Length == 0)
            return;
        RecycleReward.Confirm(Warnings(chosen), preview => preview.SetUnits(ids),
            () => RecycleReward.Send(new UnitRecycleRequest { user_unit_id_list = ids }, reply => reply.gain_object_list, () => UpdateList(false)));
    }
}
