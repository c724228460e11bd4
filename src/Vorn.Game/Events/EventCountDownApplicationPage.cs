using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>
/// The prize campaign page: the days still needed before the player may apply, the application once they have run
/// out, and the address already registered. The address goes to the game server only, through
/// <c>personal_info_update</c> and <c>personal_info_get</c>: nothing of it is logged or stored here.
/// </summary>
public sealed class EventCountDownApplicationPage : WiredPage, IEventPage
{
    public SceneObject setAdressDialogBase = null!;
    public SceneObject checkAdressDialogBase = null!;
    [OptionalHandle("a campaign may go without this display")]
    public SceneObject? recruitmentPeriodGroup;
    [OptionalHandle("a campaign may go without this display")]
    public SceneObject? recruitmentEndGroup;
    [OptionalHandle("a campaign may go without this display")]
    public SceneObject? appliedGroup;
    public SceneObject buttomGroup = null!;
    public Label countdownDayLabel = null!;
    public VornButton applicationButton = null!;
    public VornButton checkAddressButton = null!;
    public RectTransform clearTip = null!;
    public float speed = 1f;
    public float rotRange = 20f;

    [NotCopied] public float targetRot = 20f;
    [NotCopied] public float oriRot;
    [NotCopied] public float lerp;
    [NotCopied] public float nowRot;
    [NotCopied] public EventDataClassBase? eventData;

    /// <summary>The days still needed before applying; 0 or below once the countdown is over.</summary>
    public int countdownDay { get; private set; }

    public bool isApplied { get; private set; }

    protected override void Start()
    {
        targetRot = rotRange;
        base.Start();
    }

    protected override void WireButtons()
    {
        applicationButton.OnClick.AddListener(() => OpenAdressDialog("", "", "", ""));
        checkAddressButton.OnClick.AddListener(() => StartRoutine(OnOpenCheckAddressUI()));
    }

    public void OpenUI(EventDataClassBase data)
    {
        Owner.SetActive(true);
        Wire();
        eventData = data;
        UpdateUIContent();
    }

    public void CloseUI() => Owner.SetActive(false);

    /// <summary>What the page shows for a campaign state.</summary>
    public readonly record struct Display(bool RecruitmentPeriod, bool RecruitmentEnd, bool Applied, bool Bottom, bool ApplicationButton,
        bool Countdown, bool Tip, string CountdownText);

    public static Display DisplayFor(int days, bool applied, bool eventEnded, bool recruitmentPeriod) => new(
        RecruitmentPeriod: eventEnded ? days <= 0 && !applied : !applied,
        RecruitmentEnd: eventEnded && days > 0 && !applied,
        Applied: applied,
        Bottom: recruitmentPeriod || applied,
        ApplicationButton: !applied && days <= 0,
        Countdown: days > 0,
        Tip: days > 0,
        CountdownText: string.Format(CultureInfo.InvariantCulture, CommonStrings.EVENT_COUNTDOWN_DAYS, days));

    public void UpdateUIContent()
    {
        var present = User.This()?.figure_present;
        countdownDay = present?.rest_days ?? 0;
        isApplied = (present?.applied ?? 0) > 0;
        var display = DisplayFor(countdownDay, isApplied, eventData?.isEndEventTime ?? false, eventData?.isRecruitmentPeriod ?? false);
        recruitmentPeriodGroup?.SetActive(display.RecruitmentPeriod);
        recruitmentEndGroup?.SetActive(display.RecruitmentEnd);
        appliedGroup?.SetActive(display.Applied);
        buttomGroup.SetActive(display.Bottom);
        applicationButton.Owner.SetActive(display.ApplicationButton);
        countdownDayLabel.Text = display.CountdownText;
        countdownDayLabel.Owner.SetActive(display.Countdown);
        clearTip.Owner.SetActive(display.Tip);
    }

    protected override void Update()
    {
        nowRot = oriRot + (targetRot - oriRot) * Math.Clamp(lerp, 0f, 1f);
        lerp += Time.DeltaTime * speed;
        if (lerp >= 1f)
        {
            (oriRot, targetRot) = (targetRot, oriRot);
            lerp = 0f;
        }
        clearTip.LocalRotation = nowRot;
    }

