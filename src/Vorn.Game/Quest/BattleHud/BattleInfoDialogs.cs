using System.Globalization;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// What the battle's information dialogs share: each is copied from its template onto the dialog layer, filled once
/// and closed by its own button with the pop-out motion, input off until it is gone; and the display texts they read
/// from the text master.
/// </summary>
public abstract class BattleInfoDialog : Behaviour
{
    /// <summary>Opens the template as a dialog and fills it as soon as it pops in; a missing template opens nothing.</summary>
    protected static void Open<T>(string path, Action<T> setup) where T : Component
    {
        PopupSystem.This().CreateDialog(path, dialog =>
        {
            if (dialog?.GetComponent<T>() is { } component)
                setup(component);
            else if (dialog != null)
                Log.Error("battle dialog " + path + " has no " + typeof(T).Name);
        }, false);
    }

    /// <summary>Pops the dialog out with input off and destroys it; input comes back when it is gone.</summary>
    protected void Close()
    {
        var dialog = Owner;
        VornUI.PopupOut(dialog, () => PopupSystem.This().DestroyDialog(dialog));
    }

    /// <summary>
    /// The text master's text of a key; a key the master lacks gives the fallback (and a log line), never an error,
    /// so a row of a dialog always shows something.
    /// </summary>
    public static string MasterText(string key, string fallback = "-") => CommonStrings.MasterText(key, fallback);

    internal static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>Shows the sprite; a missing one keeps the template's picture.</summary>
    internal static void Set(UIImage? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
            image.Sprite = sprite;
    }

    /// <summary>A text with its {0} filled; a text whose placeholders do not fit the argument shows as it is.</summary>
    public static string Format(string text, object argument)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, argument);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}

/// <summary>The details of one bullet: element, yin or yang, range, power, hit and critical rates and description.</summary>
public sealed class BattleBulletDetailDialog : BattleInfoDialog
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/BattleBulletDetailDialog";
    public const string RANGE_ONE_TEXT = "単体";
    public const string RANGE_ALL_TEXT = "全体";
    public const string YANG_TEXT = "陽気";
    public const string YIN_TEXT = "陰気";
    public const string YANG_ICON = "Icon_Yang";
    public const string YIN_ICON = "Icon_Yin";

    /// <summary>Element icons and names by element 1 to 8; any other element is "Type_Icon_9" "無属性".</summary>
    private static readonly (string icon, string text)[] ELEMENTS =
    [
        ("Type_Icon_7", "日属性"), ("Type_Icon_1", "月属性"), ("Type_Icon_2", "火属性"), ("Type_Icon_3", "水属性"),
        ("Type_Icon_4", "木属性"), ("Type_Icon_5", "金属性"), ("Type_Icon_6", "土属性"), ("Type_Icon_8", "星属性"),
    ];
    private static readonly (string icon, string text) NO_ELEMENT = ("Type_Icon_9", "無属性");

    public SpriteAtlas? bulletAtlas;
    public UIImage? bulletIcon;
    public Label? bulletName;
    public UIImage? bulletRange;
    public Label? critRate;
    public Label? descText;
    public SpriteAtlas? elementAtlas;
    public UIImage? elementIcon;
    public Label? elementText;
    public Label? hitRate;
    public Label? powerRate;
    public UIImage? rangeIcon;
    public Label? rangeText;
    public UIImage? typeIcon;
    public Label? typeText;

    public static void Create(BulletRecord? bltrec, int range, int power) =>
        Open<BattleBulletDetailDialog>(c_dialog_path, dialog => dialog.OnStart(bltrec, power, range));

    public static (string icon, string text) GetElementIconName(int element) =>
        element is >= 1 and <= 8 ? ELEMENTS[element - 1] : NO_ELEMENT;

    public (Sprite? sprite, string text) GetElementIconText(int element)
    {
        var (icon, text) = GetElementIconName(element);
        return (HudArt.Find(elementAtlas, icon), text);
    }

    /// <summary>The shown power: the magazine's power rate times the bullet's power, in hundredths.</summary>
    public static string PowerText(int power, BulletRecord bltrec) =>
        ((float)(power * bltrec.power) * 0.01f).ToString("f2", CultureInfo.InvariantCulture);

    public void OnStart(BulletRecord? bltrec, int power, int range)
    {
        if (bltrec == null)
            return;
        Set(bulletIcon, BattleBulletPanel.GetBulletIconSprite(bltrec, bulletAtlas));
        Set(bulletName, bltrec.name ?? "");
        var rangeSprite = HudArt.Find(bulletAtlas, BattleBulletPanel.RangeIconName(range));
        Set(bulletRange, rangeSprite);
        Set(rangeIcon, rangeSprite);
        Set(rangeText, range == 1 ? RANGE_ONE_TEXT : RANGE_ALL_TEXT);
        var (elementSprite, element) = GetElementIconText(bltrec.element);
        Set(elementIcon, elementSprite);
        Set(elementText, element);
        bool yang = bltrec.type != EnumBulletType.Yin;
        Set(typeIcon, HudArt.Find(elementAtlas, yang ? YANG_ICON : YIN_ICON));
        Set(typeText, yang ? YANG_TEXT : YIN_TEXT);
        Set(powerRate, PowerText(power, bltrec));
        Set(hitRate, bltrec.hit.ToString(CultureInfo.InvariantCulture) + "%");
        Set(critRate, bltrec.critical.ToString(CultureInfo.InvariantCulture) + "%");
        Set(descText, bltrec.description ?? "");
    }

    public void OnCloseButton() => Close();
}

