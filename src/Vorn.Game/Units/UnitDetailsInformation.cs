using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The information page of the details screen: level and experience, the six stats with the equipped
/// pictures' bonus, power and cost, the two shots and five spell cards with an estimated combat point each,
/// the resistances, the ability, the three skills and the characteristics. Out of battle it also shows the
/// motivation and the protection toggle and leads to the viewer; in a battle it shows the battle unit's
/// current values and estimates against its target.
/// </summary>
public sealed class UnitDetailsInformation : UnitDetailsPage
{
    public const string UNIT_UI_SPRITE_ATLAS_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/UI/Sprite";
    public const string UNIT_SKILL_ICON_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Skill";
    public const string UNIT_CHARACTERISTIC_ICON_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Icon/Characteristic";
    public const string BATTLE_UI_ICON_SPRITE_ATLAS_PATH = "Assets/Vorn/Graphics/Battle/UI/Icon";
    public const string RESIST_DIALOG_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitResistDialog";
    public const string ABILITY_DIALOG_PATH = "Assets/Vorn/Graphics/Member/UI/Prefab/UnitAbilityDialog";

    public static readonly string[] UNIT_SHOT_SPRITE_NAME = ["shot_btn_a", "shot_btn_b"];
    public static readonly string[] UNIT_SPELLCARD_SPRITE_NAME = ["spell_btn_a", "spell_btn_b", "spell_btn_a", "spell_btn_b", "spell_btn_c"];

    /// <summary>The toast after a protection change, by the unit's new flag.</summary>
    public static readonly string[] PROTECTION_MESSAGE_FORMAT = [CommonStrings.MEMBER_PROTECTION_REMOVE, CommonStrings.MEMBER_PROTECTION_DONE];

    public const int SHOT_COUNT = 2;
    public const int SPELLCARD_COUNT = 5;
    public const int SKILL_COUNT = 3;
    public const int CHARACTERISTIC_COUNT = 3;

    [NotCopied] public Sprite?[] ShotSprites = new Sprite?[SHOT_COUNT];
    [NotCopied] public Sprite?[] SpellCardSprites = new Sprite?[SPELLCARD_COUNT];
    [NotCopied] public Sprite?[] SkillIconSprites = new Sprite?[SKILL_COUNT];
    [NotCopied] public Sprite?[] CharacteristicIconSprites = new Sprite?[CHARACTERISTIC_COUNT];

    /// <summary>What shows only out of battle and outside a read-only opening.</summary>
    public SceneObject?[] m_battleHideGOs = [];
    /// <summary>The album button: it shows only in a scene that has the album's details of a unit.</summary>
    public SceneObject? m_albumButtonGO;
    /// <summary>The costume change: it shows only in a details screen that has one, out of battle and outside a read-only opening.</summary>
    public SceneObject? m_costumeButtonGO;
    public UIImage? m_motivationImage;
    [NotCopied] public string m_motivationDescription = "";
    public UIImage? m_protectionButtonImage;
    public ScrollRect? m_scrollRect;

    public UnitDetailsInformationBattleStatus? m_battleStatus;
    public UnitDetailsInformationStatus? m_status;
    public UnitDetailsInformationShot? m_shot;
    public UnitDetailsInformationSpellCard? m_spellCard;
    public UnitDetailsInformationResist? m_resist;
    public UnitDetailsInformationAbility? m_ability;
    public UnitDetailsInformationSkill? m_skill;
    public UnitDetailsInformationCharacteristic? m_characteristic;

    [NotCopied] public UnitDetails.ShowMode ShowMode;
    [NotCopied] public Battle.PlayerUnit? PlayerUnit;
    [NotCopied] public UserData.UserUnit? UserUnit;
    [NotCopied] public UnitRecord? Unit;

    [NotCopied] public bool m_doUpdate;
    [NotCopied] public bool m_doContentUpdate;

    public bool IsBattle => ShowMode == UnitDetails.ShowMode.Battle;

    public void Initialize(UnitDetails.ShowMode showMode)
    {
        ShowMode = showMode;
        Initialize();
    }

    protected override void InitializeImpl()
    {
        m_title_name = CommonStrings.DESCRIPTION;
        if (IsBattle)
        {
            if (m_scrollRect?.RectTransform is { } rt)
                rt.OffsetMax = rt.OffsetMax with { Y = 0 };
            UIVisible(false);
        }
        m_battleStatus?.Owner.SetActive(IsBattle);
        m_battleStatus?.Initialize(this);
        m_status?.Initialize(this);
        m_shot?.Initialize(this);
        m_spellCard?.Initialize(this);
        m_resist?.Initialize(this);
        m_ability?.Initialize(this);
        m_skill?.Initialize(this);
        m_characteristic?.Initialize(this);
    }

