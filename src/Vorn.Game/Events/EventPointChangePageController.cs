using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The total-point page of an event: the ladder of point thresholds the player's total climbs, the current step with
/// its progress and reward, the claim of a reached step, and the whole ladder in a dialog. The server state it shows
/// is the event scene's own record of the event, which a claim updates in place.
/// </summary>
public sealed class EventPointChangePageController : WiredPage, IEventPage
{
    public const int RandomBoxCount = 1;
    public const string STEP_FORMAT = "<size=36>{0}</size>/{1}";
    public const string POINT_FORMAT = "<size=55>{0}</size>/{1}";
    public const string GLOW_CLIP = "EventPointRewardGlow";

    public Label stepTotalLabel = null!;
    public Label nowStepPointLabel = null!;
    public UIImage progressBar = null!;
    public UIImage rewardItemIcon = null!;
    public Label rewardItemNum = null!;
    public SceneObject rewardItemIconEffect = null!;
    public ClipPlayer rewardItemIconAnimation = null!;
    public VornButton rewardItemButton = null!;
    public VornButton rewardListButton = null!;
    public SceneObject rewardListDialogBase = null!;
    public SceneObject finalRewardIcon = null!;
    public RawImage pointIconImage = null!;

    [NotCopied] public EventDataClassBase? eventData;
    [NotCopied] public List<EventTotalPointGroupRecord>? masterData;
    [NotCopied] public EventTotalPointGroupRecord? nowStepMasterData;
    [NotCopied] public EventTopResponse.EventTotalpointReward? serverData;
    [NotCopied] public int currentItemNum;
    [NotCopied] public uint stepNum;
    [NotCopied] public SceneObject? menuBadge;
    [NotCopied] private bool m_claiming;

    protected override void WireButtons()
    {
        rewardItemButton.OnClick.AddListener(OnRewardButton);
        rewardListButton.OnClick.AddListener(OnRewardList);
    }

    public void OpenUI(EventDataClassBase data)
    {
        Owner.SetActive(true);
        Wire();
        if (data.responseData is not EventTopResponse.EventTotalpointReward reward)
        {
            Log.Error("Error data");
            return;
        }
        eventData = data;
        pointIconImage.Texture = null;
        FileSystem.This().LoadStart<Texture>(EventTopPageController.PointPath(data.pointImageId), texture =>
        {
            if (!IsDestroyed && eventData == data)
                pointIconImage.Texture = texture;
        });
        serverData = reward;
        masterData = null;
        UpdateUI();
    }

    public void CloseUI() => Owner.SetActive(false);

    /// <summary>The event's ladder in table order.</summary>
    public static List<EventTotalPointGroupRecord> Ladder(uint eventId) =>
        MasterDB.This().EventTotalPointGroup?.FindAll(r => r.event_id == eventId) ?? [];

    /// <summary>
    /// Progress inside the current step: the points past the step before it over the step's own span
    /// (a first step counts from 0; without a row for the step the span is 1).
    /// </summary>
    public static float Progress(IReadOnlyList<EventTotalPointGroupRecord> ladder, uint step, uint total)
    {
        var now = ladder.FirstOrDefault(r => r.step_number == step);
        double span = now?.total_point ?? 1;
        double done = total;
        if (step >= 2)
        {
            double previous = ladder.FirstOrDefault(r => r.step_number == step - 1)?.total_point ?? 0;
            span -= previous;
            done -= previous;
        }
        return (float)(done / span);
    }

    /// <summary>The current step's reward as the page shows it: a group picture counts 1, else the step's first reward row.</summary>
    public static (string? Icon, int Count) StepReward(EventTotalPointGroupRecord now)
    {
        if (now.icon_type != 0)
            return (Item.GetRandomBoxPath(now.icon_type), RandomBoxCount);
        var row = MasterDB.This().EventTotalPoint?.Find(r => r.id == now.id * 100 + 1);
        return row == null ? (null, 0) : (Item.GetIconPath(row.object_type, row.object_id), row.object_value);
    }

