using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The logo scene's controller: brings up the persistent systems, waits a bounded time for the
/// advertising id, starts the publisher SDK, reads the server list, the redemption codes and the
/// hot-fix from the resource file server, shows each splash for 2 s and loads the title.
/// </summary>
public sealed class LogoBehaviour : ScreenBehaviour
{
    public const float LOGO_ACTIVE_TIME = 2.0f;
    public const float ADVERTISING_ID_WAIT = 3.0f;

    public SceneObject[] splashGOs = [];

    public int m_splash_index;
    public float m_time;

    protected override void Prepare()
    {
        Log.Enabled = false;
        VornMarketing.Initialize();
        m_splash_index = 0;
        m_time = 0f;
        GameSystem.This();
    }

    /// <summary>The first splash fades in from white; the others fade out and in by themselves.</summary>
    protected override Color? FadeColor => Color.White;

    protected override IEnumerator Load() => StartUp();

    protected override IEnumerator Open() => Splashes();

    protected override void Update()
    {
        if (PentopSystem.This().IsEnabled() && PentopSystem.This().IsTouched())
            OnClickLogo();
    }

    /// <summary>A tap ends the current splash at the next frame.</summary>
    public void OnClickLogo() => m_time = LOGO_ACTIVE_TIME;

    /// <summary>Sends the GETs of the start-up files that <see cref="StartUp"/> reads, each loader's as its load would.</summary>
    public static void SendStartUpFilesAhead()
    {
        ServerLoader.SendAhead();
        PlayConfigLoader.SendAhead();
        HotfixLoader.SendAhead();
    }

    private IEnumerator StartUp()
    {
        yield return WaitForAdvertisingId();
        yield return ZqSDKMgr.This().InitZqSDK();
        // A game is watched more than touched: the screen must not dim or sleep during a long scene.
        ScreenSleep.NeverSleep = true;
        SceneSystem.This().ScreenColor(Color.White);
        yield return null;
        yield return ServerLoader.Load();
        yield return PlayConfigLoader.Load();
        yield return HotfixLoader.Load();
        ShowSplash();
    }

    private static IEnumerator WaitForAdvertisingId()
    {
        var answered = false;
        // A late answer still stores the id: boot has moved on, the login sends it later.
        var asked = PlatformServices.AdvertisingId.Request((id, _, error) =>
        {
            if (string.IsNullOrEmpty(error))
                NetworkSystem.This().SetAdvertisingId(id);
            answered = true;
        });
        if (!asked)
            yield break;
        var waited = 0f;
        while (!answered && waited < ADVERTISING_ID_WAIT)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
    }

    private void ShowSplash()
    {
        for (var i = 0; i < splashGOs.Length; i++)
            splashGOs[i].SetActive(i == m_splash_index);
    }

    // The first splash is on show once the screen's fade in is over; each next one fades in by itself.
    private IEnumerator Splashes()
    {
        var scenes = SceneSystem.This();
        while (scenes.IsScreenOut())
            yield return null;
        while (true)
        {
            m_time = 0f;
            while (m_time < LOGO_ACTIVE_TIME)
            {
                yield return null;
                m_time += Time.DeltaTime;
            }
            m_splash_index++;
            if (m_splash_index >= splashGOs.Length)
                break;
            yield return scenes.FadeOut(Color.White, null);
            ShowSplash();
            yield return scenes.FadeIn(Color.White, null);
        }
        scenes.LoadScene(BootScenes.TITLE, null);
    }
}
