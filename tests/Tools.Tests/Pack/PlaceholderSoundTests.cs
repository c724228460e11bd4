/*
 * Runs the Python script that makes the placeholder sounds into a temporary folder and compares
 * the result with the .wav files under the game's Resources, first by relative path and then byte
 * by byte. It needs python3 on the path.
 */
using System.Diagnostics;

namespace Tools.Tests.Pack;

public sealed class PlaceholderSoundTests
{
    [Fact]
    public async Task The_placeholder_sound_script_writes_exactly_the_built_in_sounds_the_game_ships()
    {
        var root = MasterCheckTests.RepoRoot();
        var shipped = Path.Combine(root, "src", "Vorn.Game", "Resources");
        var dir = Directory.CreateTempSubdirectory("vorn-sounds");
        try
        {
            var psi = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(Path.Combine(root, "fixtures", "sound", "make-placeholders.py"));
            psi.ArgumentList.Add("--out");
            psi.ArgumentList.Add(dir.FullName);
            using (var script = Process.Start(psi)!)
            {
                // Reading of the error stream starts before the output stream is awaited; draining
                // them one after the other could block the script once the unread pipe is full.
                var errors = script.StandardError.ReadToEndAsync();
                await script.StandardOutput.ReadToEndAsync();
                await script.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(script.ExitCode == 0, await errors);
            }

            // Files of every type are listed here but just .wav files below, so anything else the
            // script leaves behind fails the comparison.
            var written = Relative(dir.FullName, Directory.EnumerateFiles(dir.FullName, "*", SearchOption.AllDirectories));
            var wavs = Relative(shipped, Directory.EnumerateFiles(shipped, "*.wav", SearchOption.AllDirectories));
            // Once the lists are equal, each written file is known to have a shipped partner to
            // read in the loop.
            Assert.Equal(wavs, written);
            foreach (var file in written)
                Assert.True(File.ReadAllBytes(Path.Combine(dir.FullName, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, file))),
                    $"{file} differs from what the script writes");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Forward slashes and ordinal order make the two lists comparable whatever the platform's
    /// separator or the order of enumeration.
    /// </summary>
    private static List<string> Relative(string root, IEnumerable<string> files) =>
        files.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
}
