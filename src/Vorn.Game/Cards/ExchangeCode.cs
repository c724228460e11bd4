using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// Gift-code redemption: the code goes to the server exactly as typed, and the answer is told with a toast. From
/// the answer the page's button gives way to its background for two seconds, a lock kept on a persistent object so
/// that it ends on time even when the page has gone meanwhile (the objects of a closed page are then left alone).
/// One code is redeemed at a time: a tap while one is on its way sends nothing.
/// </summary>
public sealed class ExchangeCode : Behaviour
{
    public const string SUCCESS_MESSAGE = "兌換成功";
    public const string FAILURE_MESSAGE = "無效或已經使用過的兌換碼";
    public const float BUTTON_LOCK_TIME = 2f;

    private static ExchangeCode? m_this;

    static ExchangeCode() => EngineTestReset.Register(static () => m_this = null);

    public static ExchangeCode This => PersistentObjects.Get(ref m_this, null, "ExchangeCode");

    /// <summary>Seconds left of the button lock.</summary>
    [NotCopied] public float timer;
    [NotCopied] public SceneObject? buttonctr;
    [NotCopied] public SceneObject? buttonbgctr;
    [NotCopied] private bool m_sending;

    public bool IsSending => m_sending;

    /// <summary>Starts the redemption of the field's text and returns at once; nothing while one is on its way.</summary>
    public void Exchange(InputField field, Button? button, SceneObject? background)
    {
        if (m_sending)
        {
            Log.Info("ExchangeCode: a code is being redeemed; this tap sends nothing");
            return;
        }
        m_sending = true;
        StartRoutine(Redeem(field.Text, button?.Owner, background));
    }

    private IEnumerator Redeem(string code, SceneObject? button, SceneObject? background)
    {
        buttonctr = button;
        buttonbgctr = background;
        var user = User.This();
        var request = new ExchangeCodeRequest
        {
            user_id = user?.user_id ?? "",
            device_id = user?.device_id ?? "",
            exchange_code = code,
        };
        try
        {
            // A refusal (1000 and above) carries no body, so it reads as a code not taken.
            yield return NetworkSystem.This().CallQuietly(request, result => Answered(result.Reply?.status == true));
        }
        finally
        {
            m_sending = false;
        }
    }

    private void Answered(bool redeemed)
    {
        if (buttonctr is { IsAlive: true } button)
            button.SetActive(false);
        if (buttonbgctr is { IsAlive: true } background)
            background.SetActive(true);
        PopupSystem.This().CreateMessage(redeemed ? SUCCESS_MESSAGE : FAILURE_MESSAGE, true);
        timer = BUTTON_LOCK_TIME;
    }

    protected override void Update()
    {
        if (timer <= 0)
            return;
        timer -= Time.DeltaTime;
        if (timer > 0)
            return;
        if (buttonctr is { IsAlive: true } button)
            button.SetActive(true);
        if (buttonbgctr is { IsAlive: true } background)
            background.SetActive(false);
    }
}
