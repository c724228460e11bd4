/*
 * Turns the entries of figures.json into a list of ArtOutput, each holding a path and pictures of
 * filled-in SVG text. Expand drives it: for an entry it builds a dictionary of string parameters,
 * adds what Master looks up in the tables and the shades Mix works out, and hands it to Templates,
 * which fills the slots. Units go first, because the cards later take their figure from the units'
 * finished parameters. Broken input mostly ends in an InvalidDataException that names the entry or
 * file. The dictionaries are layered through With, which copies, so the shared pose and band
 * tables stay as they are.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pack.Art;

/// <summary>
/// Pictures drawn from parametric templates: IN/figures.json gives every unit costume, enemy and picture card its
/// parameters (colours, hair, outfit, weapon, headwear; a card's sky, ground and motif), and IN/templates holds the
/// SVG templates they fill. The element of a unit or enemy and the rarity and type of a card come from the master
/// tables the file names, so the art always agrees with them; a unit costume, enemy or card the master tables hold
/// without parameters stops the build. In a template, "{{name}}" is a parameter and "{{>path}}" the text of
/// templates/path.svg (itself filled in); a parameter may name the part ("{{>hair/{{hair_style}}-back}}").
/// </summary>
public static partial class ArtTemplates
{
    public const string ParametersFile = "figures.json";
    public const string TemplateFolder = "templates";

    /// <summary>The three poses of a figure: the pose's parameters.</summary>
    private static readonly (string Name, Dictionary<string, string> Values)[] Poses =
    [
        ("idle", P(("pose", "idle"), ("lean", "0"), ("elbow_x", "146"), ("elbow_y", "172"), ("hand_x", "150"), ("hand_y", "202"), ("weapon_angle", "15"), ("eyes_state", "open"))),
        ("attack", P(("pose", "attack"), ("lean", "8"), ("elbow_x", "156"), ("elbow_y", "124"), ("hand_x", "152"), ("hand_y", "100"), ("weapon_angle", "20"), ("eyes_state", "fierce"))),
        ("hurt", P(("pose", "hurt"), ("lean", "-9"), ("elbow_x", "140"), ("elbow_y", "152"), ("hand_x", "150"), ("hand_y", "178"), ("weapon_angle", "200"), ("eyes_state", "shut"))),
    ];

    /// <summary>The spell-card atlases of a unit (the first card's, the second's and the last word's) and the figure colour of each.</summary>
    private static readonly (int Atlas, string Colour)[] SpellCardAtlases = [(3, "element_color"), (4, "accent"), (7, "hair")];

    /// <summary>The four bands of a spell-card atlas: the two front plates above and below the name, and the glows behind them.</summary>
    private static readonly (string Name, Dictionary<string, string> Values)[] SpellBands =
    [
        ("at1", P(("layer", "front"), ("shape", "24,8 512,8 488,56 0,56"), ("opacity", "0.95"), ("edge", "0.9"), ("edge_y", "6"))),
        ("at2", P(("layer", "front"), ("shape", "0,8 488,8 512,56 24,56"), ("opacity", "0.95"), ("edge", "0.9"), ("edge_y", "53"))),
        ("bt1", P(("layer", "back"), ("shape", "0,0 512,0 512,64 0,64"), ("opacity", "0.45"), ("edge", "0"), ("edge_y", "0"))),
        ("bt2", P(("layer", "back"), ("shape", "40,0 512,16 472,64 0,48"), ("opacity", "0.3"), ("edge", "0"), ("edge_y", "61"))),
    ];

    /// <summary>
    /// Builds a parameter set from pairs. A key given twice makes ToDictionary throw, so a slip in
    /// the static tables shows as soon as the type is first used.
    /// </summary>
    private static Dictionary<string, string> P(params (string, string)[] pairs) => pairs.ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);

    /// <summary>
    /// Builds the whole list before returning, so missing parameters or templates throw from this
    /// call and not later while the result is enumerated. A folder without figures.json gives an
    /// empty list, not an error.
    /// </summary>
    public static IEnumerable<ArtOutput> Expand(string artFolder)
    {
        var file = Path.Combine(artFolder, ParametersFile);
        if (!File.Exists(file))
            return [];
        using var doc = ReadJson(file);
        var root = doc.RootElement;
        // The master folder is given relative to the art folder, not to the working directory: art
        // folder "x/art" with "../tables" leads to "x/tables".
        var master = new Master(Path.GetFullPath(Path.Combine(artFolder, Text(root, "master"))));
        var templates = new Templates(Path.Combine(artFolder, TemplateFolder));
        var elements = Strings(root.GetProperty("elements"));
        var rarities = Strings(root.GetProperty("rarities"));
        // Optional map from a built-in path, such as "Pictures/5/Efuda.png", to the names of the
        // bundles that carry it. The order of the names matters, since Add passes a bundle's
        // position on as the edition.
        var bundled = root.TryGetProperty("bundled", out var b)
            ? b.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(v => v.GetString() ?? "").ToList(), StringComparer.Ordinal)
            : new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var outputs = new List<ArtOutput>();

        // Where a built-in path goes: built in, or into the bundles that carry it instead.
        void Add(string path, bool atlas, Func<int, IReadOnlyList<ArtPicture>> draw)
        {
            // The key must equal the path as Add receives it, without the resources root and with
            // the same case. A listed path is not built in as well, and an empty bundle list
            // yields no output for it.
            if (!bundled.TryGetValue(path, out var bundles))
            {
                // Draw runs at once, not when the output is rendered, so template errors surface
                // here. A built-in picture counts as edition 0.
                outputs.Add(new ArtOutput($"{ArtPlan.ResourcesRoot}/{path}", atlas, draw(0)));
                return;
            }
            // With bundles ["a", "b"] the path is written twice, as edition 0 under a and edition
            // 1 under b. Only the card pictures look at the edition; the other callers ignore the
            // number and give the bundles the same art.
            for (int i = 0; i < bundles.Count; i++)
                outputs.Add(new ArtOutput($"{ArtPlan.BundlesRoot}/{bundles[i]}/Assets/Vorn/{path}", atlas, draw(i)));
        }

        // Finished parameters by unit and costume, without a pose. The check against the Costume
        // table and the cards' look-up of their featured unit both read it, so the units loop has
        // to be complete before either.
        var units = new Dictionary<(int, int), Dictionary<string, string>>();
        var spellCardArt = new HashSet<int>();

        // The spell-card name cut-in's bands of a unit, one atlas for each card atlas the cut-in asks for, in the
        // colour that atlas names; drawn once a unit, from its first costume.
        void AddSpellCards(int unit, Dictionary<string, string> values, string origin)
        {
            foreach (var (atlas, colour) in SpellCardAtlases)
            {
                // The colour name is itself a parameter key: "accent" takes the accent of the
                // figure. Figure has already made sure that accent and hair exist and has set
                // element_color, so this index finds its key.
                var band = values[colour];
                var look = With(values, P(("band", band), ("band_dark", Mix(band, "#000000", 0.45)), ("band_light", Mix(band, "#ffffff", 0.6))));
                Add(string.Format(CultureInfo.InvariantCulture, "Units/{0:0000}/Spellcard/{1}.spriteatlas", unit, atlas), true,
                    _ => SpellBands.Select(b => templates.Picture(b.Name, "spell-band", With(look, b.Values), origin)).ToList());
            }
        }
        foreach (var entry in root.GetProperty("units").EnumerateArray())
        {
            int unit = entry.GetProperty("unit").GetInt32(), costume = entry.GetProperty("costume").GetInt32();
            // The element is looked up from the unit alone, so the costumes of a unit share their
            // element colours, while hair, outfit and the rest come from the entry.
            var values = Figure(entry, elements, master.UnitElement(unit), $"unit {unit} costume {costume}");
            units[(unit, costume)] = values;
            // Unit 12 with costume 1 gives "Units/0012/01/". The padding is part of the path, so
            // keys under "bundled" need it too.
            var folder = string.Format(CultureInfo.InvariantCulture, "Units/{0:0000}/{1:00}/", unit, costume);
            var origin = $"{ParametersFile} unit {unit} costume {costume}";
            Add(folder + "Figure.spriteatlas", true, _ => Poses.Select(p => templates.Picture(p.Name, "figure", With(values, p.Values), origin)).ToList());
            // Portraits, buttons and thumbnails need the pose parameters as well, and a slot
            // without a value throws, so they are filled from the idle pose.
            var idle = With(values, Poses[0].Values);
            // The battle HUD's pictures of the unit: its face, and its shot and spell-card buttons by kind.
            Add(folder + "UI/Sprite.spriteatlas", true, _ =>
            [
                templates.Picture("command_face", "command-face", idle, origin),
                .. new[] { ("shot_btn_a", "a", "accent"), ("shot_btn_b", "b", "accent"), ("spell_btn_a", "a", "element_color"),
                        ("spell_btn_b", "b", "element_color"), ("spell_btn_c", "c", "element_color") }
                    .Select(k => templates.Picture(k.Item1, "command-button", With(idle, P(("mark", k.Item2), ("band", idle[k.Item3]))), origin)),
            ]);
            // HashSet.Add is true only the first time a unit is seen. The order of entries in the
            // file therefore decides which costume colours the spell-card bands.
            if (spellCardArt.Add(unit))
                AddSpellCards(unit, idle, origin);
            foreach (var (name, template) in new[]
            {
                ("Portrait.png", "portrait"), ("Thumbnail/Square.png", "square"), ("Thumbnail/Large.png", "large"),
                ("Thumbnail/IconFace.png", "iconface"), ("Thumbnail/Costume.png", "costume"), ("Thumbnail/CostumeSquare.png", "costume-square"),
                ("Thumbnail/Change.png", "change"),
            })
                Add(folder + name, false, _ => [templates.Picture(Path.GetFileNameWithoutExtension(name), template, idle, origin)]);
        }
        // Compares in one direction only: a costume in the tables without an entry stops the
        // build, while an entry for a costume the tables lack passes, as long as its unit exists.
        foreach (var (unit, costume) in master.Costumes())
        {
            if (!units.ContainsKey((unit, costume)))
                throw new InvalidDataException($"{ParametersFile}: unit {unit} costume {costume} of the master tables has no figure");
        }

        var enemies = new HashSet<int>();
        foreach (var entry in root.GetProperty("enemies").EnumerateArray())
        {
            int enemy = entry.GetProperty("enemy").GetInt32();
            enemies.Add(enemy);
            var values = Figure(entry, elements, master.EnemyElement(enemy), $"enemy {enemy}");
            var origin = $"{ParametersFile} enemy {enemy}";
            // An enemy's atlas holds the three poses and the face together, where a unit's face
            // goes into its separate UI atlas. Enemy ids are not padded in the path.
            Add(string.Format(CultureInfo.InvariantCulture, "Enemies/{0}/Figure.spriteatlas", enemy), true,
                _ => [.. Poses.Select(p => templates.Picture(p.Name, "figure", With(values, p.Values), origin)),
                    templates.Picture("face", "command-face", With(values, Poses[0].Values), origin)]);
        }
        foreach (var enemy in master.Ids("Enemy").Where(id => !enemies.Contains(id)))
            throw new InvalidDataException($"{ParametersFile}: enemy {enemy} of the master tables has no figure");

        var pictures = new HashSet<int>();
        foreach (var entry in root.GetProperty("pictures").EnumerateArray())
        {
            int picture = entry.GetProperty("picture").GetInt32();
            pictures.Add(picture);
            var (rarity, type, album) = master.Picture(picture);
            // A card leads from its album to the first unit with that album id, and then to that
            // unit's costume 1. No such unit, or no entry for its costume 1, ends in the same
            // error.
            var featured = master.UnitOfAlbum(album) is { } u && units.TryGetValue((u, 1), out var fv) ? fv
                : throw new InvalidDataException($"{ParametersFile}: picture {picture} shows album {album}, whose unit has no figure");
            // Starts from a copy of the featured unit in its idle pose, so the additions below do
            // not leak into the unit's own dictionary or into other cards of that unit.
            var values = With(featured, Poses[0].Values);
            // The card's own parameters override those of the figure. They have to be JSON strings
            // or null, which becomes empty text; GetString throws on a number, whereas Figure
            // accepts one.
            foreach (var p in entry.EnumerateObject().Where(p => p.Name != "picture"))
                values[p.Name] = p.Value.GetString() ?? "";
            var colour = rarities.GetValueOrDefault(rarity.ToString(CultureInfo.InvariantCulture))
                         ?? throw new InvalidDataException($"{ParametersFile}: rarity {rarity} of picture {picture} has no colour");
            // Set after the entry's own parameters, so the rarity and type of the master tables
            // win over values of the same name in the file.
            values["rarity"] = rarity.ToString(CultureInfo.InvariantCulture);
            values["picture_type"] = type.ToString(CultureInfo.InvariantCulture);
            values["rarity_color"] = colour;
            values["rarity_light"] = Mix(colour, "#ffffff", 0.5);
            values["rarity_dark"] = Mix(colour, "#000000", 0.4);
            values["ground_dark"] = Mix(Need(values, "ground", picture), "#000000", 0.25);
            var origin = $"{ParametersFile} picture {picture}";
            var folder = string.Format(CultureInfo.InvariantCulture, "Pictures/{0}/", picture);
            foreach (var (name, template) in new[]
            {
                ("Efuda.png", "card"), ("EfudaSmall.png", "card-small"), ("ThumbSquare.png", "card-square"), ("ThumbLarge.png", "card-large"),
            })
            {
                // A later content version of the same picture is a new edition of it: its sky turns, so it is told apart.
                Add(folder + name, false, edition => [templates.Picture(Path.GetFileNameWithoutExtension(name), template,
                    edition == 0 ? values : With(values, P(("sky_top", values["sky_bottom"]), ("sky_bottom", values["sky_top"]))), origin)]);
            }
        }
        foreach (var picture in master.Ids("Picture").Where(id => !pictures.Contains(id)))
            throw new InvalidDataException($"{ParametersFile}: picture {picture} of the master tables has no parameters");
        return outputs;
    }

    private static string Need(Dictionary<string, string> values, string key, int id) =>
        values.TryGetValue(key, out var v) ? v : throw new InvalidDataException($"{ParametersFile}: entry {id} lacks \"{key}\"");

    /// <summary>A figure's parameters: its own, the shades worked out from them, and its element's colours.</summary>
    private static Dictionary<string, string> Figure(JsonElement entry, Dictionary<string, string> elements, int element, string who)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Strings lose their quotes and other kinds keep their JSON text, so 12 becomes "12" and
        // true becomes "true". The ids of the entry become parameters too, such as "unit" and
        // "costume".
        foreach (var p in entry.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        // Checked up front so that the error names the figure and the missing key. Only presence
        // is tested here; the colours among them that are shaded below must also pass Mix.
        foreach (var key in new[] { "skin", "hair", "hair_style", "eyes", "outfit", "outfit_style", "accent", "legs", "weapon", "headwear" })
        {
            if (!values.ContainsKey(key))
                throw new InvalidDataException($"{ParametersFile}: {who} lacks \"{key}\"");
        }
        var colour = elements.GetValueOrDefault(element.ToString(CultureInfo.InvariantCulture))
                     ?? throw new InvalidDataException($"{ParametersFile}: element {element} of {who} has no colour");
        // Written after the entry's values, so an entry cannot set its own element or shades:
        // these keys are overwritten.
        values["element"] = element.ToString(CultureInfo.InvariantCulture);
        values["element_color"] = colour;
        values["element_dark"] = Mix(colour, "#000000", 0.45);
        values["hair_dark"] = Mix(values["hair"], "#000000", 0.3);
        values["hair_light"] = Mix(values["hair"], "#ffffff", 0.5);
        values["outfit_dark"] = Mix(values["outfit"], "#000000", 0.35);
        values["skin_shade"] = Mix(values["skin"], "#000000", 0.12);
        return values;
    }

    /// <summary>
    /// Returns a new dictionary in which b wins over a. Neither argument changes, which lets one
    /// set of values serve many pictures.
    /// </summary>
    private static Dictionary<string, string> With(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        var all = new Dictionary<string, string>(a, StringComparer.Ordinal);
        foreach (var (k, v) in b) all[k] = v;
        return all;
    }

    /// <summary>"#rrggbb" moved towards another colour by a share of 0..1.</summary>
    public static string Mix(string colour, string towards, double share)
    {
        // Takes the full seven-character form only; "#abc" and colour names throw. A value of
        // "#804020" splits into 128, 64 and 32.
        static (int, int, int) Rgb(string c) =>
            c.Length == 7 && c[0] == '#' && int.TryParse(c[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)
                ? ((v >> 16) & 255, (v >> 8) & 255, v & 255)
                : throw new InvalidDataException($"{ParametersFile}: \"{c}\" is not a colour #rrggbb");
        var (r1, g1, b1) = Rgb(colour);
        var (r2, g2, b2) = Rgb(towards);
        // Moves one channel by the share: "#804020" towards black by 0.25 gives 96, 48 and 24, so
        // "#603018". Math.Round takes an exact half to the even number, so 127.5 becomes 128. A
        // share within 0..1 keeps the channel within 0..255 and so at two hex digits.
        int M(int x, int y) => (int)Math.Round(x + (y - x) * share);
        return $"#{M(r1, r2):x2}{M(g1, g2):x2}{M(b1, b2):x2}";
    }

    private static Dictionary<string, string> Strings(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "", StringComparer.Ordinal);

    /// <summary>
    /// A missing name, a null and an empty string are treated alike, as missing.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.GetString() is { Length: > 0 } s ? s : throw new InvalidDataException($"{ParametersFile}: \"{name}\" is missing");

    /// <summary>
    /// Malformed JSON becomes an InvalidDataException that names the file. The caller owns the
    /// document and has to dispose it.
    /// </summary>
    private static JsonDocument ReadJson(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(file));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}");
        }
    }

    /// <summary>
    /// The name part may not contain braces, so of nested slots only the innermost matches. That is
    /// what makes a parameter inside an include's name resolve before the include itself.
    /// </summary>
    [GeneratedRegex(@"\{\{(>?)([^{}]+)\}\}", RegexOptions.CultureInvariant)]
    private static partial Regex Slot();

    /// <summary>The template texts, read once each.</summary>
    private sealed class Templates(string folder)
    {
        private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

        /// <summary>
        /// The origin kept with the picture names both entry and template, as in "figures.json unit
        /// 12 costume 1 (templates/figure.svg)", so a later drawing error can be traced back.
        /// </summary>
        public ArtPicture Picture(string name, string template, Dictionary<string, string> values, string origin) =>
            new(name, Fill(template, values, origin, 0), $"{origin} ({TemplateFolder}/{template}.svg)");

        private string Fill(string template, Dictionary<string, string> values, string origin, int depth)
        {
            // The entry's template is depth 0 and each include adds one, so a chain of 12 nested
            // includes passes and the next throws. Without the limit a template that includes
            // itself would recurse until the stack overflows.
            if (depth > 12)
                throw new InvalidDataException($"{origin}: {TemplateFolder}/{template}.svg includes itself");
            var text = Read(template, origin);
            // Parameters first, so that an include may be named by one; then the includes, filled in turn.
            for (int pass = 0; pass < 4 && text.Contains("{{", StringComparison.Ordinal); pass++)
            {
                // If hair_style is "long", the first pass turns "{{>hair/{{hair_style}}-back}}"
                // into "{{>hair/long-back}}" and the second puts in the text of that part. Slots
                // inside a parameter's value are filled by a later pass in the same way.
                text = Slot().Replace(text, m =>
                {
                    var key = m.Groups[2].Value.Trim();
                    if (m.Groups[1].Value.Length > 0)
                        return key.Contains('{') ? m.Value : Fill(key, values, origin, depth + 1);
                    // The value goes in as it stands, so it must already be valid SVG text at that
                    // place. An unknown name throws rather than leaving a gap in the picture.
                    return values.TryGetValue(key, out var v)
                        ? v
                        : throw new InvalidDataException($"{origin}: {TemplateFolder}/{template}.svg asks for \"{key}\", which is not given");
                });
            }
            return text;
        }

        private string Read(string template, string origin)
        {
            // The lock spans both the look-up and the file read, so callers on several threads
            // would still read a template once.
            lock (_texts)
            {
                if (_texts.TryGetValue(template, out var t)) return t;
                var path = Path.Combine(folder, template + ".svg");
                // Template names can be put together from parameters, so a name with ".." in it is
                // refused with the same error as a missing file.
                if (template.Contains("..", StringComparison.Ordinal) || !File.Exists(path))
                    throw new InvalidDataException($"{origin}: there is no template {TemplateFolder}/{template}.svg");
                return _texts[template] = File.ReadAllText(path);
            }
        }
    }

    /// <summary>The few master rows the art depends on.</summary>
    private sealed class Master(string folder)
    {
        private readonly Dictionary<string, List<JsonElement>> _tables = new(StringComparer.Ordinal);

        private List<JsonElement> Rows(string table)
        {
            if (_tables.TryGetValue(table, out var rows)) return rows;
            var path = Path.Combine(folder, table + ".json");
            if (!File.Exists(path))
                throw new InvalidDataException($"{ParametersFile}: the master table {path} is missing");
            using var doc = ReadJson(path);
            // Clone detaches the rows from the document, which is disposed on return; without it
            // the cached elements would throw when read. Later calls for the table come from the
            // cache.
            return _tables[table] = doc.RootElement.GetProperty("records").EnumerateArray().Select(r => r.Clone()).ToList();
        }

        /// <summary>
        /// The cast to a nullable makes FirstOrDefault give null when no row has the id, instead of
        /// an empty JsonElement. With duplicate ids the first row wins.
        /// </summary>
        private JsonElement? Row(string table, int id) =>
            Rows(table).Select(r => (JsonElement?)r).FirstOrDefault(r => r!.Value.GetProperty("id").GetInt32() == id);

        /// <summary>
        /// A missing or non-numeric field reads as 0, so 0 in a result can mean either a real zero
        /// or no value.
        /// </summary>
        private static int Int(JsonElement row, string name) => row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

        public IEnumerable<int> Ids(string table) => Rows(table).Select(r => r.GetProperty("id").GetInt32());

        public IEnumerable<(int Unit, int Costume)> Costumes() => Rows("Costume").Select(r => (Int(r, "unit_id"), Int(r, "file_id")));

        /// <summary>The element of a combatant's first shot: the element of its first bullet.</summary>
        private int ShotElement(int shot) =>
            Row("Shot", shot) is { } s && Row("Bullet", Int(s, "magazine0_bullet_id")) is { } b ? Int(b, "element") : 0;

        /// <summary>
        /// Follows unit, shot and bullet to the element. A missing unit throws, but a missing shot
        /// or bullet gives element 0, which Figure then looks up among the element colours like any
        /// other number.
        /// </summary>
        public int UnitElement(int unit) => Row("Unit", unit) is { } u ? ShotElement(Int(u, "shot1_id"))
            : throw new InvalidDataException($"{ParametersFile}: unit {unit} is not in the master tables");

        public int EnemyElement(int enemy) => Row("Enemy", enemy) is { } e ? ShotElement(Int(e, "shot1_id"))
            : throw new InvalidDataException($"{ParametersFile}: enemy {enemy} is not in the master tables");

        public (int Rarity, int Type, int Album) Picture(int picture) => Row("Picture", picture) is { } p
            ? (Int(p, "rare"), Int(p, "type"), Int(p, "album_id"))
            : throw new InvalidDataException($"{ParametersFile}: picture {picture} is not in the master tables");

        /// <summary>
        /// The cast to int? turns "no unit has this album" into null, which the caller tests. Where
        /// several units share an album, the first in table order is taken.
        /// </summary>
        public int? UnitOfAlbum(int album) =>
            Rows("Unit").Where(u => Int(u, "album_id") == album).Select(u => (int?)u.GetProperty("id").GetInt32()).FirstOrDefault();
    }
}
