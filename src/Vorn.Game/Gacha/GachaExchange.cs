/*
 * Turns a gacha's points into rewards through two dialogs opened one from the other. The list
 * dialog clones a template cell for each matching master row, and each cell compares the current
 * balance with its own cost as it is filled. Pressing a cell that can be paid for opens the
 * confirmation, which sends the request. Both steps read the balance through the shared
 * GachaBehavior, and a successful reply writes the new balance to its money panel before the
 * dialogs are destroyed.
 */
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// What a money gacha's points can be exchanged for: one entry per exchange row of the gacha's point kind, the
/// first row's cost in the header, the gacha's period without its seconds, and the caution on a second tab.
/// </summary>
public sealed class GachaExchangeDialog : Behaviour
{
    public const string DIALOG_PATH = "Assets/Vorn/Graphics/Gacha/UI/Prefab/GachaExchangeDialog.prefab";
    public const string CAUTION_KEY = "GACHA_POINT_INFO";
    public const int c_tab_left = 1;
    public const int c_tab_right = 2;

    public Transform contentNode = null!;
    public GachaExchangeCell exchangeCell = null!;
    public Label exchangePoint = null!;
    public Label exchangeSpan = null!;
    public Label exchangeCaution = null!;
    public SceneObject leftPanel = null!;
    public SceneObject rightPanel = null!;

    /// <summary>
    /// Starts at 0, which is neither tab, so the first OnTabToggle from UpdateDialog passes the
    /// same-tab check and sets both panels.
    /// </summary>
    [NotCopied] public int m_tabid;

    /// <summary>
    /// Evaluated anew on each enumeration; destroyed children and the template cell itself are left
    /// out.
    /// </summary>
    public IEnumerable<GachaExchangeCell> Cells =>
        contentNode.Owner.Children.Where(c => c.IsAlive && c != exchangeCell.Owner).Select(c => c.GetComponent<GachaExchangeCell>()).OfType<GachaExchangeCell>();

    public static void Create(GachaRecord gacha) => PopupSystem.This().CreateDialog(DIALOG_PATH,
        dialog => dialog?.GetComponent<GachaExchangeDialog>()?.UpdateDialog(gacha), false);

    /// <summary>
    /// Call once per dialog: cells are added under contentNode without clearing earlier ones.
    /// </summary>
    public void UpdateDialog(GachaRecord gacha)
    {
        var rows = MasterDB.This().GachaPointExchange?.FindAll(r => r.gacha_point_id == gacha.gacha_point_id) ?? [];
        // With no matching row the cost stays blank and the loop below adds no cell.
        exchangePoint.Text = rows.Count > 0 ? string.Format(CultureInfo.InvariantCulture, CommonStrings.GACHA_EXCHANGE_POINT_FORMAT, rows[0].need_point) : "";
        string end = VornUI.TrimSecond(gacha.end_at ?? "");
        exchangeSpan.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.GACHA_EXCHANGE_SPAN_FORMAT, end);
        foreach (var row in rows)
        {
            // The template is only a source for copies; each copy is activated explicitly, so the
            // template itself can stay inactive.
            var copy = SceneObject.Instantiate(exchangeCell.Owner, contentNode.Owner);
            copy.SetActive(true);
            copy.GetComponent<GachaExchangeCell>()!.UpdateCell(gacha, row);
        }
        // Replace fills only the {0} mark, so any other brace in the master text is kept as it is,
        // where string.Format could throw.
        exchangeCaution.Text = (MasterDB.This().CommonString?.Find(CAUTION_KEY)?.value ?? "").Replace("{0}", end, StringComparison.Ordinal);
        OnTabToggle(c_tab_left);
    }

    public void OnTabToggle(int tab)
    {
        if (tab == m_tabid)
            return;
        m_tabid = tab;
        // An id other than the two tab constants hides both panels.
        leftPanel.SetActive(tab == c_tab_left);
        rightPanel.SetActive(tab == c_tab_right);
    }

    public void OnNoButton() => VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
}

/// <summary>One exchange row: what it gives, tinted by whether the balance covers its cost.</summary>
public sealed class GachaExchangeCell : Behaviour
{
    public Button exchangeButton = null!;
    public UIImage unitIcon = null!;
    public Label unitName = null!;

    /// <summary>
    /// Settled when the cell is filled and not recomputed on a press, so a balance change needs
    /// another UpdateCell to show here.
    /// </summary>
    [NotCopied] public bool m_able;
    [NotCopied] public GachaRecord? m_gchrec;
    [NotCopied] public GachaPointExchangeRecord? m_gperec;

    public static GachaBehavior? Root => GachaBehavior.This;