    protected override void ShowImpl()
    {
        m_doUpdate = true;
        m_doContentUpdate = true;
    }

    public void SetPlayerUnit(Battle.PlayerUnit playerUnit) => PlayerUnit = playerUnit;

    public Routine LoadStart(long user_unit_id, Action? callback) => FileSystem.This().StartRoutine(LoadThen(user_unit_id, callback));

    private IEnumerator LoadThen(long user_unit_id, Action? callback)
    {
        yield return Load(user_unit_id);
        callback?.Invoke();
    }

    /// <summary>Binds the page to a unit and loads its icons; a unit or atlas that is missing leaves the images without sprites.</summary>
    public IEnumerator Load(long user_unit_id)
    {
        var db = MasterDB.This();
        UserUnit = User.This()?.unit?.Find(user_unit_id);
        Unit = UserUnit is null ? null : db.Unit?.Find(UserUnit.unit_id);
        if (UserUnit is null || Unit is null)
        {
            Log.Error("UnitDetailsInformation: no unit " + user_unit_id.ToString(CultureInfo.InvariantCulture) + " to show");
            yield break;
        }
        var files = FileSystem.This();
        int pending = 0;

        pending++;
        var atlasPath = string.Format(CultureInfo.InvariantCulture, UNIT_UI_SPRITE_ATLAS_PATH, UserUnit.unit_id, UserUnit.costume_file_id);
        files.LoadStart<SpriteAtlas>(atlasPath, atlas =>
        {
            for (int i = 0; i < ShotSprites.Length; i++)
                ShotSprites[i] = atlas?.Find(UNIT_SHOT_SPRITE_NAME[i]);
            for (int i = 0; i < SpellCardSprites.Length; i++)
                SpellCardSprites[i] = atlas?.Find(UNIT_SPELLCARD_SPRITE_NAME[i]);
            pending--;
        });

        int[] skillIds = [Unit.skill1_id, Unit.skill2_id, Unit.skill3_id];
        pending++;
        files.LoadStart<SpriteAtlas>(UNIT_SKILL_ICON_SPRITE_ATLAS_PATH, atlas =>
        {
            for (int i = 0; i < SkillIconSprites.Length; i++)
                SkillIconSprites[i] = skillIds[i] > 0 ? Find(atlas, db.Skill?.Find(skillIds[i])?.icon_filename) : null;
            pending--;
        });

        var characteristic = db.Characteristic?.Find(Unit.characteristic_id);
        string?[] iconNames =
            [characteristic?.characteristic1_icon_filename, characteristic?.characteristic2_icon_filename, characteristic?.characteristic3_icon_filename];
        pending++;
        files.LoadStart<SpriteAtlas>(UNIT_CHARACTERISTIC_ICON_SPRITE_ATLAS_PATH, atlas =>
        {
            for (int i = 0; i < CharacteristicIconSprites.Length; i++)
                CharacteristicIconSprites[i] = Find(atlas, iconNames[i]);
            pending--;
        });

        if (IsBattle)
        {
            pending++;
            files.LoadStart<SpriteAtlas>(BATTLE_UI_ICON_SPRITE_ATLAS_PATH, atlas =>
            {
                m_battleStatus?.SetIconAtlas(atlas);
                pending--;
            });
        }
        else
        {
            ProtectionButtonUpdate();
        }
        while (pending > 0)
            yield return null;
    }

    private static Sprite? Find(SpriteAtlas? atlas, string? name) => string.IsNullOrEmpty(name) ? null : atlas?.Find(name);

    /// <summary>Refreshes every panel from the unit as the user data has it now.</summary>
    public void DisplayUpdate()
    {
        if (UserUnit is null || Unit is null)
            return;
        m_status?.DisplayUpdate();
        m_shot?.DisplayUpdate();
        m_spellCard?.DisplayUpdate();
        m_resist?.DisplayUpdate();
        m_ability?.DisplayUpdate();
        m_skill?.DisplayUpdate();
        m_characteristic?.DisplayUpdate();
        if (IsBattle)
        {
            m_battleStatus?.DisplayUpdate();
        }
        else
        {
            MotivationUpdate();
            AlbumButtonUpdate();
        }
        m_doUpdate = true;
        m_doContentUpdate = true;
    }