    public void UpdateUI()
    {
        if (serverData == null)
            return;
        masterData = Ladder(serverData.event_id);
        stepNum = serverData.step_number;
        stepTotalLabel.Text = string.Format(CultureInfo.InvariantCulture, STEP_FORMAT, stepNum, masterData.Count);
        var now = masterData.FirstOrDefault(r => r.step_number == stepNum);
        nowStepMasterData = now;
        if (now == null)
        {
            // Past the last step (the server may count on after the last claim): the rest keeps its look, but the
            // final reward shows once all is claimed and nothing is claimable.
            ShowClaimable(false);
            return;
        }
        nowStepPointLabel.Text = string.Format(CultureInfo.InvariantCulture, POINT_FORMAT,
            VornUI.EventPointClamp((int)Math.Min(serverData.total_point, int.MaxValue)), now.total_point);
        progressBar.FillAmount = Math.Clamp(Progress(masterData, stepNum, serverData.total_point), 0f, 1f);
        var (icon, count) = StepReward(now);
        currentItemNum = count;
        rewardItemNum.Text = count.ToString(CultureInfo.InvariantCulture);
        rewardItemIcon.Owner.SetActive(icon != null);
        if (icon != null)
        {
            FileSystem.This().LoadStart<Sprite>(icon, sprite =>
            {
                if (!IsDestroyed && nowStepMasterData == now)
                    rewardItemIcon.Sprite = sprite ?? Sprite.Placeholder(icon);
            });
        }
        ShowClaimable(serverData.next_reward_group_id != 0 && serverData.total_point >= now.total_point);
    }

    private void ShowClaimable(bool claimable)
    {
        finalRewardIcon.SetActive(serverData!.next_reward_group_id == 0);
        rewardItemButton.Interactable = claimable;
        rewardItemIconEffect.SetActive(claimable);
        if (claimable)
            rewardItemIconAnimation.Play(GLOW_CLIP);
        else
            rewardItemIconAnimation.Stop();
    }

    private void OnRewardButton()
    {
        if (m_claiming || nowStepMasterData == null)
            return;
        m_claiming = true;
        StartRoutine(GetPointReward());
    }

    /// <summary>Claims the current step; a refused claim leaves the step, the badge and the page as they were.</summary>
    public IEnumerator GetPointReward()
    {
        try
        {
            var now = nowStepMasterData;
            if (now == null)
                yield break;
            var request = new GetEventTotalPointRewardRequest { event_id = now.event_id };
            yield return NetworkSystem.This().Call(request, reply =>
            {
                serverData?.Apply(reply.event_id, reply.next_reward_group_id, reply.total_point, reply.step_number);
                if (BadgeAfterClaim(now.event_id, reply.next_reward_group_id, reply.step_number) is { } shown)
                    menuBadge?.SetActive(shown);
                UpdateUI();
                RewardDialogBehaviour.Create((int)reply.reward.object_type, (int)reply.reward.object_id, (int)reply.reward.object_value);
            });
        }
        finally
        {
            m_claiming = false;
        }
    }

    /// <summary>
    /// The menu badge after a claim: shown while a further reached step waits, hidden once every step is claimed;
    /// null (left as it is) without the player's record of the event or without a reached step.
    /// </summary>
    public static bool? BadgeAfterClaim(int eventId, uint nextRewardGroupId, uint stepNumber)
    {
        var info = User.This()?.FindEventInfo(eventId);
        if (info == null)
            return null;
        if (nextRewardGroupId == 0)
            return false;
        var reached = Ladder((uint)info.event_id).Where(r => r.total_point <= info.event_total_point).OrderBy(r => r.step_number).LastOrDefault();
        return reached == null ? null : reached.step_number >= stepNumber;
    }

    /// <summary>For a caller with one object to show: the common reward dialog.</summary>
    public void GetReward(int objectType, int objectId, int count) => RewardDialogBehaviour.Create(objectType, objectId, count);

    public void OnRewardList()
    {
        if (serverData == null)
            return;
        var copy = SceneObject.Instantiate(rewardListDialogBase, Owner);
        copy.SetActive(true);
        copy.GetComponent<EventPointRewardDialogController>()!.InitContent(masterData ?? Ladder(serverData.event_id),
            (int)Math.Min(serverData.total_point, int.MaxValue), serverData.step_number, serverData.next_reward_group_id);
        PopupSystem.This().AddDialog(copy);
    }
}