    public void UpdateCell(GachaRecord gacha, GachaPointExchangeRecord row)
    {
        m_gchrec = gacha;
        m_gperec = row;
        string? path = Item.GetIconPath(row.object_type, row.object_id);
        // Hidden until the sprite arrives; a row without an icon path keeps it hidden.
        unitIcon.Owner.SetActive(false);
        if (!string.IsNullOrEmpty(path))
        {
            // The count and the hold are taken together and must both be given back in the load
            // callback.
            GachaBehavior.loadCount++;
            var hold = PentopSystem.This().Hold();
            FileSystem.This().LoadStart<Sprite>(path, sprite =>
            {
                // The cell can be destroyed while its icon loads, so only the image work is
                // guarded; the release below runs either way.
                if (!IsDestroyed)
                {
                    unitIcon.Sprite = sprite ?? Sprite.Placeholder(path);
                    unitIcon.Owner.SetActive(true);
                }
                GachaBehavior.loadCount--;
                hold.Dispose();
            });
        }
        unitName.Text = Item.GetName(row.object_type, row.object_id);
        int balance = Root?.GetGachaPoint(gacha.gacha_point_id) ?? 0;
        // An exact balance is enough: 300 points cover a cost of 300, 299 do not. Without a
        // GachaBehavior the balance counts as 0.
        m_able = balance >= row.need_point;
        Applet.Button.DyeingColor(exchangeButton, m_able);
    }

    public void OnExchangeButton()
    {
        if (m_gperec == null)
            return;
        if (m_able)
            GachaExchangeVerifyDialog.Create(m_gperec, unitIcon.Sprite, unitName.Text);
        else
            PopupSystem.This().CreateMessage(CommonStrings.GACHA_SHORTAGE_OF_POINTS, true);
    }

    public void OnInfoButton()
    {
        if (m_gchrec != null)
            GachaBannerPanel.CreateMemberDetailWebview(m_gchrec.id);
    }
}

/// <summary>The confirmation of one exchange: the cost, the balance and what stays of it, both capped.</summary>
public sealed class GachaExchangeVerifyDialog : Behaviour
{
    public const string DIALOG_PATH = "Assets/Vorn/Graphics/Gacha/UI/Prefab/GachaExchangeVerifyDialog.prefab";

    public Label bodyText = null!;
    public Label costPoint = null!;
    public Label havePoint = null!;
    public Label restPoint = null!;
    public UIImage unitIcon = null!;

    [NotCopied] public GachaBehavior? m_gchbeh;
    [NotCopied] public GachaPointExchangeRecord? m_gperec;
    /// <summary>
    /// Set by the first accepted press and cleared only by a refusal, so a second press cannot send
    /// another request while one is pending or the dialog is closing.
    /// </summary>
    [NotCopied] private bool m_closing;

    public static void Create(GachaPointExchangeRecord row, Sprite? icon, string name) => PopupSystem.This().CreateDialog(DIALOG_PATH,
        dialog => dialog?.GetComponent<GachaExchangeVerifyDialog>()?.UpdateDialog(row, icon, name), false);

    public void UpdateDialog(GachaPointExchangeRecord row, Sprite? icon, string name)
    {
        m_gperec = row;
        // Kept from opening, so the balance shown and the panel updated after the reply belong to
        // the same GachaBehavior.
        m_gchbeh = GachaExchangeCell.Root;
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.GACHA_EXCHANGE_VERIFY_FORMAT, row.need_point, name);
        // The cell's icon may not have loaded yet; the prefab's own sprite then stays.
        if (icon != null)
            unitIcon.Sprite = icon;
        int balance = m_gchbeh?.GetGachaPoint(row.gacha_point_id) ?? 0;
        havePoint.Text = Number(VornUI.GachaPointClamp(balance));
        // The cost is taken from the full balance before capping. If the cap were 9999, a balance
        // of 12000 less 300 would still show 9999, not 9699.
        restPoint.Text = Number(VornUI.GachaPointClamp(balance - row.need_point));
        costPoint.Text = Number(row.need_point);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// 0 closes; any other id exchanges once (the request carries its retry id). A refusal keeps the balance and is
    /// told with its dialog; the dialogs stay so that nothing reads as exchanged.
    /// </summary>
    public void OnButton(int id)
    {
        if (m_closing || m_gperec == null)
            return;
        m_closing = true;
        // Each way out has to dispose this hold: after the pop-out on close or success, at once on
        // refusal.
        var hold = PentopSystem.This().Hold();
        if (id == 0)
        {
            VornUI.PopupOut(Owner, () =>
            {
                PopupSystem.This().DestroyDialog(Owner);
                hold.Dispose();
            });
            return;
        }
        var row = m_gperec;
        var gacha = m_gchbeh;
        NetworkSystem.This().CallQuietly(new GachaPointExchangeRequest(row.id), result =>
        {
            if (result.Reply is not { } reply)
            {
                hold.Dispose();
                // Reopens the buttons, so after a refusal the player can try again or close.
                m_closing = false;
                RefusalDisplay.Show(result);
                return;
            }
            // The balance comes from the reply, not from subtracting the cost locally.
            gacha?.moneyPanel?.UpdateGachaPoint(row.gacha_point_id, reply.gacha_point);
            PopupSystem.This().CreateMessage(CommonStrings.EXCHANGE_COMPLETE, true);
            VornUI.PopupOut(Owner, () =>
            {
                // Takes down the exchange list too, whose cells were tinted for the old balance;
                // closing with 0 removes only this dialog.
                PopupSystem.This().DestroyDialogs();
                hold.Dispose();
            });
        });
    }
}
