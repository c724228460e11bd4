using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The box-full dialog: the unit box or the picture box holds more than its capacity, so nothing may be drawn
/// or received until the player says farewell to some or expands the box.
/// </summary>
public sealed class GachaExpansionDialog : Behaviour
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Gacha/UI/Prefab/ExpansionDialog.prefab";
    public const string PICTURE_SCENE = PictureBehaviour.SCENE_PATH;
    public const int c_mode_unit = 0;
    public const int c_mode_picture = 1;
    public const int BUTTON_CLOSE = 0;
    public const int BUTTON_FAREWELL = 1;
    public const int BUTTON_EXPAND = 2;

    [NotCopied] public int m_mode;
    public Label? bodyText;

    /// <summary>Opens the dialog when the units owned are more than the box holds.</summary>
    public static bool CreateUnitExpansion()
    {
        var user = User.This();
        var rank = user?.unit?.expansion_rank ?? 0;
        var owned = user?.unit?.unit_list?.Count ?? 0;
        return Open(Capacity(MasterDB.This().UnitExpansion?.Find(rank)?.unit_count, "unit", rank), owned,
            CommonStrings.GACHA_EXPANSION_UNIT_MESSAGE, c_mode_unit);
    }

    /// <summary>Opens the dialog when the cards owned are more than the box holds.</summary>
    public static bool CreatePictureExpansion()
    {
        var user = User.This();
        var rank = user?.picture?.expansion_rank ?? 0;
        var owned = user?.picture?.picture_list?.Count ?? 0;
        return Open(Capacity(MasterDB.This().PictureExpansion?.Find(rank)?.picture_count, "picture", rank), owned,
            CommonStrings.GACHA_EXPANSION_PICTURE_MESSAGE, c_mode_picture);
    }

    // A rank the master data does not know gives no capacity to test against: the box is not called full.
    private static int Capacity(int? count, string box, int rank)
    {
        if (count is { } c)
            return c;
        Log.Warning($"gacha: no {box} box capacity for expansion rank {rank}");
        return int.MaxValue;
    }

    private static bool Open(int capacity, int owned, string message, int mode)
    {
        if (capacity >= owned)
            return false;
        PopupSystem.This().CreateDialog(c_dialog_path, dialog =>
        {
            if (dialog?.GetComponent<GachaExpansionDialog>() is not { } box)
                return;
            if (box.bodyText != null)
                box.bodyText.Text = message;
            box.m_mode = mode;
        }, false);
        return true;
    }

    /// <summary>Close (0), farewell (1) or expansion (2); the chosen screen loads while the dialog pops out.</summary>
    public void OnButton(int id)
    {
        VornUI.PopupOut(Owner, () =>
        {
            if (id == BUTTON_CLOSE)
                PopupSystem.This().DestroyDialog(Owner);
            else
                PopupSystem.This().DestroyDialogs();
        });
        switch (id)
        {
            case BUTTON_FAREWELL when m_mode == c_mode_picture:
                PictureList.openRecycleMode = true;
                SceneSystem.This().LoadScene(PICTURE_SCENE, null);
                break;
            case BUTTON_FAREWELL:
                UnitList.openRecycleMode = true;
                SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
                break;
            case BUTTON_EXPAND:
                SceneSystem.This().LoadScene(ItemHeaderBehaviour.SHOP_SCENE, null);
                break;
        }
    }
}

/// <summary>
/// What the three draw confirmations share: the head and question texts, the no button, the draw request and
/// the fade to the reveal.
/// </summary>
public abstract class GachaDrawDialog : Behaviour
{
    [NotCopied] public GachaRecord? m_gchrec;
    [NotCopied] public int m_gchbtnid;

    public Label? headerText;
    public Label? innerText;
    public GachaAnimation? gachaAnimation;
    public SceneObject? gachaPanel;

    /// <summary>The last draw's reply that reached the reveal.</summary>
    [NotCopied] public GachaDoResponse? LastReply;

