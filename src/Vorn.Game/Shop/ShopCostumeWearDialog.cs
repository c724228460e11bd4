using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The presentation of a costume just bought: its unit in it, full size, playing its full motion while the shop's
/// own UI and host step aside. The player may look closer (drag, pinch), and a tap offers to put it on: the unit
/// picker then chooses the units that change into it, all in one <c>unit_equip_costume</c>.
/// </summary>
public sealed class ShopCostumeWearDialog : Behaviour
{
    public const string GAME_UNIT_PATH_FORMAT = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit.prefab";
    public const string FULL_ANIMATION = "full";
    public const float PINCH_MIN = 50f;
    public const float PINCH_MAX = 200f;
    public static readonly Vector3 REST_SCALE = new(100, 100, 1);

    public Label costumeName = null!;
    public VornDragButton dragButton = null!;
    public SceneObject forePanel = null!;
    public RectTransform foreUIPanel = null!;
    public ShopCostumeEquipDialog equipDialog = null!;
    public ShopBehaviour shopBehavior = null!;
    /// <summary>The shop's headers: out of sight with the rest of its UI, and in again above the unit picker.</summary>
    public SceneObject titleHeader = null!;
    public SceneObject[] uiPanel = [];
    public Transform unitNode = null!;
    /// <summary>Holds the model, in the world: its position is in reference pixels, its rest scale a hundred.</summary>
    public Transform unitPanel = null!;

    [NotCopied] public CostumeRecord? m_cstmrec;
    [NotCopied] public bool m_viewing;
    [NotCopied] private int m_loadToken;
    [NotCopied] private bool[]? m_uiShown;
    [NotCopied] private bool m_multiTouch;

    public bool IsShowing => Owner.ActiveSelf;

    public void OnStart(CostumeRecord cstmrec)
    {
        m_cstmrec = cstmrec;
        Owner.SetActive(true);
        Node.DeleteChildren(unitPanel);
        var hold = PentopSystem.This().Hold();
        StartRoutine(LoadModel(cstmrec, ++m_loadToken, hold));
        costumeName.Text = cstmrec.name ?? "";
        dragButton.clickAction = OnClickAction;
        dragButton.dragAction = OnDragAction;
        dragButton.pinchAction = OnPinchAction;
        // The host's bubble comes back by itself every few seconds: it is silenced for the presentation, not
        // only hidden with the rest of the shop.
        shopBehavior.unitSpeech.SetActive(false);
        if (m_uiShown == null)
            m_uiShown = uiPanel.Select(p => p.ActiveSelf).ToArray();
        foreach (var panel in uiPanel)
            panel.SetActive(false);
        unitNode.Owner.SetActive(false);
    }

    /// <summary>The model at its place, the screen back from white, then the full motion; without the model the screen still comes back.</summary>
    private IEnumerator LoadModel(CostumeRecord costume, int token, IDisposable hold)
    {
        SkeletalModel? skeleton = null;
        try
        {
            var path = string.Format(CultureInfo.InvariantCulture, GAME_UNIT_PATH_FORMAT, costume.unit_id, costume.file_id);
            UnitModelTemplates.Ensure(path);
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(path, t => template = t);
            if (token != m_loadToken || IsDestroyed)
                yield break;
            if (template == null)
            {
                Log.Error("ShopCostumeWearDialog: cannot load " + path);
            }
            else
            {
                var model = SceneObject.Instantiate(template, unitPanel.Owner);
                var place = MasterDB.This().UnitPosition?.Find(costume.id, UnitPositionMaster.PLACE_GACHA);
                model.Transform.LocalPosition = new Vector3(place?.center_x ?? 0, place?.center_y ?? 0, 0);
                var scale = place?.scale ?? 1;
                model.Transform.LocalScale = new Vector3(scale, scale, 1);
                SetLayer(model, unitPanel.Owner.Layer);
                model.SetActive(true);
                skeleton = model.GetComponentInChildren<SkeletalModel>(true);
            }
            bool clear = false;
            SceneSystem.This().FadeIn(Color.White, () => clear = true);
            while (!clear)
                yield return null;
        }
        finally
        {
            hold.Dispose();
        }
        // The model starts its motion a frame after it is placed, once its own start has run.
        yield return null;
        if (skeleton is { IsReady: true } && !skeleton.IsDestroyed)
            skeleton.SetAnimation(0, FULL_ANIMATION, true);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            SetLayer(child, layer);
    }

    // ---- close view ----

    public void OnViewButton()
    {
        m_viewing = true;
        m_multiTouch = Input.MultiTouchEnabled;
        Input.MultiTouchEnabled = true;
        forePanel.SetActive(false);
    }