/// <summary>The whole ladder of an event: one banner per step, the claimed ones stamped, opened near the current step.</summary>
public sealed class EventPointRewardDialogController : Behaviour
{
    public const string TOTAL_FORMAT = "<size=49>{0}</size>/{1}";
    public const string CLOSE_SE = "Assets/Vorn/Sounds/SE/System/13.ogg";
    public const float BANNER_PITCH = 223f;

    public VornButton closeButton = null!;
    public Label totalPointNumLaebel = null!;
    public RectTransform bannerContent = null!;
    public ScrollRect scroll = null!;
    public EventPointRewardDialogItemController bannerBase = null!;

    [NotCopied] public float nowDiaplayStep;
    [NotCopied] public List<EventPointRewardDialogItemController> banners = new();

    public void InitContent(IReadOnlyList<EventTotalPointGroupRecord> ladder, int points, uint step, uint nextGroup)
    {
        nowDiaplayStep = step - 2f;
        bannerBase.Owner.SetActive(false);
        foreach (var row in ladder)
        {
            if (row.step_number == step)
                totalPointNumLaebel.Text = string.Format(CultureInfo.InvariantCulture, TOTAL_FORMAT, VornUI.EventPointClamp(points), row.total_point);
            var copy = SceneObject.Instantiate(bannerBase.Owner, bannerContent.Owner);
            copy.SetActive(true);
            var banner = copy.GetComponent<EventPointRewardDialogItemController>()!;
            banner.InitContent(row, row.step_number < step || nextGroup == 0);
            banners.Add(banner);
        }
    }

    protected override void Start()
    {
        closeButton.OnClick.AddListener(OnClose);
        if (nowDiaplayStep > 0)
            bannerContent.AnchoredPosition = bannerContent.AnchoredPosition with { Y = ContentPosition(nowDiaplayStep) };
    }

    /// <summary>The content's vertical position that brings the banner of the step before the current one to the top.</summary>
    public static float ContentPosition(float displayStep) => displayStep > 0 ? displayStep * BANNER_PITCH : 0f;

    private void OnClose()
    {
        SoundSystem.This().PlaySE(CLOSE_SE);
        VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
    }
}

/// <summary>One step of the ladder: its number, threshold and reward, and whether it is claimed.</summary>
public sealed class EventPointRewardDialogItemController : Behaviour
{
    public UIImage iconImage = null!;
    public SceneObject isTakenGroup = null!;
    [OptionalHandle("a banner may go without the stamp")]
    public SceneObject? isTakenStamp;
    public Label stepLabel = null!;
    public Label pointLabel = null!;
    public Label itemNumLabel = null!;

    public void InitContent(EventTotalPointGroupRecord row, bool claimed)
    {
        stepLabel.Text = row.step_number.ToString(CultureInfo.InvariantCulture);
        pointLabel.Text = row.total_point.ToString(CultureInfo.InvariantCulture);
        isTakenGroup.SetActive(claimed);
        isTakenStamp?.SetActive(claimed);
        var reward = MasterDB.This().EventTotalPoint?.ToList().FirstOrDefault(r => r.total_point_group_id == row.id);
        if (reward == null)
        {
            itemNumLabel.Text = "";
            iconImage.Owner.SetActive(false);
            return;
        }
        itemNumLabel.Text = reward.object_value.ToString(CultureInfo.InvariantCulture);
        var path = row.icon_type <= 0 ? Item.GetIconPath(reward.object_type, reward.object_id) : Item.GetRandomBoxPath(row.icon_type);
        iconImage.Owner.SetActive(path != null);
        if (path != null)
            StartRoutine(DownloadIcon(path));
    }

    public IEnumerator DownloadIcon(string path)
    {
        yield return FileSystem.Load<Sprite>(path, sprite =>
        {
            if (!IsDestroyed)
                iconImage.Sprite = sprite ?? Sprite.Placeholder(path);
        });
    }
}
