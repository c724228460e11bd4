using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The phantasm point purchase dialog, opened from the currency header: the price of today's next purchase in
/// orbs, the points and orbs before and after, and the purchase; with too few orbs it offers the orb shop, and
/// once today's purchases are used up it shows no price and says so.
/// </summary>
public partial class PhantasmPointShopDialogBehaviour : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/PhantasmPointShopDialog.prefab";

    /// <summary>What opens the dialog; tests may put a recorder in its place.</summary>
    public static IPhantasmPointShopDialog Backend { get; set; } = new PhantasmPointShopDialogOpener();

    static PhantasmPointShopDialogBehaviour() =>
        EngineTestReset.Register(static () => Backend = new PhantasmPointShopDialogOpener());

    // Scene references, set by the layout.
    public SceneObject m_contents = null!;
    public Label m_description = null!, m_purchaseCount = null!, m_pointsNow = null!, m_pointsAfter = null!;
    public Label m_price = null!, m_orbsNow = null!, m_orbsAfter = null!;
    public SceneObject m_buyButton = null!;

    [NotCopied] public int m_lack_orb;
    [NotCopied] private Action? m_callback;

    /// <summary>Switches input off and opens the dialog; the callback, when given, runs when it closes.</summary>
    public static void Show(Action? callback = null) => Backend.Show(callback);

    public void Initialize(Action? callback)
    {
        m_callback = callback;
        var user = User.This();
        var db = MasterDB.This();
        var settings = db.Setting;
        int points = user?.phantasm_point?.points ?? 0;
        int count = user?.phantasm_point?.purchase_count ?? 0;
        int level = user?.level ?? 0;
        m_purchaseCount.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.UI_SHOP_BUY_COUNT_TEXT_FORMAT, count);
        m_pointsNow.Text = Num(VornUI.PhantasmPointClamp(points));
        long after = points + (long)(settings?.PHANTASM_POINT_BUY_BASE ?? 0) + (long)level * (settings?.PHANTASM_POINT_BUY_CALC_VALUE ?? 0);
        m_pointsAfter.Text = Num(VornUI.PhantasmPointClamp((int)Math.Min(int.MaxValue, after)));
        if (db.PhantasmPointShop?.Find(count + 1) is { } record)
        {
            int orbs = user?.orb?.Total ?? 0;
            m_description.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.UI_SHOP_PHANTASM_POINT_DESCRIPTION_TEXT_FORMAT, record.consume_orb);
            m_price.Text = Num(record.consume_orb);
            m_orbsNow.Text = Num(VornUI.OrbClamp(orbs));
            m_orbsAfter.Text = Num(VornUI.OrbClamp(orbs - record.consume_orb));
            m_lack_orb = record.consume_orb - orbs;
            m_contents.SetActive(true);
            VornUI.ButtonEnabled(m_buyButton, true);
        }
        else
        {
            m_lack_orb = 0;
            m_contents.SetActive(false);
            VornUI.ButtonEnabled(m_buyButton, false, interactable: true);
        }
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void OnBuyClick()
    {
        if (m_lack_orb <= 0)
        {
            if (!m_contents.ActiveSelf)
            {
                PopupSystem.This().CreateMessage(CommonStrings.UI_SHOP_SOLDOUT_MESSAGE, true);
                return;
            }
            // The success toast and the closing wait for the purchase's answer: a refusal leaves the dialog as it was.
            NetworkSystem.This().Call(new PhantasmPointBuyRequest(), _ =>
            {
                PopupSystem.This().CreateMessage(CommonStrings.UI_SHOP_BUY_MESSAGE, true);
                Close();
            });
            return;
        }
        OrbLackDialogTemplate.Open(m_lack_orb);
    }

    public void OnBackClick() => Close();

    private void Close()
    {
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().DestroyDialog(Owner);
            var callback = m_callback;
            m_callback = null;
            callback?.Invoke();
        });
    }
}

public interface IPhantasmPointShopDialog
{
    void Show(Action? callback);
}

/// <summary>Opens the dialog from its template through the popup system, with input off until it is there.</summary>
public sealed class PhantasmPointShopDialogOpener : IPhantasmPointShopDialog
{
    public void Show(Action? callback)
    {
        PopupSystem.This().CreateDialog(PhantasmPointShopDialogBehaviour.TEMPLATE_PATH, dialog =>
        {
            if (dialog?.GetComponent<PhantasmPointShopDialogBehaviour>() is { } shop)
                shop.Initialize(callback);
            else
                callback?.Invoke();
        }, false);
    }
}

/// <summary>A recorder in the opener's place, for tests of its callers: records the call and closes at once.</summary>
public sealed class RecordingPhantasmPointShopDialog : CallRecorder, IPhantasmPointShopDialog
{
    public void Show(Action? callback)
    {
        Record(nameof(Show), callback == null ? "no callback" : "callback");
        callback?.Invoke();
    }
}
