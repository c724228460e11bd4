using Vorn.Engine;

/// <summary>
/// Gift-code redemption. Until the redemption itself is built the code is only logged: nothing goes to the server and
/// the button stays as it was.
/// </summary>
public static class ExchangeCode
{
    public static void Exchange(InputField field, Button? button, SceneObject? defaultText)
    {
        Log.Info("ExchangeCode: redemption is not built yet; the code " + field.Text + " is not sent");
    }
}
