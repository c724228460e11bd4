using System.Globalization;
using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>One face of the player panel: the unit on the field, its life, name and position, and the swap with its partner.</summary>
public sealed class BattlePlayerFace : Behaviour
{
    public const int c_face_fore = 0;
    public const int c_face_back = 1;
    public const float SHOWN_X = 827;
    public const float HIDDEN_X = 1920;
    public static readonly Vector3 c_unfocus_scale = new(0.5f, 0.5f, 1);

    public Button? changeButton;
    public Label? changeCount;
    public SceneObject? changeEffect;
    public SceneObject? changeFrame;
    /// <summary>Index 0 the unit on the field, 1 its partner.</summary>
    public UIImage?[] faceImages = new UIImage?[2];
    public RectTransform? lifeBar;
    public Label? lifeText;
    public SceneObject? namePanel;
    public Label? nameText;
    public UIImage? numberImage;
    public Sprite?[] numberSprites = [];
    /// <summary>The rectangle the slides move.</summary>
    public RectTransform? rectNode;
    public BattleEnchantPanel? enchantPanel;
    [NotCopied] private LifeText m_lifetext;

    public Vector2 anchoredPosition
    {
        get => Owner.RectTransform?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Owner.RectTransform is { } rt)
                rt.AnchoredPosition = value;
        }
    }

    public Vector2 inPosition => new(SHOWN_X, anchoredPosition.Y);

    public Vector2 outPosition => new(HIDDEN_X, anchoredPosition.Y);

    protected override void Created() => Owner.SetActive(false);

    public void Setup(Unit unit, int position)
    {
        if (numberImage != null && position >= 0 && position < numberSprites.Length && numberSprites[position] is { } sprite)
            numberImage.Sprite = sprite;
        if (nameText != null)
            nameText.Text = unit.name;
        UpdateLifePoint(unit);
        if (unit is PlayerUnit { buddyUnit: null })
        {
            faceImages[c_face_back]?.Owner.SetActive(false);
            changeButton?.Owner.SetActive(false);
            changeFrame?.SetActive(false);
        }
    }

    /// <summary>The general form of a number, as the life texts print it: whole numbers plain, seven significant digits.</summary>
    public static string LifeFormat(int hp) => ((float)hp).ToString("G7", CultureInfo.InvariantCulture);

    public void UpdateLifePoint(Unit unit)
    {
        if (lifeText != null)
            lifeText.Text = m_lifetext.Of(unit.nowHP);
        if (lifeBar != null)
            lifeBar.LocalScale = new Vector3(unit.maxHP > 0 ? Math.Clamp((float)unit.nowHP / unit.maxHP, 0f, 1f) : 0f, 1, 1);
    }

    public void SetChangeButtonUI(Unit unit)
    {
        var buddy = (unit as PlayerUnit)?.buddyUnit;
        changeButton?.Owner.SetActive(buddy != null);
        if (buddy == null || unit is not PlayerUnit player)
            return;
        bool ready = player.changeCount == 0 && buddy.IsAlive;
        if (changeButton != null)
            changeButton.Interactable = ready;
        // the label lies on its badge, which the HUD builds hidden: the badge is what shows or hides the count
        (changeCount?.Owner.Parent ?? changeCount?.Owner)?.SetActive(!ready && buddy.IsAlive);
        if (changeCount != null && !ready)
            changeCount.Text = player.changeCount.ToString(CultureInfo.InvariantCulture);
        changeEffect?.SetActive(ready && (BattleBehaviour.battleRecord?.id ?? 0) > EnumID.Normal021 + 2);
    }

    public void SetFocus(Unit unit)
    {
        Owner.Transform.LocalScale = Vector3.One;
        lifeText?.Owner.SetActive(true);
        if (nameText != null)
            nameText.Text = unit.name;
        namePanel?.SetActive(true);
        UpdateLifePoint(unit);
        SetChangeButtonUI(unit);
        if (enchantPanel != null)
        {
            enchantPanel.Owner.SetActive(true);
            enchantPanel.StartEnchantIcon(unit);
        }
    }

    public void ClearFocus(Unit unit)
    {
        Owner.Transform.LocalScale = c_unfocus_scale;
        lifeText?.Owner.SetActive(false);
        namePanel?.SetActive(false);
        UpdateLifePoint(unit);
        SetChangeButtonUI(unit);
        changeButton?.Owner.SetActive(false);
        changeEffect?.SetActive(false);
        if (enchantPanel != null)
        {
            enchantPanel.StopEnchantIcon();
            enchantPanel.Owner.SetActive(false);
        }
    }
}

/// <summary>The life text of a face, made again only when the life it shows changed: faces are set again on every command.</summary>
public struct LifeText
{
    private int m_hp;
    private string? m_text;

    public string Of(int hp)
    {
        if (m_text == null || hp != m_hp)
        {
            m_hp = hp;
            m_text = BattlePlayerFace.LifeFormat(hp);
        }
        return m_text;
    }
}