    protected static string Text(string key) => MasterDB.This().CommonString?.Find(key)?.value ?? "";

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected void Remember(GachaRecord gacha, GachaButtonRecord row)
    {
        ZqEvent.Pray_intention(gacha.id);
        m_gchrec = gacha;
        m_gchbtnid = row.id;
    }

    public void OnNoButton() => VornUI.PopupOut(Owner, Remove);

    protected void Remove()
    {
        if (PopupSystem.This().IsDialog(Owner))
            PopupSystem.This().RemoveDialog(Owner);
    }

    /// <summary>The count the request carries.</summary>
    protected abstract int Count { get; }

    /// <summary>The list the draw was made from.</summary>
    protected abstract GachaListPanel? ListPanel { get; }

    /// <summary>Runs before the request: a dialog that leaves at once does so here.</summary>
    protected virtual void BeforeSend()
    {
    }

    /// <summary>Once the screen is black: the list panel's part and the start of the reveal.</summary>
    protected abstract void OnScreenOut(GachaDoResponse reply);

    public void OnYesButton()
    {
        if (m_gchrec == null)
            return;
        var request = new GachaDoRequest(m_gchrec.id, m_gchbtnid, Count);
        BeforeSend();
        // A refusal draws nothing: the balances and the list stay as they were.
        NetworkSystem.This().Call(request, OnDrawn);
    }

    private void OnDrawn(GachaDoResponse reply)
    {
        // The reveal plays with input off; it switches input on when the player may tap.
        PentopSystem.This().DisableEvent();
        VornMarketing.GachaDo(m_gchrec, m_gchbtnid);
        var list = ListPanel;
        list?.gachaBehavior?.UpdateGachaButtons(reply.gacha_list);
        RefreshButtons(list);
        if (MasterDB.This().GachaButton?.Find(m_gchbtnid) is { } row)
            ZqEvent.normal_pray(row.id, row.consume_type1, row.drop_count);
        var scenes = SceneSystem.This();
        scenes.SetChangeTime(0.5f);
        scenes.ScreenOut(() =>
        {
            LastReply = reply;
            OnScreenOut(reply);
        });
    }

    protected abstract void RefreshButtons(GachaListPanel? list);

    protected void SetHeader(bool single, string many)
    {
        if (headerText != null)
            headerText.Text = Text(single ? "GACHA_DIALOG_HEADER_TEXT_1" : "GACHA_DIALOG_HEADER_TEXT_N");
        if (innerText != null)
            innerText.Text = single ? Text("GACHA_DIALOG_INNER_TEXT_1") : many;
    }

    protected static void Set(Label? label, int value)
    {
        if (label != null)
            label.Text = Number(value);
    }
}

/// <summary>The money list's draw dialogs refresh the buttons of the gacha's filled button fields.</summary>
public abstract class GachaMoneyDrawDialog : GachaDrawDialog
{
    public GachaMoneyPanel? moneyPanel;

    protected override int Count => 0;

    protected override GachaListPanel? ListPanel => moneyPanel;

    protected override void RefreshButtons(GachaListPanel? list)
    {
        if (m_gchrec == null || list == null)
            return;
        int[] ids = [m_gchrec.gacha_button_id1, m_gchrec.gacha_button_id2, m_gchrec.gacha_button_id3];
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] != 0)
                list.UpdateGachaButton(i, ids[i]);
        }
    }

    protected override void OnScreenOut(GachaDoResponse reply)
    {
        moneyPanel?.UpdateGachaPoint(reply.gacha_point_list);
        Remove();
        gachaAnimation?.OnStart(reply);
        gachaPanel?.SetActive(false);
    }

    protected void SetMoneyHeader(GachaButtonRecord row) =>
        SetHeader(row.drop_count == 1, Text("GACHA_DIALOG_INNER_TEXT_10"));
}

/// <summary>The orb draw's confirmation: the price, the orbs owned and what is left, each capped for display.</summary>
public sealed class GachaOrbDialog : GachaMoneyDrawDialog
{
    public Label? costOrbCount, consumeOrbCount, consumeOrbRemain;

