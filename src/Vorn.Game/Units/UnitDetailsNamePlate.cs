/*
 * Fills and animates the plate above a unit's model from the player's unit record and the master
 * data. Load should finish before SetUnit, because the icons come from the two sprite arrays that
 * Load fills. SetUnit looks up the records, sets role and name, then runs DisplayUpdate, which
 * ends in TrustUpdate; either of those two can also be called alone to refresh the same unit.
 * TrustUpdate also stores the text that OnTrustClick shows. Initialize keeps the show mode, from
 * which Show later chooses the entry clip.
 */
using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The plate above a unit's model: role icon, rank, rarity stars, name, level and trust icon. A tap on the
/// trust button explains the unit's trust band.
/// </summary>
public sealed class UnitDetailsNamePlate : Behaviour
{
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const string ANIMATION_IN = "UnitDetailsNamePlateIn";
    public const string ANIMATION_BATTLE_IN = "UnitDetailsNamePlateBattleIn";
    public const string ANIMATION_OUT = "UnitDetailsNamePlateOut";
    public const string ANIMATION_TO_COSTUME_CHANGE = "UnitDetailsNamePlateToCostumeChange";
    public const string ANIMATION_FROM_COSTUME_CHANGE = "UnitDetailsNamePlateFromCostumeChange";
    public const string ROLE_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Role";
    /// <summary>
    /// Ordered by role: SetUnit subtracts 1 from the unit's role, so role 1 takes the first name
    /// and role 8 the last.
    /// </summary>
    public static readonly string[] ROLE_SPRITE_NAME =
        ["icon_chara_type_1", "icon_chara_type_2", "icon_chara_type_3", "icon_chara_type_4",
         "icon_chara_type_5", "icon_chara_type_6", "icon_chara_type_7", "icon_chara_type_8"];
    public const string TRUST_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Trust";
    /// <summary>
    /// Indexed directly by the band's trust_rank, from 0, and listed in falling number: rank 0
    /// takes Member_Icon_Ship_5 and rank 4 takes Member_Icon_Ship_1. Reordering the names changes
    /// which icon a rank shows.
    /// </summary>
    public static readonly string[] TRUST_SPRITE_NAME =
        ["Member_Icon_Ship_5", "Member_Icon_Ship_4", "Member_Icon_Ship_3", "Member_Icon_Ship_2", "Member_Icon_Ship_1"];

    public SceneObject? m_rootGO;
    public UIImage? m_role;
    public Label? m_rank;
    public UnitRare? m_rare;
    public Label? m_name;
    public Label? m_level;
    public UIImage? m_trust;

    /// <summary>What the role and trust icons say while their art is missing, by index.</summary>
    public string[] m_roleCaptions = [];
    public string[] m_trustCaptions = [];

    [NotCopied] private UnitDetails.ShowMode m_showMode;
    [NotCopied] private UserData.UserUnit? m_userUnit;
    [NotCopied] private UnitRecord? m_unit;
    /// <summary>
    /// Entries stay null until Load has filled them; IconAt treats a null entry like an index
    /// outside the set.
    /// </summary>
    [NotCopied] private Sprite?[] m_roleSprites = new Sprite?[ROLE_SPRITE_NAME.Length];
    [NotCopied] private Sprite?[] m_trustSprites = new Sprite?[TRUST_SPRITE_NAME.Length];
    [NotCopied] private string m_trustDescription = "";

    public string TrustDescription => m_trustDescription;

    public bool IsShown => m_rootGO?.ActiveSelf == true;

    public void Initialize(UnitDetails.ShowMode showMode)
    {
        m_showMode = showMode;
        m_rootGO?.SetActive(false);
    }

    /// <summary>
    /// The routine is started on the file system object rather than on this behaviour; the callback
    /// runs once both atlases have been handled.
    /// </summary>
    public Routine LoadStart(Action? callback) => FileSystem.This().StartRoutine(LoadThen(callback));

    private IEnumerator LoadThen(Action? callback)
    {
        yield return Load();
        callback?.Invoke();
    }

