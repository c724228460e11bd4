using System.Diagnostics;
using System.Text.Json;
using Vorn.Engine;

namespace Pack.Art;

/// <summary>
/// Draws the fixture art (see <see cref="ArtPlan"/> for how a source maps to the file it becomes) and keeps
/// IN/rendered.json: the renderer's versions and a stamp of the sources of every file written. A file whose
/// stamp has not changed is not drawn again; a file the sources no longer name is deleted. The stamp, not the
/// PNG bytes, says whether the checked-in art is current, since another CPU may anti-alias otherwise.
/// </summary>
public static class ArtCommand
{
    public const string Usage = "art --in FOLDER --resources FOLDER --bundles FOLDER [--check] [--all]   draw the SVG art into PNG files and sprite atlases";
    public const string ListingFile = "rendered.json";

    private sealed class Listing
    {
        public string Renderer { get; set; } = "";
        public SortedDictionary<string, string> Files { get; set; } = new(StringComparer.Ordinal);
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
    };

    public static int Run(string[] args)
    {
        string? input = null, resources = null, bundles = null;
        bool check = false, all = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--resources": resources = Next(); break;
                case "--bundles": bundles = Next(); break;
                case "--check": check = true; break;
                case "--all": all = true; break;
                default:
                    Console.Error.WriteLine($"art: unexpected argument {args[i]}\nusage: Pack {Usage}");
                    return 2;
            }
        }
        if (input == null || resources == null || bundles == null)
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        try
        {
            if (check)
            {
                var problems = Stale(input, resources, bundles);
                foreach (var p in problems) Console.Error.WriteLine("art: " + p);
                return problems.Count == 0 ? 0 : 1;
            }
            var clock = Stopwatch.StartNew();
            var (drawn, kept, deleted) = Build(input, resources, bundles, all);
            Console.WriteLine($"art: drew {drawn} files, kept {kept}, deleted {deleted} in {clock.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            Console.Error.WriteLine("art: " + e.Message);
            return 1;
        }
    }

    /// <summary>Draws what is new or changed (everything with <paramref name="all"/>), deletes what is gone, and
    /// writes the listing last, so an interrupted run is drawn again next time.</summary>
    public static (int Drawn, int Kept, int Deleted) Build(string input, string resources, string bundles, bool all = false)
    {
        var plan = ArtPlan.Collect(input);
        var renderer = ArtRenderer.Version;
        var old = ReadListing(input);
        var fresh = new Listing { Renderer = renderer };
        var todo = new List<ArtOutput>();
        foreach (var output in plan)
        {
            var stamp = output.Stamp(renderer);
            fresh.Files[output.Key] = stamp;
            bool current = !all && old.Renderer == renderer && old.Files.GetValueOrDefault(output.Key) == stamp &&
                           File.Exists(ArtPlan.Destination(output.Key, resources, bundles));
            if (!current) todo.Add(output);
        }
        // A picture that cannot say its size stops the build before anything is written.
        foreach (var picture in todo.SelectMany(o => o.Pictures))
            picture.ReadFrame();
        int deleted = 0;
        foreach (var key in old.Files.Keys.Where(k => !fresh.Files.ContainsKey(k)))
        {
            var file = ArtPlan.Destination(key, resources, bundles);
            if (!File.Exists(file)) continue;
            File.Delete(file);
            deleted++;
        }
        // Pictures are independent: they draw side by side; each file is written whole or not at all.
        try
        {
            Parallel.ForEach(todo, output =>
            {
                var bytes = ArtRenderer.Render(output);
                var file = ArtPlan.Destination(output.Key, resources, bundles);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                AtomicFile.WriteAllBytes(file, bytes);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        AtomicFile.WriteAllText(Path.Combine(input, ListingFile), JsonSerializer.Serialize(fresh, Json) + "\n");
        return (todo.Count, plan.Count - todo.Count, deleted);
    }

    /// <summary>Why the drawn art does not match its sources (empty when it does): a file not drawn, drawn from
    /// other sources or by another renderer, missing, or left over from a source that is gone.</summary>
    public static List<string> Stale(string input, string resources, string bundles)
    {
        var problems = new List<string>();
        var listing = ReadListing(input);
        var renderer = ArtRenderer.Version;
        if (listing.Files.Count > 0 && listing.Renderer != renderer)
            problems.Add($"the art was drawn by {(listing.Renderer.Length == 0 ? "nothing" : listing.Renderer)}, not {renderer}");
        var plan = ArtPlan.Collect(input);
        foreach (var output in plan)
        {
            if (!listing.Files.TryGetValue(output.Key, out var stamp))
                problems.Add($"{output.Key} was never drawn");
            else if (stamp != output.Stamp(renderer))
                problems.Add($"{output.Key} is older than its sources");
            else if (!File.Exists(ArtPlan.Destination(output.Key, resources, bundles)))
                problems.Add($"{output.Key} is missing from the built content");
        }
        var planned = plan.Select(o => o.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var key in listing.Files.Keys.Where(k => !planned.Contains(k)))
        {
            if (File.Exists(ArtPlan.Destination(key, resources, bundles)))
                problems.Add($"{key} has no source any more");
        }
        return problems;
    }

    private static Listing ReadListing(string input)
    {
        var path = Path.Combine(input, ListingFile);
        if (!File.Exists(path)) return new Listing();
        return JsonSerializer.Deserialize<Listing>(File.ReadAllText(path), Json) ?? new Listing();
    }
}