    // The layout settles over two frames: the panels' own rectangles first, then the scroll view's content.
    protected override void Update()
    {
        if (m_doContentUpdate)
        {
            m_doContentUpdate = false;
            if (m_scrollRect?.Content is { } content)
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        if (m_doUpdate)
        {
            m_doUpdate = false;
            m_ability?.LayoutUpdate();
            m_skill?.LayoutUpdate();
            m_characteristic?.LayoutUpdate();
            m_doContentUpdate = true;
        }
    }

    public void TopFocus()
    {
        if (m_scrollRect != null)
            m_scrollRect.VerticalNormalizedPosition = 1;
    }

    public void UIVisible(bool isActive)
    {
        foreach (var go in m_battleHideGOs)
            go?.SetActive(isActive);
        AlbumButtonUpdate();
    }

    private void AlbumButtonUpdate()
    {
        bool outOfBattle = !IsBattle && UnitDetails.This is not { IsInformationOnly: true };
        m_albumButtonGO?.SetActive(outOfBattle && AlbumUnitDetails.This != null);
        m_costumeButtonGO?.SetActive(outOfBattle && UnitDetails.This?.CostumeChange != null);
    }

    // ---- motivation ----

    private void MotivationUpdate()
    {
        var band = MasterDB.This().UnitMotivation?.FindMotivation(UserUnit!.real_motivation);
        m_motivationDescription = band?.description ?? "";
        if (m_motivationImage == null)
            return;
        var sprites = UnitDetails.This?.MotivationSprites;
        int rank = band?.motivation_rank ?? -1;
        m_motivationImage.Sprite = sprites != null && rank >= 0 && rank < sprites.Length ? sprites[rank] : null;
    }

    public void OnMotivationClick() =>
        PopupSystem.This().CreateCloseDialog(CommonStrings.DESCRIPTION, m_motivationDescription, dialog => PopupSystem.This().DestroyDialog(dialog));

    // ---- protection ----

    private void ProtectionButtonUpdate()
    {
        if (m_protectionButtonImage == null || UserUnit is null)
            return;
        var sprites = UnitDetails.This?.ProtectionButtonSprites;
        int flag = UserUnit.is_protection > 0 ? 1 : 0;
        m_protectionButtonImage.Sprite = sprites != null && flag < sprites.Length ? sprites[flag] : null;
    }

    /// <summary>
    /// Asks the server to lock or unlock the unit. Whatever the reply, input comes back and a toast names the
    /// unit's flag as the user data now has it: after a refusal that is the flag as it was.
    /// </summary>
    public void OnProtectionClick()
    {
        if (UserUnit is null)
            return;
        var unit = UserUnit;
        var request = new UnitProtectionRequest { user_unit_id = unit.user_unit_id, is_protection = unit.is_protection <= 0 ? 1 : 0 };
        NetworkSystem.This().CallQuietly(request, _ =>
        {
            var current = User.This()?.unit?.Find(unit.user_unit_id) ?? unit;
            int flag = current.is_protection > 0 ? 1 : 0;
            PopupSystem.This().CreateMessage(string.Format(CultureInfo.InvariantCulture, PROTECTION_MESSAGE_FORMAT[flag], Unit?.name ?? ""), true);
            ProtectionButtonUpdate();
        });
    }

    // ---- buttons to other screens ----

    public void OnViewerClick() => UnitDetails.This?.ViewerShow();

    public void OnAlbumClick() => UnitDetails.This?.AlbumShow();

    public void OnCostumeClick() => UnitDetails.This?.CostumeChangeShow();

    public void OnResistClick() => OpenDialog<UnitDetailsInformationResist>(RESIST_DIALOG_PATH, d => d.Initialize(this));

    public void OnAbilityClick() => OpenDialog<UnitDetailsInformationAbility>(ABILITY_DIALOG_PATH, d => d.Initialize(this));

    private void OpenDialog<T>(string path, Action<T> bind) where T : UnitDetailsInformationTextPanel
    {
        PopupSystem.This().CreateDialog(path, dialog =>
        {
            if (dialog?.GetComponent<T>() is not { } panel)
                return;
            bind(panel);
            panel.DisplayUpdate();
            panel.DoUpdate();
        }, false);
    }

    // ---- detail panels ----

    /// <summary>A shot's details with the combat point the item shows.</summary>
    public void OnShotClick(int index, int cp) => BattleShotDetailPanel.Create(index + Battle.EnumBarrage.Shot1, DetailUnit(), cp);

    /// <summary>A spell card's details with the combat point the item shows and the picture it shows.</summary>
    public void OnSpellCardClick(int index, int cp, Sprite? picture, UnitRareAwakenGrowthRecord? rareAwakenGrowth)
    {
        var unit = DetailUnit();
        // A bare unit carries the item's picture and card level; the battle unit has its own.
        if (unit != PlayerUnit && index >= 0 && index < unit.pictureSprites.Length)
        {
            unit.pictureSprites[index] = picture;
            unit.unitRAGRecord = rareAwakenGrowth;
        }
        BattleSpellCardDetailPanel.Create(index + Battle.EnumBarrage.SpellCard1, unit, cp);
    }

    public void OnSkillClick(int index) => BattleSkillDetailPanel.Create(index, DetailUnit());

    /// <summary>
    /// The unit the detail panels read: the battle unit in a battle; out of battle a bare one made from the user
    /// unit, without spirit points and at the highest boost, so that every magazine shows.
    /// </summary>
    private Battle.PlayerUnit DetailUnit()
    {
        if (IsBattle && PlayerUnit != null)
            return PlayerUnit;
        var unit = new Battle.PlayerUnit
        {
            unitID = UserUnit?.unit_id ?? 0,
            uuid = UserUnit?.user_unit_id ?? 0,
            unitRecord = Unit,
            shotASprite = ShotSprites[0],
            shotBSprite = ShotSprites[1],
            spacaASprite = SpellCardSprites[0],
            spacaBSprite = SpellCardSprites[1],
            spacaCSprite = SpellCardSprites[4],
            nowSP = 0,
            boostLevel = Battle.EnumBoost.Boost3,
        };
        if (UserUnit != null)
            unit.pictureIDs = UnitDetailsInformationStatus.EquippedPictures(UserUnit);
        return unit;
    }

    // ---- combat points ----

    /// <summary>
    /// The estimate of one magazine, in single precision and in this order: bullet power share of the bullet's
    /// power, times the level's share, times the bullet count, times the hit share, times one plus the critical share.
    /// </summary>
    public static float CalcMagazineCP(int bullet_id, int bullet_power_rate, int level_power_rate, int bullet_value)
    {
        if (bullet_id <= 0 || MasterDB.This().Bullet?.Find(bullet_id) is not { } bullet)
            return 0f;
        float value = bullet_power_rate * 0.01f * bullet.power;
        value *= level_power_rate * 0.01f;
        value *= bullet_value;
        value *= bullet.hit * 0.01f;
        value *= bullet.critical * 0.01f + 1f;
        return value;
    }

    /// <summary>The estimate of a barrage out of battle: its magazines summed in order, times a rate, rounded up and capped.</summary>
    public static int CalcBarrageCP(IReadOnlyList<BarrageMagazine> magazines, int level_power_rate, float rate)
    {
        float sum = 0f;
        foreach (var m in magazines)
            sum += CalcMagazineCP(m.bulletId, m.powerRate, level_power_rate, m.bulletCount);
        sum *= rate;
        return (int)Math.Min(MathF.Ceiling(sum), UnitDetailsInformationShotItem.CP_MAX);
    }

    /// <summary>1, or one plus the share of the first of the picture's characteristics that raises an element (at its limit, the maximum).</summary>
    public static float CalcPicturePowerRate(long user_picture_id)
    {
        if (user_picture_id <= 0 || User.This()?.picture?.Find(user_picture_id) is not { } picture || picture.picture_id <= 0)
            return 1f;
        if (MasterDB.This().Picture?.Find(picture.picture_id) is not { } r)
            return 1f;
        bool atLimit = picture.is_potential_limitbreak_limit;
        foreach (var (type, value, max) in new[]
                 {
                     (r.picture_characteristic1_effect_type, r.picture_characteristic1_effect_value, r.picture_characteristic1_effect_value_max),
                     (r.picture_characteristic2_effect_type, r.picture_characteristic2_effect_value, r.picture_characteristic2_effect_value_max),
                     (r.picture_characteristic3_effect_type, r.picture_characteristic3_effect_value, r.picture_characteristic3_effect_value_max),
                 })
        {
            if (type == Battle.EnumEffectType.ElementUp)
                return (atLimit ? max : value) * 0.01f + 1f;
        }
        return 1f;
    }
}
