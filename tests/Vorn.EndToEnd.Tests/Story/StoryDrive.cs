using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>What a story waits for from the player.</summary>
public enum StoryStop { Prompt, Choice, NameDialog, Introduction, Ended }

/// <summary>Plays a story on screen as a player does: waits for what it asks and taps, types or chooses.</summary>
public static class StoryDrive
{
    /// <summary>The live runner of the scene on show (story, talk or prologue), or none once it is left.</summary>
    public static ComicBehaviour? Runner =>
        SceneObject.FindAllOfType<ComicBehaviour>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy && c.messagePanel != null);

    public static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    public static List<string> LogTexts(ComicBehaviour runner) => runner.logPanel!.entries.Select(e => e.Text).ToList();

    /// <summary>
    /// Runs until the story waits for the player: a finished page, a choice, the name dialog; or until
    /// <paramref name="ended"/> says the story is over. <paramref name="seen"/> gets the runner each frame it is there.
    /// </summary>
    public static StoryStop WaitForPlayer(BootRig rig, Func<bool> ended, Action<ComicBehaviour>? seen = null, double seconds = 30)
    {
        StoryStop? stop = null;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (Runner is { } r)
                seen?.Invoke(r);
            if (ended())
                stop = StoryStop.Ended;
            else if (!EventSystem.Enabled || Runner is not { } runner)
                return false;
            else if (Live<PlayerNameInputDialogBehaviour>() != null && PopupSystem.This().PopUpDialogCount > 0)
                stop = StoryStop.NameDialog;
            else if (IntroductionWaits(runner))
                stop = StoryStop.Introduction;
            else if (runner.selectPanel!.select1st!.ActiveInHierarchy)
                stop = StoryStop.Choice;
            else if (runner.promptPanel!.IsShown)
                stop = StoryStop.Prompt;
            return stop != null;
        }, seconds), LoginRig.RecentLog());
        rig.Host.RunFrames(2);
        return stop!.Value;
    }

    /// <summary>A unit's introduction has come in and waits for a tap to go out (a splash shares its node).</summary>
    public static bool IntroductionWaits(ComicBehaviour runner) =>
        runner.introPanel is { isPlaying: false } intro && intro.Owner.ActiveInHierarchy && intro.Owner.GetComponentInChildren<ComicIntroImage>() != null;

    /// <summary>Taps the introduction out and waits until it has gone.</summary>
    public static void TapIntroduction(BootRig rig, ComicBehaviour runner)
    {
        var intro = runner.introPanel!;
        rig.Host.TapAt(rig.Host.ScreenSize / 2);
        Assert.True(rig.Host.RunUntilReal(() => !intro.Owner.IsAlive || !intro.Owner.ActiveInHierarchy, 5), LoginRig.RecentLog());
    }

    /// <summary>A tap on the story where no button is.</summary>
    public static void TapStory(BootRig rig, ComicBehaviour runner) => rig.Host.Tap(runner.Owner.Find("UICanvas/TapArea")!);

    /// <summary>Types the name into the open name dialog and presses its button.</summary>
    public static void EnterName(BootRig rig, string name)
    {
        var dialog = Live<PlayerNameInputDialogBehaviour>()!;
        var input = dialog.Owner.GetComponent<InputDialogBehaviour>()!;
        rig.Host.Tap(input.m_inputField!.Owner);
        rig.Host.Type(name);
        rig.Host.Tap(input.m_decideButton!.Owner);
    }

    /// <summary>Plays to the end: a tap on each finished page, the first choice, and the given names in turn.</summary>
    public static List<string> PlayThrough(BootRig rig, Func<bool> ended, params string[] names)
    {
        var log = new List<string>();
        var queue = new Queue<string>(names);
        for (StoryStop stop; (stop = WaitForPlayer(rig, ended, r => log = LogTexts(r))) != StoryStop.Ended;)
        {
            var runner = Runner!;
            switch (stop)
            {
                case StoryStop.Prompt:
                    int logged = LogTexts(runner).Count;
                    TapStory(rig, runner);
                    Assert.True(rig.Host.RunUntilReal(() => ended() || Runner is not { } r || LogTexts(r).Count > logged, 5), LoginRig.RecentLog());
                    break;
                case StoryStop.NameDialog:
                    EnterName(rig, queue.Dequeue());
                    Assert.True(rig.Host.RunUntilReal(() => Live<PlayerNameInputDialogBehaviour>() == null, 10), LoginRig.RecentLog());
                    break;
                case StoryStop.Choice:
                    rig.Host.Tap(runner.selectPanel!.select1st!);
                    break;
                case StoryStop.Introduction:
                    TapIntroduction(rig, runner);
                    break;
            }
        }
        Assert.Empty(queue);
        return log;
    }
}
