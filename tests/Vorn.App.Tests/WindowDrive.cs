using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// What the window tests that play from the title share: waiting for a state with a limit (the first failure
/// quits the app and is kept), the clicks from the title to home, and screenshots.
/// </summary>
internal sealed class WindowDrive
{
    public string Failure { get; private set; } = "";

    /// <summary>Keeps the first failure and quits the app.</summary>
    public void Fail(string failure)
    {
        if (Failure.Length == 0)
            Failure = failure;
        Application.Quit();
    }

    /// <summary>The guides and first-visit help pages only record their hooks, so the clicks reach the screen tested.</summary>
    public static void WithoutTutorial()
    {
        TutorialGuide.Guide = new RecordingTutorialGuide();
        SubTutorialBehaviour.Pages = new RecordingSubTutorial();
    }

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>Input on, no fade and no scene loading: a user could click now.</summary>
    public static bool Ready() => EventSystem.Enabled && !SceneSystem.This().IsScreenOut() && !SceneManager.IsLoading;

    /// <summary>Runs frames until the condition holds; the limit is in real seconds, whatever the game's clock runs at.</summary>
    public IEnumerator Until(string what, Func<bool> ready, float limitSeconds = 60)
    {
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !ready();)
        {
            if (clock.Elapsed.TotalSeconds >= limitSeconds || Failure.Length > 0)
            {
                Fail("timed out waiting for " + what);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Taps the title, accepts the terms and the download, and waits for home.</summary>
    public IEnumerator ToHome()
    {
        yield return ThroughTitle();
        // The home takes a click once its start is over (its reply read, its panels in), not as soon as input is
        // on: a click between two steps of its start was lost on a loaded machine.
        yield return Until("home", () => SceneManager.ActiveScene.Name == "HomeScene" && HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);
    }

    /// <summary>From the title to the shop by home's shop button, once the shop's start is over.</summary>
    public IEnumerator ToShop() => FromHome("ShopButton", "the shop", () => ShopBehaviour.This is { IsReady: true });

    /// <summary>From the title to the screen that home's button of this name opens, once <paramref name="started"/> holds and a user could click.</summary>
    public IEnumerator FromHome(string button, string screen, Func<bool> started)
    {
        yield return ToHome();
        yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find(button)!);
        yield return Until(screen, () => started() && Ready(), limitSeconds: 90);
    }

    /// <summary>Taps the title and accepts the terms and the download: the login goes on from there.</summary>
    public IEnumerator ThroughTitle()
    {
        yield return Until("the title", () => TitleBehaviour.This is { IsReady: true } && Ready());
        yield return WindowPointer.Click(SceneObject.FindFromRoots("TitleCanvas/TapArea")!);
        yield return Until("the terms dialog", () => Live<TermOfServiceDialogController>() != null && Ready());
        var terms = Live<TermOfServiceDialogController>()!;
        // As a player does: tick the box, look that it shows ticked, and only then press the button it switches on;
        // pressed earlier the button is still off and the press does nothing.
        yield return Tick("the terms' box", terms.m_checkBox!);
        yield return Until("the terms' agree button to switch on", () => terms.m_okButton!.IsInteractable() && Ready());
        yield return WindowPointer.Click(terms.m_okButton!.Owner);
        yield return Until("the download question", () => Live<YesNoDialogBehaviour>() != null && Ready());
        yield return WindowPointer.Click(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);
    }

    /// <summary>
    /// Ticks a box as a player does: clicks it while it shows off, and clicks it again only once the game has taken
    /// the last click (seen the pointer go down and up) and the box still shows off. A click that a loaded display
    /// delivers late is still on its way until then: clicked again sooner, the box would take both, ticked and unticked.
    /// A click the game never sees is given up after half a minute. <paramref name="click"/> stands in for the click.
    /// </summary>
    public IEnumerator Tick(string what, Vorn.Engine.Toggle box, Func<IEnumerator>? click = null)
    {
        for (int tries = 0; tries < 3 && !box.IsOn; tries++)
        {
            bool down = false, taken = false;
            void Watch()
            {
                if (Input.TouchCount == 0)
                    return;
                var phase = Input.GetTouch(0).Phase;
                down |= phase == TouchPhase.Began;
                taken |= down && phase is TouchPhase.Ended or TouchPhase.Canceled;
            }
            var step = click?.Invoke() ?? WindowPointer.Click(box.Owner);
            for (Watch(); step.MoveNext(); Watch())
                yield return step.Current;
            for (var clock = System.Diagnostics.Stopwatch.StartNew(); !box.IsOn && !taken && clock.Elapsed.TotalSeconds < 30; Watch())
                yield return null;
            // The box answers the click in the frame that lets go.
            yield return null;
        }
        yield return Until(what + " to show ticked", () => box.IsOn);
    }

    /// <summary>Saves a screenshot after a pause in game seconds; with VORN_KEEP_SHOTS set to a folder, a copy stays there to be looked at.</summary>
    public static IEnumerator Shoot(float settle, string path)
    {
        // Frames only, so the road's steps can run it too. The pause is on the game's clock: on a quick clock the
        // picture is the one a player sees as long after, not one that has played on further (into a fade).
        for (float from = Time.UnscaledTime; Time.UnscaledTime - from < settle;)
            yield return null;
        RenderPipeline.Backend!.SaveScreenshot(path);
        yield return null;
        yield return null;
        // The picture is written at the end of a frame, so the copy waits for it.
        if (Environment.GetEnvironmentVariable("VORN_KEEP_SHOTS") is { Length: > 0 } keep && File.Exists(path))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }
    }
}
