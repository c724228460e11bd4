/*
 * Runs the gather button of a resource box for two kinds, gold and phantasm points. The base class
 * holds the whole sequence, and the two sealed classes supply the stored amount, wallet, cap,
 * texts and request. A click goes to Gather, which checks the wallet against the cap for the
 * player's level and sends the request; the reply then stores what is left, refreshes badges and
 * panel, tells the gain and redraws. The waiting amount sits in a static field per kind, so
 * Initialize on one button changes what another of that kind reads.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// A box's gather button: the amount waiting in the box as the server last reported it (one amount per kind,
/// shared by the popup's button and the panel's), its badge, and the gathering itself, which is refused on the
/// client while the wallet is at its cap.
/// </summary>
public abstract class BoxGatherBehaviour : Behaviour
{
    public const string GATHER_LOOP_ANIMATION_NAME = "GatherLoop";
    public const string GATHER_OUT_ANIMATION_NAME = "GatherOut";

    // Scene references, set by the layout.
    public SceneObject m_amountObject = null!;
    public Label m_amountText = null!;
    public SceneObject m_badge = null!;

    /// <summary>The amount waiting in this kind's box.</summary>
    public abstract int Amount { get; }
    protected abstract void SetAmount(int amount);
    /// <summary>
    /// The bit that BadgeUpdate picks out of the facility badge bits for this kind.
    /// </summary>
    protected abstract int FullBit { get; }
    protected abstract int Wallet(User user);
    protected abstract int WalletCap(PlayerExpRecord exp);
    protected abstract string GatherFormat { get; }
    protected abstract string OverMessage { get; }
    protected abstract string MarketingEvent { get; }
    protected abstract void SendGather(Action<int> done);
    /// <summary>
    /// May be null when there is no panel of this kind; Gather then skips the panel's refresh.
    /// </summary>
    protected abstract ResourceBoxBehaviour? Panel { get; }

    public void Initialize(int amount)
    {
        // Stored before drawing, because DisplayUpdate reads the amount back through Amount.
        SetAmount(amount);
        DisplayUpdate();
    }

    public void DisplayUpdate()
    {
        // Zero or less hides the number and stops the clip player, if the object has one.
        bool shown = Amount > 0;
        m_amountObject.SetActive(shown);
        var player = GetComponent<ClipPlayer>();
        if (shown)
        {
            m_amountText.Text = Amount.ToString(CultureInfo.InvariantCulture);
            VornUI.Play(Owner, GATHER_LOOP_ANIMATION_NAME);
        }
        else
            player?.Stop();
    }

    /// <summary>
    /// Masks out the other bits, so a different full facility does not light this badge.
    /// </summary>
    public void BadgeUpdate(int bits) => m_badge.SetActive((bits & FullBit) != 0);

    protected void Gather()
    {
        if (User.This() is not { } user)
            return;
        // Kept from before the request, so that the reply can work out the gain.
        int before = Wallet(user);
        var exp = MasterDB.This().PlayerExp?.Find(user.level);
        // A wallet exactly at its cap is refused, one below it goes through: with a cap of 1000,
        // 1000 is refused and 999 is sent. Without an experience record for the level there is no
        // cap to compare, and the request is sent.
        if (exp != null && before >= WalletCap(exp))
        {
            SoundSystem.This().PlaySE(EnumSE.Error);
            PopupSystem.This().CreateMessage(OverMessage, true);
            return;
        }
        SoundSystem.This().PlaySE(EnumSE.Get);
        VornUI.Play(Owner, GATHER_OUT_ANIMATION_NAME);
        SendGather(remaining =>
        {
            // Must come before DisplayUpdate below, which decides from the new amount whether the
            // button still shows anything.
            SetAmount(remaining);
            VornMarketing.Track(MarketingEvent);
            BadgeUpdate(FacilityBehaviour.FacilityBadge);
            FacilityBehaviour.RefreshBadges();
            Panel?.GatherButtonUpdate();
            // The gain is the wallet's growth rather than a figure from the reply, so the user
            // model must already hold the new balance here. From 900 to 1000 the message tells
            // 100; with no user it tells 0.
            int after = User.This() is { } u ? Wallet(u) : before;
            PopupSystem.This().CreateMessage(string.Format(CultureInfo.InvariantCulture, GatherFormat, after - before), true);
            DisplayUpdate();
        });
    }
}

public sealed class GoldBoxGatherBehaviour : BoxGatherBehaviour
{
    private static int m_gathering_gold;

    /// <summary>
    /// The static field outlives the button, so its return to zero is registered once, when the
    /// class is first used.
    /// </summary>
    static GoldBoxGatherBehaviour() => EngineTestReset.Register(static () => m_gathering_gold = 0);

    public static int GetGatheringGold() => m_gathering_gold;

    public override int Amount => m_gathering_gold;
    protected override void SetAmount(int amount) => m_gathering_gold = amount;
    protected override int FullBit => FacilityBehaviour.FACILITY_GOLD_BOX_FULL;
    protected override int Wallet(User user) => user.gold;
    protected override int WalletCap(PlayerExpRecord exp) => exp.gold_max;
    protected override string GatherFormat => CommonStrings.GOLD_BOX_MESSAGE_GATHERING_GOLD_FORMAT;
    protected override string OverMessage => CommonStrings.GOLD_BOX_ERROR_MESSAGE_GATHERING_GOLD_OVER;
    protected override string MarketingEvent => VornMarketing.Event.GATHER_GOLD;
    protected override ResourceBoxBehaviour? Panel => GoldBoxBehaviour.This;
    protected override void SendGather(Action<int> done) =>
        NetworkSystem.This().Call(new GatherGoldRequest(), r => done(r.gathering_gold));

    public void OnGatherGoldClick() => Gather();
}

public sealed class PhantasmBoxGatherBehaviour : BoxGatherBehaviour
{
    private static int m_gathering_phantasm_point;

    static PhantasmBoxGatherBehaviour() => EngineTestReset.Register(static () => m_gathering_phantasm_point = 0);

    public static int GetGatheringPhantasmPoint() => m_gathering_phantasm_point;

    public override int Amount => m_gathering_phantasm_point;
    protected override void SetAmount(int amount) => m_gathering_phantasm_point = amount;
    protected override int FullBit => FacilityBehaviour.FACILITY_PHANTASM_BOX_FULL;
    /// <summary>
    /// A user without phantasm point data counts as holding 0.
    /// </summary>
    protected override int Wallet(User user) => user.phantasm_point?.points ?? 0;
    protected override int WalletCap(PlayerExpRecord exp) => exp.phantasm_point_max;
    protected override string GatherFormat => CommonStrings.PHANTASM_BOX_MESSAGE_GATHERING_PHANTASM_POINT_FORMAT;
    protected override string OverMessage => CommonStrings.PHANTASM_BOX_ERROR_MESSAGE_GATHERING_PHANTASM_POINT_OVER;
    protected override string MarketingEvent => VornMarketing.Event.GATHER_PHANTASM_POINT;
    protected override ResourceBoxBehaviour? Panel => PhantasmBoxBehaviour.This;
    protected override void SendGather(Action<int> done) =>
        NetworkSystem.This().Call(new GatherPhantasmPointRequest(), r => done(r.gathering_phantasm_point));

    public void OnGatherPhantasmPointClick() => Gather();
}
