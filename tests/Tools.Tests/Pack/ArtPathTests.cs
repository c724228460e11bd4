/*
 * Gathers asset paths from three places and looks them up on disk in the repository. Ids from the
 * master JSON tables are put into path formats, while reflection over the game's assembly yields
 * fixed string constants and the help page lists. The single test joins these paths, demands that
 * each one exists or stands in the list of undrawn art, and then checks that list for entries that
 * exist after all. Nothing is built here, so the result depends on the content files already
 * present.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Battle;

namespace Tools.Tests.Pack;

/// <summary>
/// Every art path the game loads, from its own constants and filled in from the master tables, lies in the built
/// content: built in, or in a bundle folder. Paths whose art is not drawn yet are listed, each with its reason, in
/// fixtures/art/not-drawn.txt; a listed path that is drawn by now must leave the list.
/// </summary>
public sealed class ArtPathTests
{
    private static readonly string Root = MasterCheckTests.RepoRoot();
    private static readonly string BuiltIn = Path.Combine(Root, "src", "Vorn.Game", "Resources");
    private static readonly string Bundles = Path.Combine(Root, "fixtures", "content", "assetbundle");
    private const string Prefix = "Assets/Vorn/";

    /// <summary>
    /// Built-in art is stored without the Assets/Vorn/ prefix and bundled art with it, so the path
    /// is tried in both forms, whichever form it came in.
    /// </summary>
    private static bool Exists(string assetPath)
    {
        var relative = assetPath.StartsWith(Prefix, StringComparison.Ordinal) ? assetPath[Prefix.Length..] : assetPath;
        var stem = Path.ChangeExtension(relative, null);
        var dir = Path.Combine(BuiltIn, Path.GetDirectoryName(relative) ?? "");
        // Built-in art also matches by its path without extension, so a name with no extension, or
        // another one, finds the file. The folder is tested first because EnumerateFiles throws
        // when it is missing, and backslashes are replaced so that the comparison works on
        // Windows.
        if (File.Exists(Path.Combine(BuiltIn, relative)) ||
            (Directory.Exists(dir) && Directory.EnumerateFiles(dir).Any(f => Path.ChangeExtension(Path.GetRelativePath(BuiltIn, f), null).Replace('\\', '/') == stem)))
            return true;
        var full = assetPath.StartsWith(Prefix, StringComparison.Ordinal) ? assetPath : Prefix + assetPath;
        // Bundle folders lie two levels down, as in 1/ui, with the full prefixed path below them.
        // Here the extension must match exactly.
        return Directory.EnumerateDirectories(Bundles).SelectMany(Directory.EnumerateDirectories).Any(b => File.Exists(Path.Combine(b, full)));
    }

    private static List<JsonElement> Rows(string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Root, "fixtures", "master", table + ".json")));
        // The elements belong to the document, which is disposed on return. Clone detaches them,
        // and ToList makes that happen before the disposal.
        return doc.RootElement.GetProperty("records").EnumerateArray().Select(r => r.Clone()).ToList();
    }

    /// <summary>
    /// The invariant culture keeps the paths the same on every machine.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The art the master tables name through the game's path formats.</summary>
    private static IEnumerable<string> FromMaster()
    {
        foreach (var c in Rows("Costume"))
        {
            // The ids are read as integers because zero padding such as {0:0000} works on numbers,
            // not on strings. Unit 7 with file 1 gives
            // Assets/Vorn/Units/0007/01/Thumbnail/CostumeSquare.png.
            int unit = c.GetProperty("unit_id").GetInt32(), file = c.GetProperty("file_id").GetInt32();
            foreach (var format in new[]
            {
                LoadPlayerUnit.SQUARE_PATH, UnitList.UNIT_THUMBNAIL_IMAGE_PATH_FORMAT, HomeBehaviour.UNIT_FACE_ICON_PATH_FORMAT,
                AssetDownloader.UNIT_COSTUME_THUMBNAIL_PATH, "Assets/Vorn/Units/{0:0000}/{1:00}/Thumbnail/CostumeSquare.png",
                UnitModelTemplates.FIGURE_PATH + ".spriteatlas", UnitModelTemplates.PORTRAIT_PATH + ".png",
            })
                yield return F(format, unit, file);
        }
        foreach (var e in Rows("Enemy"))
            yield return F(LoadEnemyUnit.ENEMY_FIGURE_PATH + ".spriteatlas", e.GetProperty("id").GetInt32());
        foreach (var p in Rows("Picture"))
        {
            int id = p.GetProperty("id").GetInt32();
            foreach (var format in new[]
            {
                AssetDownloader.PICTURE_PATH, LoadPlayerUnit.PICTURE_SMALL_PATH, PictureListCell.PICTURE_THUMBNAIL_IMAGE_PATH_FORMAT,
                "Assets/Vorn/Pictures/{0}/ThumbSquare.png",
            })
                yield return F(format, id);
        }
    }

    /// <summary>The fixed art paths the game's screens name in their constants.</summary>
    private static IEnumerable<string> FromLayouts() =>
        typeof(UnitModelTemplates).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(v => v.StartsWith(Prefix, StringComparison.Ordinal) && !v.Contains('{') &&
                        (v.EndsWith(".png", StringComparison.Ordinal) || v.EndsWith(".spriteatlas", StringComparison.Ordinal)))
            .Distinct();

    /// <summary>The help pages the screens name in their page lists.</summary>
    private static IEnumerable<string> FromHelpPages() =>
        typeof(UnitModelTemplates).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(string[]) && f.Name.EndsWith("SubTutorialPages", StringComparison.Ordinal))
            .SelectMany(f => (string[])f.GetValue(null)!)
            .Select(page => F(SubTutorialBehaviour.SUB_TUTORIAL_IMAGE_PATH_FORMAT, page));

    /// <summary>
    /// A line reads "path # reason"; blank lines and lines starting with # are skipped. Splitting
    /// at the first # only lets a reason contain another one, and a line without a reason gets an
    /// empty one. A path listed twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> NotDrawn() =>
        File.ReadAllLines(Path.Combine(Root, "fixtures", "art", "not-drawn.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('#', 2))
            .ToDictionary(p => p[0].Trim(), p => p.Length > 1 ? p[1].Trim() : "", StringComparer.Ordinal);

    [Fact]
    public void Every_art_path_master_data_or_a_screen_names_is_in_the_built_content()
    {
        var allowed = NotDrawn();
        // The reasons are checked first, so a bare path in the list fails the test even if its art
        // is rightly absent.
        Assert.All(allowed, a => Assert.False(a.Value.Length == 0, $"{a.Key} is listed as not drawn without a reason"));
        // Constants holding a brace are formats, so FromLayouts leaves them out. The sources can
        // name the same path, hence the last Distinct.
        var named = FromMaster().Concat(FromLayouts()).Concat(FromHelpPages()).Distinct().ToList();
        var missing = named.Where(p => !Exists(p) && !allowed.ContainsKey(p)).ToList();
        Assert.True(missing.Count == 0, "no art at:\n" + string.Join("\n", missing));
        // The list is checked the other way round too, so that it cannot go on excusing a path
        // whose file exists.
        var drawnNow = allowed.Keys.Where(Exists).ToList();
        Assert.True(drawnNow.Count == 0, "drawn by now, take off fixtures/art/not-drawn.txt:\n" + string.Join("\n", drawnNow));
    }
}
