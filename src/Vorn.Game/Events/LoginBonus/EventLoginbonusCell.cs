using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// One day of a login bonus board: the reward's icon, count and name, its day badge, the stamp of a collected day and
/// the mark of the next one; today's cell plays its stamp. Holding it opens the reward's details.
/// </summary>
public sealed class EventLoginbonusCell : Behaviour
{
    public const string DAILY_FORMAT = "Day{0}";
    public const string STAMP_CLIP = "ItemGet";

    public UIImage itemIcon = null!;
    public Label itemNumLabel = null!;
    public Label dailyLabel = null!;
    public UIImage stampIcon = null!;
    public UIImage nextIcon = null!;
    public VornNameText itemNameLabel = null!;
    [OptionalHandle("a board whose days play no stamp has no effect")]
    public SceneObject? stampEffectObj;
    [OptionalHandle("a board whose days open no details has no hold button")]
    public VornButtonHold? itemButton;

    [NotCopied] private int m_itemType, m_itemId;
    [NotCopied] private bool m_isLastStamp;
    [NotCopied] private string m_iconImagePath = "";

    public int itemType => m_itemType;
    public int itemId => m_itemId;
    public bool isLastStamp => m_isLastStamp;
    public string iconImagePath => m_iconImagePath;

    public Sprite? ItemSprite => itemIcon != null ? itemIcon.Sprite : null;
    public string ItemNumString => itemNumLabel != null ? itemNumLabel.Text : "";
    public string ItemNameString => itemNameLabel != null ? itemNameLabel.Text : "";

    /// <summary>
    /// Fills the cell for one day; false, with the cell untouched, when the day has no reward row (the board's probe
    /// past its last day, which is no fault and is not reported).
    /// </summary>
    public bool DisplayUpdate(int rewardGroupId, int rewardDayCount, int loginDayCount, bool showDaily, bool hideLastStamp)
    {
        var reward = MasterDB.This().LoginbonusReward?.FindQuiet(rewardGroupId, rewardDayCount);
        if (reward == null)
            return false;
        InitVariable();
        m_itemType = reward.object_type;
        m_itemId = reward.object_id;
        m_iconImagePath = Vorn.Item.GetIconPath(m_itemType, m_itemId) ?? "";
        itemIcon.Owner.SetActive(false);
        stampIcon.Owner.SetActive(rewardDayCount <= loginDayCount);
        nextIcon.Owner.SetActive(rewardDayCount == loginDayCount + 1 && !showDaily);
        itemNumLabel.Text = reward.object_value.ToString(CultureInfo.InvariantCulture);
        itemNameLabel.Text = Vorn.Item.GetName(m_itemType, m_itemId);
        dailyLabel.Text = string.Format(CultureInfo.InvariantCulture, DAILY_FORMAT, rewardDayCount);
        dailyLabel.Owner.Parent?.SetActive(showDaily);
        m_isLastStamp = rewardDayCount == loginDayCount;
        if (m_isLastStamp && hideLastStamp)
            stampIcon.Owner.SetActive(false);
        return true;
    }

    public void InitVariable()
    {
        m_isLastStamp = false;
        stampEffectObj?.SetActive(false);
    }

    public void CallDownloadIcon() => StartRoutine(DownloadIcon());

    /// <summary>The icon, shown once loaded (empty when it failed); the hold button then opens the reward's details.</summary>
    public IEnumerator DownloadIcon()
    {
        Sprite? sprite = null;
        if (m_iconImagePath.Length > 0)
            yield return FileSystem.Load<Sprite>(m_iconImagePath, s => sprite = s);
        itemIcon.Sprite = sprite;
        itemIcon.Owner.SetActive(true);
        if (itemButton == null)
            yield break;
        itemButton.onHold.RemoveAllListeners();
        int type = m_itemType, id = m_itemId;
        itemButton.onHold.AddListener(() => ItemDetails.Show(sprite, Vorn.Item.GetName(type, id), Vorn.Item.GetDesc(type, id), -1, null));
    }

    /// <summary>Today's stamp, then the callback; any other cell, or one without its effect, does nothing and never calls back.</summary>
    public void PlayAnimation(Action? callback)
    {
        if (!Owner.ActiveSelf || !m_isLastStamp || stampEffectObj == null)
            return;
        stampIcon.Owner.SetActive(false);
        stampEffectObj.SetActive(true);
        VornUI.Play(stampEffectObj, STAMP_CLIP, () => StartRoutine(CloseEffect(callback)));
    }

    public IEnumerator CloseEffect(Action? callback)
    {
        stampIcon.Owner.SetActive(true);
        if (stampEffectObj != null)
        {
            if (stampEffectObj.GetComponent<ClipPlayer>() is { DefaultClip: not null } player)
                player.Play();
            yield return null;
            stampEffectObj.SetActive(false);
        }
        callback?.Invoke();
    }
}

/// <summary>The stamp clips' sound: a timed event of the clip calls it.</summary>
public sealed class EventLoginItemGet : Behaviour
{
    public const string STAMP_SE_PATH = "Assets/Vorn/Sounds/SE/Battle/2079.ogg";

    public void OnPlayStampSE() => SoundSystem.This().PlaySE(STAMP_SE_PATH);
}