    /// <summary>The address form, filled with the values given; before the tutorial's end only a toast says why not.</summary>
    public void OpenAdressDialog(string userName, string zipCode, string address, string phone)
    {
        if ((User.This()?.progress_value ?? 0) < Vorn.TutorialUpdate.Episode051)
        {
            PopupSystem.This().CreateMessage(CommonStrings.EVENT_COUNTDOWN_UNACHIEVED_MESSAGE, true);
            return;
        }
        var copy = SceneObject.Instantiate(setAdressDialogBase, Owner);
        copy.SetActive(true);
        var form = copy.GetComponent<EventSetAdressDialogController>()!;
        form.InitUIContent((n, z, a, p) => StartRoutine(OoApplicationEvent(n, z, a, p)));
        form.InitDefaultText(userName, zipCode, address, phone);
        PopupSystem.This().AddDialog(copy);
    }

    /// <summary>Sends the address; the reply's user data brings the campaign's new state. A refusal is told and changes nothing.</summary>
    public IEnumerator OoApplicationEvent(string userName, string zipCode, string address, string phone)
    {
        yield return NetworkSystem.This().Call(new EventPersonalInfoUpdateAPIRequest(userName, zipCode, address, phone), _ => UpdateUIContent());
    }

    /// <summary>The registered address in the confirmation dialog's fix form; its fix button opens the form filled in.</summary>
    public IEnumerator OnOpenCheckAddressUI()
    {
        yield return NetworkSystem.This().Call(new EventPersonalInfoGetAPIRequest(), reply =>
        {
            var copy = SceneObject.Instantiate(checkAdressDialogBase, Owner);
            copy.SetActive(true);
            var dialog = copy.GetComponent<EventSetAdressConfirmDialogController>()!;
            var (name, zip, address, phone) = (reply.user_name, reply.zip_code, reply.address, reply.phone_number);
            dialog.InitUI(name, zip, address, phone, null);
            dialog.SwitchToFixWindow(() => OpenAdressDialog(name, zip, address, phone));
            PopupSystem.This().AddDialog(copy);
        });
    }
}

/// <summary>The address form: four fields, checked before the confirmation; the rules of the campaign on the web.</summary>
public sealed class EventSetAdressDialogController : WiredPage
{
    public const int ZIP_CODE_MIN_LENGTH = 7;

    public SceneObject confirmDialogBase = null!;
    public InputField userName = null!;
    public InputField adressNumber = null!;
    public InputField adress = null!;
    public InputField cellphoneNumber = null!;
    public VornButton OkButton = null!;
    public VornButton noButton = null!;
    [OptionalHandle("a form may go without the rules")]
    public VornButton? lawButton;
    public SceneObject lawDialog = null!;

    [NotCopied] public Action<string, string, string, string>? sentServerAction;

    protected override void WireButtons()
    {
        OkButton.OnClick.AddListener(OnOk);
        noButton.OnClick.AddListener(Close);
        lawButton?.OnClick.AddListener(() => EventSetAdressConfirmDialogController.OpenLaw(lawDialog, Owner));
    }

    public void InitUIContent(Action<string, string, string, string> send) => sentServerAction = send;

    public void InitDefaultText(string name, string zipCode, string address, string phone)
    {
        userName.SetTextWithoutNotify(name ?? "");
        adressNumber.SetTextWithoutNotify(zipCode ?? "");
        adress.SetTextWithoutNotify(address ?? "");
        cellphoneNumber.SetTextWithoutNotify(phone ?? "");
    }

    /// <summary>Every failed check's message in order (name, postal code, address, phone), each on a line of its own; empty when all pass.</summary>
    public static string Failures(string name, string zipCode, string address, string phone)
    {
        var text = "";
        if (string.IsNullOrEmpty(name))
            text += CommonStrings.EVENT_ADRESS_ERROR_NAME;
        if (string.IsNullOrEmpty(zipCode) || zipCode.Length < ZIP_CODE_MIN_LENGTH)
            text += CommonStrings.EVENT_ADRESS_ERROR_ADRESS_NUMBER;
        if (string.IsNullOrEmpty(address))
            text += CommonStrings.EVENT_ADRESS_ERROR_ADRESS_TEXT;
        if (string.IsNullOrEmpty(phone))
            text += CommonStrings.EVENT_ADRESS_ERROR_CELLPHONE_NUMBER;
        return text;
    }

