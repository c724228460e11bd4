using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The one persistent owner of everything shown above the screens: modal dialogs with the dim layer
/// behind them, the error layer above them, toasts, the touch ripple and the back key. Lives on the
/// persistent copy of "Graphics/UI/Prefab/PopupObject", whose template sets the layer references.
/// </summary>
public sealed partial class PopupSystem : Behaviour
{
    public const string TEMPLATE_PATH = "Graphics/UI/Prefab/PopupObject";

    /// <summary>Seconds a toast is shown before it leaves.</summary>
    public const float c_dsptime = 3.0f;

    /// <summary>Toasts shown at once; a further one replaces the oldest.</summary>
    public const int MESSAGE_MAX = 3;

    /// <summary>Vertical distance between stacked toasts, and the most a toast moves in one frame.</summary>
    public const float MESSAGE_SPACING = 100f;
    public const float MESSAGE_STEP = 10f;

    private static PopupSystem? m_this;

    private Dictionary<SceneObject, Transform?> m_dialogs = [];
    private List<MessageBehaviour> m_msglist = new(MESSAGE_MAX);
    private TouchEffect[] m_tchfxary = [];

    public Transform dialogCanvas = null!;
    public Transform errorCanvas = null!;
    public Transform groundCanvas = null!;
    public Transform groundBackCanvas = null!;
    public Transform messageCanvas = null!;
    public SceneObject messageObject = null!;
    public RectTransform rectTransform = null!;
    public Transform tutorialCanvas = null!;
    public SceneObject touchEffectObject = null!;
    public SceneObject yesDialog = null!;
    public SceneObject yesnoDialog = null!;
    public SceneObject closeDialog = null!;

    static PopupSystem() => EngineTestReset.Register(static () => m_this = null);

    public static PopupSystem This()
    {
        if (m_this != null && !m_this.IsDestroyed)
            return m_this;
        m_this = PersistentObjects.Create<PopupSystem>(TEMPLATE_PATH, "PopupObject");
        m_this.m_msglist = new List<MessageBehaviour>(MESSAGE_MAX);
        m_this.m_dialogs = [];
        m_this.FillTouchEffects();
        return m_this;
    }

    /// <summary>The number of registered dialogs.</summary>
    public int PopUpDialogCount => m_dialogs.Count;

    /// <summary>The live toasts, oldest first.</summary>
    public IReadOnlyList<MessageBehaviour> Messages => m_msglist;

    protected override void Update()
    {
        StackDialogs();
        UpdateMessages();
        UpdateTouchEffects();
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
        {
            var p = Input.GetTouch(0).Position;
            CreateTouchEffect(p.X, p.Y);
        }
        if (Input.BackReleased)
            BackKeyBehavior.OnBackKey();
    }

    /// <summary>Only the newest dialog sits on the dialog layer; covered ones wait behind the dim layer and come back newest first.</summary>
    private void StackDialogs()
    {
        if (dialogCanvas == null || groundBackCanvas == null)
            return;
        var layer = dialogCanvas.Owner;
        var parking = groundBackCanvas.Owner;
        while (layer.Children.Count > 1)
            layer.Children[0].SetParent(parking);
        if (layer.Children.Count == 0 && parking.Children.Count > 0)
            parking.Children[^1].SetParent(layer);
    }

    private static void Show(Transform? layer, bool show)
    {
        if (layer != null && layer.Owner.IsAlive)
            layer.Owner.SetActive(show);
    }
}
