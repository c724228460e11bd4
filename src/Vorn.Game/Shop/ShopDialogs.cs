using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>What the shop's dialogs share: a pressed button pops the dialog out, then the caller's action gets its id (above 0 confirms).</summary>
public abstract class ShopDialog : SceneDialog
{
    [NotCopied] private Action<int>? m_buttonAction;

    public Action<int>? buttonAction { get => m_buttonAction; set => m_buttonAction = value; }

    public virtual void OnButton(int id) => PopOut(() => buttonAction?.Invoke(id));

    protected static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An icon shown once it is in; input stays off while it loads.</summary>
    protected void LoadIcon(UIImage icon, string? path)
    {
        icon.Owner.SetActive(false);
        if (string.IsNullOrEmpty(path))
            return;
        var hold = PentopSystem.This().Hold();
        FileSystem.This().LoadStart<Sprite>(path, sprite =>
        {
            if (!icon.IsDestroyed)
            {
                icon.Sprite = sprite ?? Sprite.Placeholder(path);
                icon.Owner.SetActive(true);
            }
            hold.Dispose();
        });
    }
}

/// <summary>The goods' object: its description, name, count and icon.</summary>
public sealed class ShopOrbItemDialog : ShopDialog
{
    public Label bodyText = null!;
    public Label itemText = null!;
    public Label itemCount = null!;
    public UIImage itemIcon = null!;

    public void OnStart(OrbExchangeRecord orbexcrec)
    {
        var kind = MasterDB.This().Object?.Find(orbexcrec.object_type);
        bodyText.Text = kind?.description ?? "";
        itemText.Text = kind?.name ?? "";
        itemCount.Text = Number(orbexcrec.object_value);
        itemCount.Owner.SetActive(!ShopOrbCell.IsExpansion(orbexcrec.object_type));
        LoadIcon(itemIcon, Vorn.Item.GetIconPath(orbexcrec.object_type, orbexcrec.object_id));
        Open();
    }
}

/// <summary>The confirmation: the price, the wallet before and after, and for a box its capacity now and after.</summary>
public sealed class ShopOrbExchangeDialog : ShopDialog
{
    public Label bodyText = null!;
    public Label consumeOrbCount = null!;
    public Label walletOrbCount = null!;
    public Label walletOrbRemain = null!;
    public Label itemCount = null!;
    public UIImage itemIcon = null!;
    public SceneObject expandPanel = null!;
    public Label nowExpand = null!;
    public Label newExpand = null!;

    public void OnStart(OrbExchangeRecord orbexcrec)
    {
        SetPrice(orbexcrec.consume_orb, ShopOrbCell.TypeName(orbexcrec.object_type));
        itemCount.Text = Number(orbexcrec.object_value);
        bool expansion = ShopOrbCell.IsExpansion(orbexcrec.object_type);
        if (expansion)
        {
            int rank = ShopOrbCell.ExpansionRanks(orbexcrec.object_type).Rank;
            nowExpand.Text = Number(ShopOrbCell.Capacity(orbexcrec.object_type, rank));
            newExpand.Text = Number(ShopOrbCell.Capacity(orbexcrec.object_type, rank + 1));
        }
        expandPanel.SetActive(expansion);
        itemCount.Owner.SetActive(!expansion);
        LoadIcon(itemIcon, ShopOrbPanel.IconPath(orbexcrec.object_type));
        Open();
    }

    /// <summary>The same confirmation for goods that are named but not counted (a costume): the price and the wallet only.</summary>
    public void OnStart(int orbcnt, string objname)
    {
        SetPrice(orbcnt, objname);
        expandPanel.SetActive(false);
        itemCount.Owner.SetActive(false);
        itemIcon.Owner.SetActive(false);
        Open();
    }

    private void SetPrice(int price, string name)
    {
        int total = User.This()?.orb?.Total ?? 0;
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_EXCHANGE_CONFIRM_FORMAT, price, name);
        consumeOrbCount.Text = Number(VornUI.OrbClamp(price));
        walletOrbCount.Text = Number(VornUI.OrbClamp(total));
        // Capped above only: a shortage shows as a negative remainder.
        walletOrbRemain.Text = Number(VornUI.OrbClamp(total - price));
    }
}

/// <summary>The free and the paid orbs, each capped for display.</summary>
public sealed class ShopOrbInfoDialog : ShopDialog
{
    public Label freeOrbCount = null!;
    public Label payOrbCount = null!;

    public void OnStart()
    {
        var orb = User.This()?.orb;
        freeOrbCount.Text = Number(VornUI.OrbClamp(orb?.free ?? 0));
        payOrbCount.Text = Number(VornUI.OrbClamp(orb?.purchased ?? 0));
        Open();
    }

    public void OnButton() => PopOut();
}

/// <summary>
/// Too few orbs: how many are missing, and the way to the real-money shop. The caller's action runs on every
/// close; a confirm outside the shop then opens the shop on its real-money tab.
/// </summary>
public sealed class ShopOrbLackDialog : ShopDialog
{
    public Label bodyText = null!;

    public void OnStart(int orbcnt)
    {
        bodyText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, orbcnt);
        Open();
    }

    public override void OnButton(int id) => PopOut(() =>
    {
        buttonAction?.Invoke(id);
        if (id > 0 && SceneManager.ActiveScene.Name != "ShopScene")
        {
            ShopBehaviour.tabID = ShopBehaviour.c_tab_payshop;
            SceneSystem.This().LoadScene(ShopBehaviour.SCENE_PATH, null);
        }
    });
}
