using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The steps a window test's driving routine takes as a user: wait until the screen takes clicks, log in through the
/// title, the terms and the download question, and take screenshots. The first wait that runs out ends the window
/// and leaves its reason in <see cref="Failure"/>.
/// </summary>
public sealed class WindowScript
{
    public const float WAIT_LIMIT_SECONDS = 60;

    /// <summary>Empty while every wait has been met.</summary>
    public string Failure { get; private set; } = "";

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>Input on, nothing faded, no scene loading: the screen takes clicks.</summary>
    public static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

    public IEnumerator Until(string what, Func<bool> ready)
    {
        for (var waited = 0f; !ready(); waited += Time.UnscaledDeltaTime)
        {
            if (waited >= WAIT_LIMIT_SECONDS || Failure.Length > 0)
            {
                Failure = Failure.Length > 0 ? Failure : "timed out waiting for " + what;
                Application.Quit();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>From the title to the home screen by clicks: the tap area, the terms (ticked and accepted) and the download.</summary>
    public IEnumerator LogInToHome()
    {
        yield return Until("the title", () => TitleBehaviour.This is { IsStarted: true } && Ready());
        yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
        yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
        var terms = Live<TermOfServiceDialogController>()!;
        yield return WindowPointer.Click(terms.m_checkBox!.Owner);
        yield return WindowPointer.Click(terms.m_okButton!.Owner);
        yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
        yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
        yield return Until("home", () => HomeBehaviour.This is { IsStarted: true } && Ready());
    }

    public static IEnumerator Shoot(float settle, string path)
    {
        yield return new WaitSecondsRealtime(settle);
        RenderPipeline.Backend!.SaveScreenshot(path);
        yield return null;
        yield return null;
    }
}
