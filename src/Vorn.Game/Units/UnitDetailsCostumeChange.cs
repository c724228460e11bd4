using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The costume change over the unit's details: the unit's costumes with what each needs (owned, not owned, or
/// in the costume shop now), a preview of the selected one on the model and on a battle figure beside it, and
/// the wear and buy buttons. Only wearing changes the user's data.
/// </summary>
public sealed class UnitDetailsCostumeChange : Behaviour
{
    public const string ANIMATION_IN = "UnitDetailsCostumeChangeIn";
    public const string ANIMATION_OUT = "UnitDetailsCostumeChangeOut";
    public const string BATTLE_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/BattleUnit";
    /// <summary>The battle figure stands on the model's right, clear of it: on its left the costume panel covers it.</summary>
    public const float BATTLE_UNIT_X = 4.4f;
    public const float BATTLE_UNIT_Y = -4.34f;
    public const float BATTLE_UNIT_SCALE = 2f;

    public const string UNIT_COSTUME_THUMBNAIL_IMAGE_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/Costume.png";

    [NotCopied] public Dictionary<int, Sprite?> CostumeThumbnailSprites = new();
    public SceneObject m_rootGO = null!;
    public Label m_descriptionText = null!;
    public SceneObject m_costumeGO = null!;
    [NotCopied] public List<UnitDetailsCostumeCell> m_cells = new();
    [NotCopied] public int m_selected_costume_id;
    public SceneObject m_changeButtonGO = null!;
    public SceneObject m_buyButtonGO = null!;
    [NotCopied] public bool m_is_available;
    [NotCopied] public SceneObject? m_battleUnitGO;
    [NotCopied] private int m_loadToken;

    public bool IsActive => m_rootGO.ActiveSelf;

    public int SelectedCostumeId => m_selected_costume_id;

    public void Initialize()
    {
        m_rootGO.SetActive(false);
        Owner.SetActive(true);
    }

    /// <summary>The unit's costumes that the album shows, by file number (equal numbers keep the table's order).</summary>
    public static List<CostumeRecord> CostumeList(int unit_id) =>
        (MasterDB.This().Costume?.FindAll(c => c.unit_id == unit_id && c.album_visible == 1) ?? [])
            .OrderBy(c => c.file_id).ToList();

    private static UnitRecord? ShownUnit() => UnitDetails.This?.Unit;

    // ---- loading ----

    public void LoadStart(Action? callback) => FileSystem.This().StartRoutine(LoadThen(callback));

    private IEnumerator LoadThen(Action? callback)
    {
        yield return Load();
        callback?.Invoke();
    }

    /// <summary>The thumbnails of the shown unit's costumes, where their art exists.</summary>
    public IEnumerator Load()
    {
        var costumes = ShownUnit() is { } unit ? CostumeList(unit.id) : [];
        var sprites = new Dictionary<int, Sprite?>();
        CostumeThumbnailSprites = sprites;
        var files = FileSystem.This();
        int pending = 0;
        for (int i = 0; i < costumes.Count; i++)
        {
            var costume = costumes[i];
            var path = string.Format(CultureInfo.InvariantCulture, UNIT_COSTUME_THUMBNAIL_IMAGE_PATH_FORMAT, costume.unit_id, costume.file_id);
            if (!files.Exists(path))
                continue;
            pending++;
            files.LoadStart<Sprite>(path, sprite =>
            {
                sprites[costume.id] = sprite;
                pending--;
            });
        }
        while (pending > 0)
            yield return null;
    }

    // ---- the list ----

    /// <summary>Rebuilds the cells for the shown unit and selects the costume it wears.</summary>
    public void DisplayUpdate()
    {
        if (UnitDetailsEquipment.CurrentUnit() is not { } userUnit || ShownUnit() is not { } unit)
            return;
        m_selected_costume_id = userUnit.equip_costume_id;
        CostumeUpdate(m_selected_costume_id);

        var costumes = CostumeList(unit.id);
        if (m_costumeGO.Parent is { } parent)
        {
            foreach (var child in parent.Children.ToList())
            {
                if (child != m_costumeGO)
                {
                    child.SetActive(false);
                    child.SetParent(null);
                    SceneObject.Destroy(child);
                }
            }
        }
        m_cells = new List<UnitDetailsCostumeCell>();
        m_costumeGO.SetActive(costumes.Count > 0);
        for (int i = 0; i < costumes.Count; i++)
        {
            var go = i == 0 ? m_costumeGO : SceneObject.Instantiate(m_costumeGO, m_costumeGO.Parent);
            go.Name = "Costume" + costumes[i].id.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            var cell = go.GetComponent<UnitDetailsCostumeCell>()!;
            cell.m_costumeChange = this;
            cell.SetCostume(costumes[i]);
            cell.SelectUpdate(m_selected_costume_id);
            m_cells.Add(cell);
            if (cell.costume_id == m_selected_costume_id)
                ButtonUpdate(cell.lockType);
        }
    }

    public void Select(UnitDetailsCostumeCell cell)
    {
        m_selected_costume_id = cell.costume_id;
        foreach (var other in m_cells)
            other.SelectUpdate(m_selected_costume_id);
        ButtonUpdate(cell.lockType);
        CostumeUpdate(cell.costume_id);
    }

    private void CostumeUpdate(int costume_id)
    {
        m_descriptionText.Text = MasterDB.This().Costume?.Find(costume_id)?.description ?? "";
        UnitDetails.This?.UnitCostumeChange(costume_id, null);
    }

    public void ButtonUpdate(UnitDetailsCostumeCell.CostumeLockType lockType)
    {
        switch (lockType)
        {
            case UnitDetailsCostumeCell.CostumeLockType.None:
                m_changeButtonGO.SetActive(true);
                VornUI.ButtonEnabled(m_changeButtonGO, true);
                m_buyButtonGO.SetActive(false);
                m_is_available = true;
                break;
            case UnitDetailsCostumeCell.CostumeLockType.DontHave:
                // It looks disabled but still takes the tap, so that it can say why.
                m_changeButtonGO.SetActive(true);
                VornUI.ButtonEnabled(m_changeButtonGO, false, true);
                m_buyButtonGO.SetActive(false);
                m_is_available = false;
                break;
            default:
                m_changeButtonGO.SetActive(false);
                m_buyButtonGO.SetActive(true);
                VornUI.ButtonEnabled(m_buyButtonGO, true);
                m_is_available = true;
                break;
        }
    }

    /// <summary>The lock of a costume now: owned, on sale in a window open now, or neither.</summary>
    public static UnitDetailsCostumeCell.CostumeLockType LockTypeOf(int costume_id)
    {
        if (User.This()?.costume?.costume_id_list.Contains(costume_id) == true)
            return UnitDetailsCostumeCell.CostumeLockType.None;
        var clock = GameSystem.This().Time;
        foreach (var sale in MasterDB.This().CostumeShop?.FindAll(s => s.costume_id == costume_id) ?? [])
        {
            if (clock.IsActiveDate(sale.start_at, sale.end_at))
                return UnitDetailsCostumeCell.CostumeLockType.Shop;
        }
        return UnitDetailsCostumeCell.CostumeLockType.DontHave;
    }

    // ---- buttons ----

    public void OnChangeClick()
    {
        var popups = PopupSystem.This();
        if (!m_is_available)
        {
            popups.CreateMessage(CommonStrings.MEMBER_ERROR_DONT_HAVE_MESSAGE, true);
            return;
        }
        if (UnitDetailsEquipment.CurrentUnit() is not { } unit || UnitDetails.This is not { } details)
            return;
        if (m_selected_costume_id == unit.equip_costume_id)
        {
            popups.CreateMessage(CommonStrings.MEMBER_ERROR_SAME_COSTUME_MESSAGE, true);
            return;
        }
        var request = new UnitEquipCostumeRequest
        {
            costume_list = [new UnitEquipCostumeRequest.Costume { user_unit_id = unit.user_unit_id, costume_id = m_selected_costume_id }],
        };
        // Only a worn costume is told and reloaded; a refusal's dialog tells, and the unit stays as it was.
        NetworkSystem.This().Call(request, _ =>
        {
            PopupSystem.This().CreateMessage(CommonStrings.MEMBER_COSTUME_CHANGE_MESSAGE, true);
            details.DoReloadList = true;
            details.StartRoutine(ReloadPages(details, unit.user_unit_id));
        });
    }

    // The information page takes the shot and spell-card art of the new costume; the pages that show them follow.
    private static IEnumerator ReloadPages(UnitDetails details, long user_unit_id)
    {
        using (PentopSystem.This().Hold())
        {
            if (details.Information is { } information)
                yield return information.Load(user_unit_id);
            details.Information?.DisplayUpdate();
            (details.LevelLimitbreak as UnitDetailsLevelLimitbreak)?.DisplayUpdate();
            (details.Equipment as UnitDetailsEquipment)?.DisplayUpdate();
        }
    }

    public void OnBuyClick()
    {
        // The window is asked again: a sale that has closed since the list was drawn sends no one to the shop.
        if (!m_is_available || LockTypeOf(m_selected_costume_id) != UnitDetailsCostumeCell.CostumeLockType.Shop)
        {
            PopupSystem.This().CreateMessage(CommonStrings.MEMBER_ERROR_OUT_OF_TERM_MESSAGE, true);
            return;
        }
        ShopBehaviour.tabID = ShopBehaviour.c_tab_costume;
        SceneSystem.This().LoadScene(ShopBehaviour.SCENE_PATH, null);
    }

    public void OnBackClick() => UnitDetails.This?.CostumeChangeHide();

    // ---- opening and closing ----

    public void Show(Action? callback)
    {
        TitleHeaderBehaviour.SetTitle(CommonStrings.MEMBER_COSTUME_TITLE_NAME);
        var worn = UnitDetailsEquipment.CurrentUnit()?.equip_costume_id ?? 0;
        LoadBattleUnit(worn, () =>
        {
            DisplayUpdate();
            UnitDetails.This?.NamePlate?.MoveToCostumeChange();
            m_rootGO.SetActive(true);
            VornUI.Play(Owner, ANIMATION_IN, callback);
        });
    }

    public void Hide(Action? callback)
    {
        RemoveBattleUnit();
        UnitDetails.This?.NamePlate?.MoveFromCostumeChange();
        VornUI.Play(Owner, ANIMATION_OUT, () =>
        {
            m_rootGO.SetActive(false);
            callback?.Invoke();
        });
    }

    // ---- the battle figure ----

    /// <summary>Places the battle figure of a costume beside the model; calls back whether or not one could be placed.</summary>
    public void LoadBattleUnit(int costume_id, Action? callback)
    {
        RemoveBattleUnit();
        int token = ++m_loadToken;
        StartRoutine(LoadBattleUnitRoutine(costume_id, token, callback));
    }

    private IEnumerator LoadBattleUnitRoutine(int costume_id, int token, Action? callback)
    {
        var costume = MasterDB.This().Costume?.Find(costume_id);
        var unit = ShownUnit();
        var parent = UnitDetails.This?.UnitStage;
        if (costume is null || unit is null || parent is null)
        {
            Log.Warning("UnitDetailsCostumeChange: no battle figure for costume " + costume_id.ToString(CultureInfo.InvariantCulture));
            callback?.Invoke();
            yield break;
        }
        var path = string.Format(CultureInfo.InvariantCulture, BATTLE_UNIT_PATH_FORMAT, unit.id, costume.file_id);
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        // A newer preview or a removal has taken over meanwhile.
        if (token == m_loadToken && !IsDestroyed)
        {
            if (template == null)
            {
                Log.Error("UnitDetailsCostumeChange: cannot load " + path);
            }
            else
            {
                var figure = SceneObject.Instantiate(template, parent.Owner);
                SetLayer(figure, parent.Owner.Layer);
                figure.Transform.LocalPosition = new Vector3(BATTLE_UNIT_X, BATTLE_UNIT_Y, 0);
                figure.Transform.LocalScale = new Vector3(BATTLE_UNIT_SCALE, BATTLE_UNIT_SCALE, 1);
                figure.SetActive(true);
                m_battleUnitGO = figure;
            }
        }
        callback?.Invoke();
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            SetLayer(child, layer);
    }

    public void RemoveBattleUnit()
    {
        m_loadToken++;
        if (m_battleUnitGO is { IsAlive: true } figure)
        {
            figure.SetActive(false);
            figure.SetParent(null);
            SceneObject.Destroy(figure);
        }
        m_battleUnitGO = null;
    }
}

/// <summary>One costume of the list: its thumbnail and name, and what it needs when it is not owned.</summary>
public sealed class UnitDetailsCostumeCell : Behaviour
{
    public enum CostumeLockType
    {
        None = 0,
        DontHave = 1,
        Shop = 2,
    }

    public UIImage m_thumbnail = null!;
    public Label m_nameText = null!;
    public SceneObject m_lockGO = null!;
    public SceneObject m_dontHaveGO = null!;
    public SceneObject m_shopGO = null!;
    public SceneObject m_selectedGO = null!;
    /// <summary>Left as the template gives it.</summary>
    public SceneObject m_equipedGO = null!;
    [NotCopied] public UnitDetailsCostumeChange? m_costumeChange;
    [NotCopied] public int costume_id;
    [NotCopied] public CostumeLockType lockType;

    public void SetCostume(CostumeRecord costume)
    {
        costume_id = costume.id;
        var sprite = m_costumeChange?.CostumeThumbnailSprites.GetValueOrDefault(costume.id);
        m_thumbnail.Sprite = sprite;
        m_thumbnail.Enabled = sprite != null;
        m_nameText.Text = costume.name ?? "";
        LockUpdate();
    }

    public void LockUpdate()
    {
        lockType = UnitDetailsCostumeChange.LockTypeOf(costume_id);
        if (lockType == CostumeLockType.None)
        {
            m_lockGO.SetActive(false);
            return;
        }
        m_dontHaveGO.SetActive(lockType == CostumeLockType.DontHave);
        m_shopGO.SetActive(lockType == CostumeLockType.Shop);
        m_lockGO.SetActive(true);
    }

    public void SelectUpdate(int selected_costume_id) => m_selectedGO.SetActive(costume_id == selected_costume_id);

    public void OnClick() => m_costumeChange?.Select(this);
}