    public void UpdateDialog(GachaRecord gacha, GachaButtonRecord row)
    {
        Remember(gacha, row);
        int orbs = User.This()?.orb ?? 0;
        int max = VornUI.OrbClamp(int.MaxValue);
        Set(costOrbCount, row.consume_value1);
        Set(consumeOrbCount, Math.Min(orbs, max));
        Set(consumeOrbRemain, Math.Min(orbs - row.consume_value1, max));
        SetMoneyHeader(row);
    }
}

/// <summary>The gold draw's confirmation: gold and crystals, the price, owned and left of each.</summary>
public sealed class GachaGoldDialog : GachaMoneyDrawDialog
{
    public Label? costGoldCount, costCrystalCount, consumeGoldCount, consumeGoldRemain, consumeCrystalCount, consumeCrystalRemain;

    public void UpdateDialog(GachaRecord gacha, GachaButtonRecord row)
    {
        Remember(gacha, row);
        var user = User.This();
        int gold = user?.gold ?? 0, crystal = user?.crystal ?? 0;
        Set(costGoldCount, row.consume_value1);
        Set(costCrystalCount, row.consume_value2);
        Set(consumeGoldCount, VornUI.GoldClamp(gold));
        Set(consumeGoldRemain, VornUI.GoldClamp(gold - row.consume_value1));
        Set(consumeCrystalCount, VornUI.CrystalClamp(crystal));
        Set(consumeCrystalRemain, VornUI.CrystalClamp(crystal - row.consume_value2));
        SetMoneyHeader(row);
    }
}

/// <summary>The ticket draw's confirmation: the tickets it spends, owned and left; it leaves the screen as it sends.</summary>
public sealed class GachaTicketDialog : GachaDrawDialog
{
    [NotCopied] public int m_gchcnt;
    public Label? costTicketCount, haveTicketCount, haveTicketRemain;
    public UIImage?[] ticketIcons = [];
    public GachaTicketPanel? ticketPanel;

    protected override int Count => m_gchcnt;

    protected override GachaListPanel? ListPanel => ticketPanel;

    public void UpdateDialog(GachaRecord gacha, GachaButtonRecord row, SpriteAtlas? atlas)
    {
        Remember(gacha, row);
        int owned = User.This()?.item?.Num(row.consume_id1) ?? 0;
        int count = row.consume_value1;
        if (row.drop_count == 0)
            count = Math.Min(row.consume_value1 == 0 ? 0 : owned / row.consume_value1, 10);
        m_gchcnt = count;
        Set(costTicketCount, count);
        Set(haveTicketCount, VornUI.ItemClamp(owned));
        Set(haveTicketRemain, VornUI.ItemClamp(owned - count));
        SetHeader(count == 1, string.Format(CultureInfo.InvariantCulture, Text("GACHA_DIALOG_INNER_TEXT_N"), count));
        var icon = row.consume_id1 switch
        {
            GachaTicketPanel.c_ticket_pict => atlas?.Find("ticket_picture_icon"),
            GachaTicketPanel.c_ticket_unit => atlas?.Find("ticket_unit_icon"),
            _ => null,
        };
        foreach (var image in ticketIcons)
        {
            if (image != null)
                image.Sprite = icon;
        }
    }

    protected override void BeforeSend() => Remove();

    protected override void RefreshButtons(GachaListPanel? list)
    {
        if (m_gchrec == null || list == null)
            return;
        list.UpdateGachaButton(0, m_gchrec.gacha_button_id1);
        list.UpdateGachaButton(1, m_gchrec.gacha_button_id2);
        list.UpdateGachaButton(2, m_gchrec.gacha_button_id3);
    }

    protected override void OnScreenOut(GachaDoResponse reply)
    {
        gachaPanel?.SetActive(false);
        gachaAnimation?.OnStart(reply);
    }
}