/// <summary>The name and description of a shot or spell card, or the characteristic of an equipped picture card.</summary>
public sealed class BattleBarrageDetailDialog : BattleInfoDialog
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/BattleBarrageDetailDialog";

    public Label? barrageDesc;
    public Label? barrageName;

    public static void Create(ShotRecord shotrec) => Open<BattleBarrageDetailDialog>(c_dialog_path, d => d.Fill(shotrec.name, shotrec.description));

    public static void Create(SpellcardRecord spcrec) => Open<BattleBarrageDetailDialog>(c_dialog_path, d => d.Fill(spcrec.name, spcrec.description));

    /// <summary>The characteristic of the user's picture card: its text at the potential limit once the card has reached it.</summary>
    public static void Create(long pictid)
    {
        var picture = User.This()?.picture?.Find(pictid);
        var record = picture != null ? MasterDB.This().Picture?.Find(picture.picture_id) : null;
        Open<BattleBarrageDetailDialog>(c_dialog_path, d =>
        {
            if (picture == null || record == null)
                return;
            d.Fill(record.name, picture.is_potential_limitbreak_limit ? record.picture_characteristic_text_max : record.picture_characteristic_text);
        });
    }

    private void Fill(string? name, string? description)
    {
        Set(barrageName, name ?? "");
        Set(barrageDesc, description ?? "");
    }

    public void OnCloseButton() => Close();
}

/// <summary>The effects of a spell card that fire before its attack (in a red frame) or after it (in a blue frame).</summary>
public sealed class BattleSpellCardSkillEffectDialog : BattleInfoDialog
{
    public const string c_dialog_path = "Assets/Vorn/Graphics/Battle/UI/Prefab/BattleSpecaSkillEffectDialog";
    public const string ICON_NAME = "SkillEffectIcon";
    public const string DESC_NAME = "SkillEffectDesc";

    public Sprite? blueFrameSprite;
    public UIImage? bodyPanel;
    public SceneObject? cellObject;
    public Transform? contentNode;
    public SpriteAtlas? iconAtlas;
    public SceneObject? partitionObject;
    public Sprite? redFrameSprite;
    public Label? timingName;

    public static void CreateForeTiming(PlayerUnit plyrunit, List<SkillEffect> sklfxs) =>
        Open<BattleSpellCardSkillEffectDialog>(c_dialog_path, d => d.OnStart(plyrunit, sklfxs, CommonStrings.BATTLE_SPELL_CARD_BEFORE_ATTACK, d.redFrameSprite));

    public static void CreateBackTiming(PlayerUnit plyrunit, List<SkillEffect> sklfxs) =>
        Open<BattleSpellCardSkillEffectDialog>(c_dialog_path, d => d.OnStart(plyrunit, sklfxs, CommonStrings.BATTLE_SPELL_CARD_AFTER_ATTACK, d.blueFrameSprite));

    private void OnStart(PlayerUnit plyrunit, List<SkillEffect> sklfxs, string timing, Sprite? frame)
    {
        Set(timingName, timing);
        Set(bodyPanel, frame);
        if (contentNode == null || cellObject == null)
            return;
        for (int i = 0; i < sklfxs.Count; i++)
        {
            if (i > 0 && partitionObject != null)
                SceneObject.Instantiate(partitionObject, contentNode.Owner).SetActive(true);
            var cell = SceneObject.Instantiate(cellObject, contentNode.Owner);
            cell.SetActive(true);
            var record = sklfxs[i].skillEffectRecord;
            if (cell.Find(ICON_NAME)?.GetComponent<UIImage>() is { } icon && iconAtlas != null && record?.icon_filename is { Length: > 0 } name)
                icon.Sprite = HudArt.Find(iconAtlas, name);
            if (cell.Find(DESC_NAME)?.GetComponent<Label>() is { } desc)
                desc.Text = record?.GetDescription(sklfxs[i].GetLevel(plyrunit)) ?? "";
        }
    }

    public void OnCloseButton() => Close();
}

/// <summary>The battle's sound settings: the volume page in a dialog of its own.</summary>
public sealed class BattleConfigDialog : BattleInfoDialog
{
    public void OnCloseButton() => Close();
}