    /// <summary>True when the four fields pass; otherwise one dialog lists every failure and the form stays as it is.</summary>
    public bool CheckVaild()
    {
        var failures = Failures(userName.Text, adressNumber.Text, adress.Text, cellphoneNumber.Text);
        if (failures.Length == 0)
            return true;
        PopupSystem.This().CreateCloseDialog(CommonStrings.CONFIRM, failures, dialog => PopupSystem.This().RemoveDialog(dialog));
        return false;
    }

    private void OnOk()
    {
        // One confirmation at a time: a second would send the address twice.
        if (Owner.GetComponentsInChildren<EventSetAdressConfirmDialogController>().Any(d => d.Owner.IsAlive && d.Owner.ActiveSelf) || !CheckVaild())
            return;
        var copy = SceneObject.Instantiate(confirmDialogBase, Owner);
        copy.SetActive(true);
        copy.GetComponent<EventSetAdressConfirmDialogController>()!.InitUI(userName.Text, adressNumber.Text, adress.Text, cellphoneNumber.Text, () =>
        {
            sentServerAction?.Invoke(userName.Text, adressNumber.Text, adress.Text, cellphoneNumber.Text);
            Close();
        });
        PopupSystem.This().AddDialog(copy);
    }

    private void Close() => VornUI.PopupOut(Owner, () => PopupSystem.This().DestroyDialog(Owner));
}

/// <summary>
/// The address shown again: for confirmation before it is sent (yes, no), or as the registered address with a fix
/// button that opens the form.
/// </summary>
public sealed class EventSetAdressConfirmDialogController : WiredPage
{
    public const float FIX_WINDOW_HEIGHT = 424f;

    public SceneObject caption = null!;
    public SceneObject tip = null!;
    public RectTransform frame = null!;
    public VornButton yesButton = null!;
    public VornButton noButton = null!;
    public VornButton fixButton = null!;
    public VornButton lawButton = null!;
    public SceneObject lawDialog = null!;
    public Label userNameLabel = null!;
    public Label adressNumberLabel = null!;
    public Label adressLabel = null!;
    public Label cellphoneLabel = null!;

    [NotCopied] public Action? onOkAction;
    [NotCopied] public Action? onFixAction;
    [NotCopied] private bool m_closing;

    protected override void WireButtons()
    {
        yesButton.OnClick.AddListener(() => Out(onOkAction));
        noButton.OnClick.AddListener(() => Out(null));
        fixButton.OnClick.AddListener(() => Out(onFixAction));
        lawButton.OnClick.AddListener(() => OpenLaw(lawDialog, Owner));
    }

    public void InitUI(string name, string zipCode, string address, string phone, Action? ok)
    {
        caption.SetActive(false);
        userNameLabel.Text = name ?? "";
        adressNumberLabel.Text = zipCode ?? "";
        adressLabel.Text = address ?? "";
        cellphoneLabel.Text = phone ?? "";
        onOkAction = ok;
    }

    public void SwitchToFixWindow(Action fix)
    {
        caption.SetActive(true);
        tip.SetActive(false);
        frame.SizeDelta = frame.SizeDelta with { Y = FIX_WINDOW_HEIGHT };
        onFixAction = fix;
        yesButton.Owner.SetActive(false);
        fixButton.Owner.SetActive(true);
    }

    /// <summary>Plays the pop-out, then runs the action, takes the dialog off the layer and destroys it.</summary>
    private void Out(Action? action)
    {
        // A second tap while it closes would run its action twice.
        if (m_closing)
            return;
        m_closing = true;
        VornUI.PopupOut(Owner, () =>
        {
            action?.Invoke();
            PopupSystem.This().DestroyDialog(Owner);
        });
    }

    /// <summary>The campaign's rules, a web page on the server, in a copy of the web page dialog.</summary>
    public static void OpenLaw(SceneObject template, SceneObject parent)
    {
        var copy = SceneObject.Instantiate(template, parent);
        copy.SetActive(true);
        PopupSystem.This().AddDialog(copy);
        copy.GetComponent<WebViewBehaviour>()?.Request(WebPages.FigureCampaign());
    }
}
