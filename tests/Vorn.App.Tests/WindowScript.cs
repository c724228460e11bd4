using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The steps a window test's script takes between clicks: wait until the game is ready for the next one (a
/// minute at most, then the run ends with the reason), take a screenshot once the screen has settled, and
/// find the live copy of a dialog.
/// </summary>
internal sealed class WindowScript
{
    /// <summary>Why the script stopped early; empty while it goes well.</summary>
    public string Failure { get; set; } = "";

    /// <summary>Input is on, no fade covers the screen and no scene is loading.</summary>
    public static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

    public IEnumerator Until(string what, Func<bool> ready)
    {
        for (var waited = 0f; !ready(); waited += Time.UnscaledDeltaTime)
        {
            if (waited >= 60 || Failure.Length > 0)
            {
                Failure = Failure.Length > 0 ? Failure : "timed out waiting for " + what;
                Application.Quit();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>From the title to home as a new player goes: tap the title, accept the terms, agree to the download.</summary>
    public IEnumerator ToHome()
    {
        yield return Until("the title", () => TitleBehaviour.This is { IsStarted: true } && Ready());
        yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
        yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
        var terms = Live<TermOfServiceDialogController>()!;
        yield return WindowPointer.Click(terms.m_checkBox!.Owner);
        yield return WindowPointer.Click(terms.m_okButton!.Owner);
        yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
        yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
        yield return Until("home", () => SceneManager.ActiveScene.Name == "HomeScene" && Ready());
    }

    public static IEnumerator Shoot(float settle, string path)
    {
        yield return new WaitSecondsRealtime(settle);
        RenderPipeline.Backend!.SaveScreenshot(path);
        yield return null;
        yield return null;
    }

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);
}