    public void OnDragAction(Vector2 delta)
    {
        if (!m_viewing)
            return;
        var at = GachaDropChara.DragPosition(new Vector2(unitPanel.LocalPosition.X, unitPanel.LocalPosition.Y), delta);
        unitPanel.LocalPosition = new Vector3(at, 0);
    }

    public void OnPinchAction(float delta)
    {
        if (m_viewing)
            unitPanel.LocalScale = GachaDropChara.PinchScale(unitPanel.LocalScale, delta, PINCH_MIN, PINCH_MAX);
    }

    /// <summary>In close view a tap steps back to the presentation; otherwise it offers to put the costume on.</summary>
    public void OnClickAction()
    {
        if (m_viewing)
        {
            LeaveView();
            return;
        }
        if (m_cstmrec == null)
            return;
        equipDialog.buttonAction = OnEquipAction;
        equipDialog.OnStart(m_cstmrec);
    }

    private void LeaveView()
    {
        m_viewing = false;
        // Back to what it was before: the screens after this one keep their own setting.
        Input.MultiTouchEnabled = m_multiTouch;
        forePanel.SetActive(true);
        unitPanel.LocalPosition = Vector3.Zero;
        unitPanel.LocalScale = REST_SCALE;
    }

    // ---- putting it on ----

    public void OnEquipAction(int id)
    {
        if (id <= 0)
        {
            EndDialog();
            return;
        }
        forePanel.SetActive(false);
        unitPanel.Owner.SetActive(false);
        titleHeader.SetActive(true);
        StartRoutine(OpenPicker());
    }

    private IEnumerator OpenPicker()
    {
        using (PentopSystem.This().Hold())
            yield return UnitList.Load(foreUIPanel, null);
        if (UnitList.This is not { } list || m_cstmrec == null)
        {
            Log.Error("ShopCostumeWearDialog: no unit list");
            EndDialog();
            yield break;
        }
        int unitId = m_cstmrec.unit_id;
        list.ShowMultiSelect(UnitList.ShowMode.Select_CostumeShop,
            item => item.unit_id == unitId ? UnitList.DataState.Normal : UnitList.DataState.Hide, OnPicked, true);
        titleHeader.SetAsLastSibling();
    }

    /// <summary>
    /// The picker's choice: none ends the presentation; the chosen units change into the costume in one request,
    /// and the change is told only when the server made it (a refusal is told as such). Either way the presentation ends.
    /// </summary>
    public void OnPicked(List<UnitListItem>? items)
    {
        if (items == null || m_cstmrec == null)
        {
            EndDialog();
            return;
        }
        int costumeId = m_cstmrec.id;
        var request = new UnitEquipCostumeRequest
        {
            costume_list = items.Select(i => new UnitEquipCostumeRequest.Costume { user_unit_id = i.user_unit_id, costume_id = costumeId }).ToArray(),
        };
        NetworkSystem.This().Call(request, _ =>
        {
            EndDialog();
            PopupSystem.This().CreateMessage(CommonStrings.SHOP_COSTUME_CHANGED_GOT_MESSAGE, true);
        }, _ => EndDialog());
    }

    /// <summary>The close control: an open picker closes first (its callback ends the presentation), else the presentation ends.</summary>
    public void OnEndDialog()
    {
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            if (!IsShowing)
                return;
        }
        EndDialog();
    }

    public void EndDialog()
    {
        if (m_viewing)
            LeaveView();
        m_loadToken++;
        // The shop's UI comes back as it was, and the host speaks again.
        for (int i = 0; i < uiPanel.Length; i++)
            uiPanel[i].SetActive(m_uiShown?[i] ?? true);
        m_uiShown = null;
        shopBehavior.unitSpeech.SetActive(true);
        shopBehavior.unitSpeech.Show();
        unitNode.Owner.SetActive(true);
        forePanel.SetActive(true);
        unitPanel.Owner.SetActive(true);
        Node.DeleteChildren(unitPanel);
        Owner.SetActive(false);
    }
}

/// <summary>After a purchase: what was got, and (with a unit to wear it) whether to put it on now.</summary>
public sealed class ShopCostumeEquipDialog : ShopDialog
{
    public Label bodyText = null!;
    public SceneObject closeButton = null!;
    public SceneObject ngButton = null!;
    public SceneObject okButton = null!;

    public void OnStart(CostumeRecord cstmrec)
    {
        bool wearable = ShopCostumeDialog.ExistUnit(cstmrec.unit_id);
        bodyText.Text = string.Format(CultureInfo.InvariantCulture,
            wearable ? CommonStrings.SHOP_COSTUME_GET_WITH_EQUIPMENT_FORMAT : CommonStrings.SHOP_COSTUME_GET_FORMAT, cstmrec.name ?? "");
        okButton.SetActive(wearable);
        ngButton.SetActive(wearable);
        closeButton.SetActive(!wearable);
        Open();
    }
}
