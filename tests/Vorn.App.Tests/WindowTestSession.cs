using System.Collections;
using System.Runtime.InteropServices;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// What an in-process window test runs in, and how it runs: a reset engine, a temporary folder, and a private Xvfb
/// display set as DISPLAY for the process while it lives (none is started when one is already set or Xvfb is
/// missing: the window tests skip then). A test boots the game (against the stand-in, or on the built-in master
/// data alone), hands <see cref="Run"/> its drive, and reads the shots it took; what it keeps of its own is what its
/// screen differs in.
/// </summary>
internal sealed class WindowTestSession : IDisposable
{
    private readonly PrivateDisplay? _xvfb;
    private readonly string? _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string _prefix;

    public DirectoryInfo Dir { get; }

    /// <summary>The time scale of the drives whose clicks wait on nothing timed in real time (see <see cref="Run"/>).</summary>
    public const float QuickClock = 4f;

    /// <summary>The waits, the clicks to home and the first failure of the drive that <see cref="Run"/> plays.</summary>
    public WindowDrive Drive { get; } = new();

    /// <summary>The display is 1280 x 720 unless a test asks for another size, for a window that large.</summary>
    public WindowTestSession(string folderPrefix, int width = 1280, int height = 720)
    {
        EngineTestReset.ResetAll();
        _prefix = folderPrefix;
        Dir = Directory.CreateTempSubdirectory(folderPrefix);
        if (!string.IsNullOrEmpty(_oldDisplay) || WindowSmokeTests.FindOnPath("Xvfb") == null)
            return;
        _xvfb = new PrivateDisplay(width, height);
        SetDisplay(_xvfb.Name);
        WindowPointer.NewDisplay();
    }

    /// <summary>
    /// Where the shot of that name goes. The name carries the session's prefix, so that the copies kept in
    /// VORN_KEEP_SHOTS (see <see cref="WindowDrive.Shoot"/>) of different tests do not overwrite each other.
    /// </summary>
    public string Shot(string name) => Path.Combine(Dir.FullName, _prefix + "-" + name + ".png");

    /// <summary>A shot's pixels, rows from the top.</summary>
    public (int W, int H, uint[][] Rows) Read(string name) => WindowSmokeTests.ReadRows(Shot(name));

    /// <summary>
    /// Starts the stand-in and boots the game against it, the data folder in the session's folder. The guides and
    /// first-visit help only record their hooks unless the test is about them. Nothing runs until <see cref="Run"/>.
    /// </summary>
    public async Task<StandInServer> BootAsync(StandInOptions? options = null, bool guides = false, string? dataFolder = null)
    {
        var server = await StandInServer.StartAsync(options ?? new StandInOptions());
        AppPaths.DataFolder = dataFolder ?? Dir.FullName;
        GameBoot.Prepare(server.BaseUrl);
        if (!guides)
            WindowDrive.WithoutTutorial();
        GameBoot.Start();
        return server;
    }

    /// <summary>The game's systems and an empty user on the built-in master data, with no server: for a screen built by the test itself.</summary>
    public User BootOnMasterData()
    {
        AppPaths.DataFolder = Dir.FullName;
        ScreenRegistry.RegisterAll();
        GameSystem.This();
        var user = User.Create();
        MasterDB.Reset();
        MasterDB.This().BuiltInSource = new BuiltInMasterFileSource(BattleHudWindowTests.ResourcesFolder());
        return user;
    }

    /// <summary>
    /// How long a drive may run, in real seconds: only a backstop for a drive stuck on something with no limit of its
    /// own. Each of a drive's waits has its own limit in real time and names what it waits for; a budget of frames
    /// ended drives on a loaded machine that were still within those limits, and the shots they had not taken yet
    /// were read as empty.
    /// </summary>
    public const double DriveLimitSeconds = 600;

    private bool _driveEnded;

    /// <summary>
    /// Opens the window and plays the drive until it ends (the app then quits) or it fails; fails the test with the
    /// drive's first failure and the last log lines, and also when the window's loop ended before the drive did (it
    /// ran over <see cref="DriveLimitSeconds"/>, or the window closed). A time scale above 1 runs the game's clock
    /// that much faster than real time: only for drives whose clicks wait on nothing timed in real time (no double
    /// clicks, drags or flicks).
    /// </summary>
    public void Run(IEnumerator drive, int width = 1280, int height = 720, float timeScale = 1f)
    {
        _driveEnded = false;
        bool overran = false;
        GameSystem.This().StartRoutine(Guarded(drive));
        // A timer of its own rather than the drive's routine, which a stalled routine would not tick.
        using (new Timer(_ => { overran = true; Application.Quit(); }, null, TimeSpan.FromSeconds(DriveLimitSeconds), Timeout.InfiniteTimeSpan))
        using (var host = new WindowHost(new WindowHostOptions { Width = width, Height = height, TimeScale = timeScale }))
            Assert.Equal(0, host.Run());
        Assert.True(Drive.Failure.Length == 0, Drive.Failure + "\n" + RecentLog());
        Assert.True(_driveEnded, (overran ? $"the drive had not ended after {DriveLimitSeconds} s" : "the window closed before the drive ended") + "\n" + RecentLog());
    }

    public static string RecentLog() => string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Level + " " + l.Message));

    /// <summary>
    /// The drive as one routine whose exceptions end the run at once with the failure kept (the engine would only
    /// log them and leave the window open until its frames run out), and which quits the app when it ends.
    /// </summary>
    private IEnumerator Guarded(IEnumerator drive)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(drive);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Drive.Fail(e.ToString());
        break;
            }
            if (!moved)
            {
                stack.Pop();
        continue;
            }
            if (top.Current is IEnumerator nested)
                stack.Push(nested);
            else
                yield return top.Current;
        }
        _driveEnded = Drive.Failure.Length == 0;
        Application.Quit();
    }

    // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null)
            NativeUnsetEnv("DISPLAY");
        else
            NativeSetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        EngineTestReset.ResetAll();
        MasterDB.Reset();
        Dir.Delete(true);
        if (_xvfb == null)
            return;
        SetDisplay(_oldDisplay);
        _xvfb.Dispose();
    }
}
