using System.Globalization;
using Applet;
using Vorn.Engine;
using Button = Vorn.Engine.Button;

namespace Probe;

/// <summary>
/// visit NAME --server URL [--timeout SECONDS]: logs in the stand-in's player through the title in a headless host,
/// goes from the home screen to the place NAME by its route (taps on the buttons a player taps), waits until it
/// settles, and prints one line per text shown and one per button a tap would press, then
/// "screen NAME: T texts, B buttons, placeholder yes|no". Before that line, "missing art PATH" names each picture
/// the game asked for on the way and did not find (a sprite drawn as a placeholder, or an asset not found). A route that reaches a stand-in of something not built
/// stops there and prints what it reached. Exits 1 on a soft lock, an error or a placeholder.
/// visit list: the names, one a line.
/// </summary>
public static class VisitCommand
{
    public const string Usage = "usage: Probe visit NAME --server URL [--timeout SECONDS] | Probe visit list";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        var name = args.Word(0, Usage);
        if (name == "list")
        {
            foreach (var (route, _) in VisitRoutes.All)
                output.WriteLine(route);
            return 0;
        }
        var steps = VisitRoutes.Find(name) ?? throw new ProbeUsageException($"Probe visit: no place {name}; Probe visit list names them");
        var (server, _, timeout) = LoginCommands.ServerOptions(args, Usage);

