using System.Collections;
using Vorn.Engine;

/// <summary>What the battle and the core ask of the story runner; the story scene fills it in.</summary>
public interface IComicRunner
{
    /// <summary>Starts loading the script at the path (a private copy, order index 0, its assets fetched).</summary>
    IAsyncOperation Load(string path);

    /// <summary>Plays the loaded script from its current order until its end or until a battle command stops it.</summary>
    IEnumerator Play(bool skipAllowed);

    /// <summary>True only when the last play ran past the end of the script.</summary>
    bool IsEnd { get; }
}

/// <summary>The story runner component of the story and battle scenes.</summary>
public sealed class ComicBehaviour : Behaviour
{
    /// <summary>The runner in use; until the story runner lands, one that records each call and plays nothing.</summary>
    public static IComicRunner Runner { get; set; } = new RecordingComicRunner();

    static ComicBehaviour() => EngineTestReset.Register(static () => Runner = new RecordingComicRunner());

    /// <summary>The story background, cleared by the battle's background load.</summary>
    public SpriteRenderer? bgSprite;

    public IAsyncOperation Load(string path) => Runner.Load(path);

    public IEnumerator Play(bool skipAllowed) => Runner.Play(skipAllowed);

    public bool IsEnd => Runner.IsEnd;
}

/// <summary>A runner that loads and plays nothing; a play runs past the end at once.</summary>
public sealed class RecordingComicRunner : CallRecorder, IComicRunner
{
    public bool IsEnd { get; private set; }

    public IAsyncOperation Load(string path)
    {
        Record(nameof(Load), path);
        IsEnd = false;
        return DoneOperation.Instance;
    }

    public IEnumerator Play(bool skipAllowed)
    {
        Record(nameof(Play), skipAllowed);
        IsEnd = true;
        yield break;
    }
}

/// <summary>An operation that is already done.</summary>
public sealed class DoneOperation : IAsyncOperation
{
    public static readonly DoneOperation Instance = new();

    public bool IsDone => true;
}

/// <summary>The static values the story scene plays next.</summary>
public static class StoryBehaviour
{
    /// <summary>The script path, relative to "Assets/Vorn/Comics/uo/".</summary>
    public static string comicPath = "";

    public static int episodeID;

    static StoryBehaviour() => EngineTestReset.Register(static () =>
    {
        comicPath = "";
        episodeID = 0;
    });
}

/// <summary>
/// The story camera's post effects: the monotone and negative passes that story orders switch on
/// and off, created when the component starts.
/// </summary>
public class ComicPostEffect : Behaviour
{
    public bool monotone;
    public bool negaPosi;

    /// <summary>True once the passes exist.</summary>
    public bool IsReady { get; private set; }

    protected override void Start() => IsReady = true;
}

/// <summary>The battle camera's post effects: the same passes as the story's.</summary>
public sealed class BattlePostEffect : ComicPostEffect
{
}

namespace Comic
{
    /// <summary>What the story's battle command asks of the battle scene.</summary>
    public interface IBattleHandOver
    {
        /// <summary>
        /// Hands control to the battle: closes the story's skip dialog, resets the camera, queues the
        /// phase of the value (0 wave start, 1 command input, 2 result), hides the story panel and
        /// stops the story's play.
        /// </summary>
        void HandOver(int phase);
    }

    /// <summary>The story script's battle command; runs once.</summary>
    public sealed class BattleOrder
    {
        public const int WAVE_START = 0;
        public const int COMMAND = 1;
        public const int RESULT = 2;

        /// <summary>The battle in use; until the battle lands, one that records each hand-over.</summary>
        public static IBattleHandOver Battle { get; set; } = new RecordingBattleHandOver();

        static BattleOrder() => Vorn.Engine.EngineTestReset.Register(static () => Battle = new RecordingBattleHandOver());

        public int phase;
        private bool m_done;

        public bool IsDone => m_done;

        public void Run()
        {
            if (m_done)
                return;
            m_done = true;
            Battle.HandOver(phase);
        }
    }

    public sealed class RecordingBattleHandOver : CallRecorder, IBattleHandOver
    {
        public void HandOver(int phase) => Record(nameof(HandOver), phase);
    }
}