    public IEnumerator Load()
    {
        // Both callbacks lower this shared count, so the loop below waits for the two loads in
        // whichever order they end. A null atlas still counts, since Fill accepts it.
        int pending = 2;
        FileSystem.This().LoadStart<SpriteAtlas>(ROLE_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(m_roleSprites, atlas, ROLE_SPRITE_NAME, m_roleCaptions);
            pending--;
        });
        FileSystem.This().LoadStart<SpriteAtlas>(TRUST_SPRITE_ATLAS_PATH, atlas =>
        {
            Fill(m_trustSprites, atlas, TRUST_SPRITE_NAME, m_trustCaptions);
            pending--;
        });
        while (pending > 0)
            yield return null;
    }

    // A missing atlas or sprite draws as a placeholder with its caption (else its name), so the plate never waits on art.
    private static void Fill(Sprite?[] sprites, SpriteAtlas? atlas, string[] names, string[] captions)
    {
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = atlas?.Find(names[i]) ?? Sprite.Placeholder(i < captions.Length ? captions[i] : names[i]);
    }

    public void SetUnit(long user_unit_id)
    {
        m_userUnit = User.This()?.unit?.Find(user_unit_id);
        m_unit = m_userUnit is null ? null : MasterDB.This().Unit?.Find(m_userUnit.unit_id);
        // Roles count from 1. A missing record gives 0 - 1 = -1, which IconAt answers with the
        // placeholder.
        if (m_role != null)
            m_role.Sprite = IconAt(m_roleSprites, (m_unit?.role ?? 0) - 1, "role");
        if (m_name != null)
            m_name.Text = m_unit?.name ?? "";
        // Runs after m_unit is set, because TrustUpdate puts the unit's name into the trust text.
        DisplayUpdate();
    }

    public void DisplayUpdate()
    {
        if (m_userUnit is not { } unit)
            return;
        if (m_rank != null)
            m_rank.Text = unit.rank.ToString(CultureInfo.InvariantCulture);
        m_rare?.SetRare(unit.rare);
        if (m_level != null)
            m_level.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, unit.level);
        TrustUpdate();
    }

    public void TrustUpdate()
    {
        if (m_userUnit is not { } unit)
            return;
        // No matching band becomes index -1 rather than 0, because 0 is a valid trust rank with
        // its own icon.
        var band = MasterDB.This().UnitTrustGrowth?.FindTrust(unit.real_trust);
        if (m_trust != null)
            m_trust.Sprite = IconAt(m_trustSprites, band?.trust_rank ?? -1, "trust rank");
        // The band's text comes from the master data: a stray brace there must not break the plate.
        m_trustDescription = CommonStrings.Format(band?.description ?? "", m_unit?.name ?? "");
    }

    /// <summary>The icon at an index; outside the set, a neutral placeholder and a log line.</summary>
    private static Sprite IconAt(Sprite?[] sprites, int index, string what)
    {
        if (index >= 0 && index < sprites.Length && sprites[index] is { } sprite)
            return sprite;
        Log.Warning("UnitDetailsNamePlate: no icon for " + what + " " + index.ToString(CultureInfo.InvariantCulture));
        return Sprite.Placeholder("-");
    }

    public void Show(bool isInformationOnly)
    {
        // The root is activated before the clip starts; Hide does the reverse and deactivates it
        // only when the out clip calls back, so the plate stays visible while that clip plays.
        m_rootGO?.SetActive(true);
        VornUI.Play(Owner, m_showMode == UnitDetails.ShowMode.Battle || isInformationOnly ? ANIMATION_BATTLE_IN : ANIMATION_IN);
    }

    public void Hide() => VornUI.Play(Owner, ANIMATION_OUT, () => m_rootGO?.SetActive(false));

    public void MoveToCostumeChange() => VornUI.Play(Owner, ANIMATION_TO_COSTUME_CHANGE);

    public void MoveFromCostumeChange() => VornUI.Play(Owner, ANIMATION_FROM_COSTUME_CHANGE);

    public void OnTrustClick() =>
        PopupSystem.This().CreateCloseDialog(CommonStrings.DESCRIPTION, m_trustDescription, dialog => PopupSystem.This().DestroyDialog(dialog));
}