        using var host = new HeadlessHost();
        var driver = new GameDriver(host, timeout);
        var visit = new Visit(name, host, output);
        try
        {
            driver.Boot(server);
            if (driver.ToHome() is { } failure)
                return visit.Stop("home: " + failure);
            int logged = Log.Captured.Count;
            foreach (var step in steps)
            {
                if (Walk(driver, step, output) is not { } outcome)
                    continue;
                if (outcome == Outcome.Placeholder)
                    return visit.StandIn(step.Name);
                return visit.Stop(outcome.Message);
            }
            if (Log.Captured.Skip(logged).Where(e => e.Level == LogLevel.Error).ToList() is { Count: > 0 } errors)
                return visit.Stop(string.Join("\n", errors.Select(e => "error: " + e.Message)));
            return visit.Arrived(GameDriver.Live<PlaceholderScreen>() != null);
        }
        catch (SoftLockException ex)
        {
            return visit.Stop(ex.Message);
        }
    }

    /// <summary>
    /// Walks a place's route from the home screen at rest, as <c>visit</c> does; null once arrived, also where the route
    /// reaches a stand-in of something not built, else why not.
    /// </summary>
    public static string? Go(GameDriver driver, VisitStep[] steps)
    {
        foreach (var step in steps)
            if (Walk(driver, step, TextWriter.Null) is { } outcome && outcome != Outcome.Placeholder)
                return outcome.Message;
        return null;
    }

    /// <summary>
    /// Goes back from a place to the home screen by the back key, one press at a time as a player presses it, each
    /// waited on until the screen settles; null once the home is at rest with none of the route's places open.
    /// </summary>
    public static string? BackHome(GameDriver driver, VisitStep[] steps)
    {
        for (int presses = 0; ; presses++)
        {
            if (driver.WaitSettled(driver.Timeout) is { } unsettled)
                return unsettled;
            if (GameDriver.OnScene("HomeScene") && !steps.Any(s => s.Reached()))
                return null;
            if (presses == steps.Length + 2)
                return GameDriver.Failed($"still on {SceneManager.ActiveScene.Name} after {presses} presses of the back key");
            driver.Host.PressBack();
        }
    }

    /// <summary>Why a step did not arrive; a stand-in is not a fault of the route.</summary>
    private sealed record Outcome(string Message)
    {
        public static readonly Outcome Placeholder = new("placeholder");
    }

    /// <summary>Taps the step's button and waits for what it opens; null once arrived and settled.</summary>
    private static Outcome? Walk(GameDriver driver, VisitStep step, TextWriter output)
    {
        var host = driver.Host;
        if (driver.WaitSettled(driver.Timeout) is { } unsettled)
            return new Outcome(step.Name + ": " + unsettled);
        if (host.Tappable<Selectable>().FirstOrDefault(step.Taps) is not { } button)
            return new Outcome(GameDriver.Failed($"{step.Name}: no button to tap for {step.Control} on {SceneManager.ActiveScene.Name}"));
        host.Tap(button.Owner);

        // A tap that leads nowhere (a toast, a stand-in that only logs) leaves the screen at rest where it was.
        int rest = (int)MathF.Ceiling(GameDriver.GIVE_UP_SECONDS / host.FrameStep), still = 0;
        var toasts = new List<string>();
        bool ended = host.RunUntilReal(() =>
        {
            foreach (var toast in PopupSystem.This().Messages)
                if (toast.Owner.IsAlive && host.LabelText(toast.Owner) is { } said && !toasts.Contains(said))
                    toasts.Add(said);
            return step.Reached() || (still = GameDriver.Settled() ? still + 1 : 0) > rest;
        }, driver.Timeout);
        if (step.Reached())
        {
            if (driver.WaitSettled(driver.Timeout) is { } failure)
                return new Outcome(step.Name + ": " + failure);
            if (CloseOwnDialogs(driver, step, output) is { } unclosed)
                return new Outcome(step.Name + ": " + unclosed);
            return GameDriver.Dialog() is { } said ? new Outcome(GameDriver.Failed($"{step.Name}: the screen opened with a dialog: {said}")) : null;
        }
        if (step.Placeholder())
            return Outcome.Placeholder;
        if (!ended)
            return new Outcome(GameDriver.Failed(string.Format(CultureInfo.InvariantCulture, "{0}: not reached within {1} s ({2})",
                step.Name, driver.Timeout, GameDriver.Unsettled())));
        var nowhere = $"{step.Name}: the tap on {button.Owner.Path.TrimStart('/')} led nowhere; the screen stayed on {SceneManager.ActiveScene.Name}";
        // A toast says why; without one, the log may.
        return new Outcome(toasts.Count > 0 ? nowhere + Said(toasts) : GameDriver.Failed(nowhere));
    }

    // More than this many in a row is a place that keeps asking, not one settling what it holds.
    private const int MAX_OWN_DIALOGS = 10;

    /// <summary>
    /// Closes the dialogs a place opens with by design (declining what a question offers, so nothing is spent),
    /// printing "closed dialog: TEXT" for each; null once none is left, else why not. A dialog on the error layer
    /// is never the place's own.
    /// </summary>
    private static string? CloseOwnDialogs(GameDriver driver, VisitStep step, TextWriter output)
    {
        for (int closed = 0; step.OwnDialog?.Invoke() == true && GameDriver.Dialog() is { } said; closed++)
        {
            if (closed == MAX_OWN_DIALOGS)
                return GameDriver.Failed($"more than {MAX_OWN_DIALOGS} dialogs in a row; the last: {said}");
            var button = GameDriver.Live<YesNoDialogBehaviour>() is { noButton: { } no } question && !OnErrorLayer(question.Owner) ? no
                : GameDriver.Live<YesDialogBehaviour>() is { yesButton: { } ok } notice && !OnErrorLayer(notice.Owner) ? ok : null;
            if (button == null)
                return null;
            output.WriteLine("closed dialog: " + said);
            driver.Host.Tap(button.Owner);
            if (driver.WaitSettled(driver.Timeout) is { } failure)
                return failure;
        }
        return null;
    }

    private static bool OnErrorLayer(SceneObject dialog) =>
        PopupSystem.This().errorCanvas?.Owner is { } layer && dialog.IsDescendantOf(layer);

    /// <summary>What the toasts said, which is how a closed feature answers a tap.</summary>
    private static string Said(List<string> toasts) =>
        toasts.Count == 0 ? "" : " and said \"" + string.Join("\", \"", toasts.Select(t => t.ReplaceLineEndings(" "))) + "\"";

    /// <summary>What the visit prints: the lines of the screen it is on and the closing line.</summary>
    private sealed class Visit(string name, HeadlessHost host, TextWriter output)
    {
        /// <summary>Arrived: exit 0 unless the scene reached is a stand-in.</summary>
        public int Arrived(bool placeholder) => Print(placeholder) ? 1 : 0;

        /// <summary>The route reached a stand-in of the step on its way: what it reached, and exit 1.</summary>
        public int StandIn(string step)
        {
            if (step != name)
                output.WriteLine($"the route stops at {step}, which is not built yet");
            Print(true);
            return 1;
        }

        /// <summary>A failure: why, what the screen shows now, and exit 1.</summary>
        public int Stop(string why)
        {
            output.WriteLine(why);
            Print(GameDriver.Live<PlaceholderScreen>() != null);
            return 1;
        }

        private bool Print(bool placeholder)
        {
            var texts = host.ShownTexts().ToList();
            var buttons = host.TappableButtons().ToList();
            foreach (var (owner, text) in texts)
                output.WriteLine($"text {Where(owner)}: {OneLine(text)}");
            foreach (var button in buttons)
                output.WriteLine($"button {Where(button.Owner)}: {OneLine(host.LabelText(button.Owner) ?? "")}");
            foreach (var path in MissingArt(Log.Captured.Select(e => e.Message)))
                output.WriteLine("missing art " + path);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "screen {0}: {1} texts, {2} buttons, placeholder {3}",
                name, texts.Count, buttons.Count, placeholder ? "yes" : "no"));
            return placeholder;
        }

        private static string Where(SceneObject obj) => obj.Path.TrimStart('/');

        private static string OneLine(string text) => text.ReplaceLineEndings("\\n");
    }

    private static readonly string[] MissingMarks = ["Sprite not found: ", "ResNull!!!  path:"];

    /// <summary>The picture paths the log reports missing, each once, in the order first reported.</summary>
    public static IEnumerable<string> MissingArt(IEnumerable<string> logLines) =>
        logLines.SelectMany(line => MissingMarks.Where(line.StartsWith).Select(mark => line[mark.Length..].Trim()))
            .Where(IsPicture).Distinct(StringComparer.Ordinal);

    // The asset loader reports every kind of missing file; sounds, clips and timelines are not art.
    private static bool IsPicture(string path) =>
        !path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) &&
        !path.Contains("/Sounds/", StringComparison.Ordinal) && !path.Contains("Timeline", StringComparison.Ordinal);
}
