using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The reward for the player's first link share: the flag goes down at once, so a second share asks for nothing,
/// and the server is told; the reward itself arrives as mail, so the reply is not read.
/// </summary>
public sealed class Share : Behaviour
{
    private static Share? m_this;

    static Share() => EngineTestReset.Register(static () => m_this = null);

    public static Share This => PersistentObjects.Get(ref m_this, null, "Share");

    public void FacebookShare() => StartRoutine(SendReward());

    private static IEnumerator SendReward()
    {
        if (User.This() is not { } user)
            yield break;
        user.SetShare(false);
        var request = new ShareRequest { user_id_share = user.user_id, device_id_share = user.device_id };
        yield return NetworkSystem.This().Transceive(request, null);
    }
}
