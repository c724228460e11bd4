namespace StandIn;

/// <summary>How to start a stand-in server.</summary>
public sealed class StandInOptions
{
    /// <summary>
    /// The initial body key: the key of every request until <c>login</c> has given the session its own. It must
    /// match the client's build setting. The executable reads it from the environment variable
    /// <see cref="InitialKeyVariable"/> when that is set.
    /// </summary>
    public const string DefaultInitialKey = "vR7mK2pQ9xL4nT6w";

    public const string InitialKeyVariable = "STANDIN_INITIAL_KEY";

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>The content folder; by default the one copied beside the stand-in's assembly.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>The fixture player to start from; by default the one copied beside the stand-in's assembly.</summary>
    public string? PlayerFile { get; set; }

    /// <summary>
    /// When set, the player's state lives in this JSON file: read from it at start when it exists (else from
    /// <see cref="PlayerFile"/>), and written back after every successful call.
    /// </summary>
    public string? StateFile { get; set; }

    /// <summary>When set, the player's tutorial progress (<c>progress_value</c>) at start, in place of the player file's.</summary>
    public int? TutorialProgress { get; set; }

    /// <summary>The fixture master tables in JSON (prices, rewards, limits); by default the copy beside the assembly.</summary>
    public string? MasterFolder { get; set; }

    public string InitialKey { get; set; } = DefaultInitialKey;

    /// <summary>The server's clock; the wall-clock "now" of every reply is its local time.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Receives every log line as it is written (the lines are also kept on the server).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// How many of the most recent received calls, file requests, data-log posts and log lines the server
    /// keeps for tests to read; older ones are dropped, so a long run holds a bounded amount.
    /// </summary>
    public int RecentWindow { get; set; } = 10_000;

    /// <summary>
    /// The fixture of a new guest account: tutorial progress 0, level 1, three starting units in the first team
    /// and three picture cards, no quest progress; the road of a new player starts from it.
    /// </summary>
    public static string NewcomerFile => Path.Combine(BundledFixtures, "newcomer.json");

    /// <summary>The fixtures the build copies beside the stand-in's assembly.</summary>
    public static string BundledFixtures => Path.Combine(AppContext.BaseDirectory, "standin");
}
