/*
 * Loads the JSON fixtures of a folder into tables by name and walks each record against four
 * static rule lists: single fields, field groups, ids whose table depends on a kind, and ids
 * inside a JSON parameter text. Run reads the arguments and calls Load, then Check, which passes
 * each record to CheckRecord with one shared ValueIndex and one list of findings. Lookups compare
 * invariant text, so numbers, strings and JSON member names can meet in the same index. The rules
 * are plain data: a field that no row covers goes unchecked, without any message.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pack.Master;

/// <summary>
/// `Pack master --check`: reads every fixture table and reports each reference from one record to a
/// record that does not exist. An id of 0 or less is no reference.
/// </summary>
public static class MasterCheck
{
    /// <summary>A field whose value names a record of another table by one of that table's fields.</summary>
    private sealed record Ref(string Table, string FieldPattern, string Target, string TargetField);

    /// <summary>Fields whose values together name a record of another table by the same number of fields.</summary>
    private sealed record GroupRef(string Table, string[] Fields, string Target, string[] TargetFields);

    /// <summary>A kind field that decides which table the id field beside it refers to.</summary>
    private sealed record KindRef(string Table, string KindPattern, string IdReplacement, IReadOnlyDictionary<long, (string Target, string Field)> Kinds);

    /// <summary>A JSON parameter text whose member (or the member names of an object member) names records.</summary>
    private sealed record ParamRef(string Table, string Field, string Member, bool Names, string Target, string TargetField);

    // Object types of the object triple whose id names a record.
    private static readonly Dictionary<long, (string, string)> ObjectKinds = new()
    {
        [7] = ("Gacha", "gacha_point_id"),
        [9] = ("Unit", "id"),
        [10] = ("Picture", "id"),
        [11] = ("Costume", "id"),
        [12] = ("Item", "id"),
    };

    // Home banner jumps: 1 event, 3 quest chapter, 4 quest section, 9 gacha.
    private static readonly Dictionary<long, (string, string)> BannerJumps = new()
    {
        [1] = ("Event", "id"),
        [3] = ("Chapter", "id"),
        [4] = ("Section", "id"),
        [9] = ("Gacha", "id"),
    };

    /// <summary>
    /// Patterns must match the whole field name. `shot\d_id` takes shot1_id but not shot10_id,
    /// while `magazine\d+_bullet_id` takes both magazine1_bullet_id and magazine10_bullet_id, so a
    /// second digit in a slot name needs `\d+`. The target field need not be unique: a group_id or
    /// rare resolves as soon as one target record carries that value.
    /// </summary>
    private static readonly Ref[] Refs =
    [
        // Units and growth.
        new("Unit", "person_id", "Person", "id"),
        new("Unit", "exp_id", "UnitExp", "exp_id"),
        new("Unit", @"shot\d_id", "Shot", "id"),
        new("Unit", @"spellcard\d_id", "Spellcard", "id"),
        new("Unit", @"skill\d_id", "Skill", "id"),
        new("Unit", "resist_id", "Resist", "id"),
        new("Unit", "characteristic_id", "Characteristic", "id"),
        new("Unit", "ability_id", "Ability", "id"),
        new("Unit", "recycle_id", "UnitRecycle", "recycle_id"),
        new("Unit", "default_costume_id", "Costume", "id"),
        new("UnitRankPromote", "unit_id", "Unit", "id"),
        new("UnitRace", "unit_id", "Unit", "id"),
        new("UnitRace", "race_id", "Race", "id"),
        // Barrages, skills, enemies.
        new("Shot", @"magazine\d+_bullet_id", "Bullet", "id"),
        new("Spellcard", @"magazine\d+_bullet_id", "Bullet", "id"),
        new("Spellcard", @"spellcard_skill\d_effect_id", "SkillEffect", "id"),
        new("Bullet", @"bullet\d_addon_id", "BulletAddon", "id"),
        new("Bullet", @"bullet\d_extraeffect_id", "BulletExtraEffect", "id"),
        new("BulletCriticalRace", "bullet_id", "Bullet", "id"),
        new("BulletCriticalRace", "race_id", "Race", "id"),
        new("Skill", "exp_id", "SkillExp", "exp_id"),
        new("Skill", @"effect\d_id", "SkillEffect", "id"),
        new("Enemy", "unit_id", "Unit", "id"),
        new("Enemy", @"shot\d_id", "Shot", "id"),
        new("Enemy", @"spellcard\d_id", "Spellcard", "id"),
        new("Enemy", @"skill\d_id", "Skill", "id"),
        new("Npc", "unit_id", "Unit", "id"),
        new("Npc", "costume_id", "Costume", "id"),
        // Picture cards, costumes, voices, presentation.
        new("Picture", "recycle_id", "PictureRecycle", "recycle_id"),
        new("Picture", "rare", "PicturePotentialLimitbreak", "rare"),
        new("PictureActualize", "item_id", "Item", "id"),
        new("Costume", "unit_id", "Unit", "id"),
        new("VoiceSet", "unit_id", "Unit", "id"),
        new("Voice", "unit_id", "Unit", "id"),
        new("Voice", "voice_type_id", "VoiceType", "id"),
        new("PersonRelation", "person_id", "Person", "id"),
        new("PersonRelation", "target_person_id", "Person", "id"),
        new("UnitTalk", "unit_id", "Unit", "id"),
        new("UnitPosition", "costume_id", "Costume", "id"),
        new("SceneUnit", "unit_position_id", "UnitPosition", "id"),
        new("SceneUnit", "unit_speech_group_id", "UnitSpeech", "group_id"),
        // Quests and battles.
        new("Chapter", "costume_id", "Costume", "id"),
        new("Chapter", "extra_costume_id", "Costume", "id"),
        new("Chapter", "unit_speech_group_id", "UnitSpeech", "group_id"),
        new("Chapter", "extra_unit_speech_group_id", "UnitSpeech", "group_id"),
        new("Chapter", "event_id", "Event", "id"),
        new("Section", "chapter_id", "Chapter", "id"),
        new("Section", "costume_id", "Costume", "id"),
        new("Section", "unit_speech_group_id", "UnitSpeech", "group_id"),
        new("Episode", "chapter_id", "Chapter", "id"),
        new("Episode", "section_id", "Section", "id"),
        new("Episode", "(normal|hard|lunatic)_battle_id", "Battle", "id"),
        new("DailyQuestStage", "daily_quest_id", "DailyQuest", "id"),
        new("DailyQuestStage", "battle_id", "Battle", "id"),
        new("Battle", @"wave\d_enemy\d_id", "Enemy", "id"),
        new("Battle", "(last_wave_)?bgm", "Bgm", "id"),
        new("Battle", @"drop_group\d_id", "BattleDropGroup", "id"),
        new("Battle", "challenge_id", "BattleChallenge", "id"),
        new("Battle", @"advantageous_skill_info\d_id", "SkillInfo", "id"),
        new("Battle", @"npc\d_id", "Npc", "id"),
        new("BattleDrop", "battle_drop_group_id", "BattleDropGroup", "id"),
        new("LoadingSetting", "picture_id", "Picture", "id"),
        // Events.
        new("EventMenu", "event_id", "Event", "id"),
        new("EventPointBonus", "event_id", "Event", "id"),
        new("EventPointBonus", "battle_id", "Battle", "id"),
        new("EventPointExchange", "event_id", "Event", "id"),
        new("EventPointGacha", "event_id", "Event", "id"),
        new("EventPointGacha", "(target_reward_)?drop_group", "EventPointGachaDrop", "drop_group"),
        new("EventTotalPointGroup", "event_id", "Event", "id"),
        new("EventTotalPoint", "total_point_group_id", "EventTotalPointGroup", "id"),
        new("EventLoginbonus", "event_id", "Event", "id"),
        new("EventLoginbonus", "reward_group_id", "LoginbonusReward", "reward_group_id"),
        new("EventLoginbonus", "unit_position_id", "UnitPosition", "id"),
        new("EventLoginbonus", "unit_speech_group_id", "UnitSpeech", "group_id"),
        // Items.
        new("Food", "item_id", "Item", "id"),
        new("Textbook", "item_id", "Item", "id"),
        new("Textbook", "skill_type", "Skill", "type"),
        // Shops and exchanges.
        new("PayShop", "price_id", "Price", "id"),
        new("Delivery", "price_id", "Price", "id"),
        new("DeliveryReward", "delivery_id", "Delivery", "id"),
        new("ValuePackShop", "price_id", "Price", "id"),
        new("ValuePackShopGoods", "value_pack_shop_id", "ValuePackShop", "id"),
        new("CostumeShop", "costume_id", "Costume", "id"),
        new("PieceExchangeGoods", "piece_exchange_group_id", "PieceExchange", "piece_exchange_group_id"),
        // Gacha, missions, login bonuses.
        new("Gacha", @"gacha_button_id\d", "GachaButton", "id"),
        new("GachaPointExchange", "gacha_point_id", "Gacha", "gacha_point_id"),
        new("Mission", "event_id", "Event", "id"),
        new("Mission", @"reward_group\d_id", "MissionRewardGroup", "id"),
        new("MissionReward", "mission_reward_group_id", "MissionRewardGroup", "id"),
        new("Loginbonus", "reward_group_id", "LoginbonusReward", "reward_group_id"),
        // Facilities.
        new("Dispatch", "group_id", "DispatchGroup", "id"),
        new("Dispatch", "open_episode_id", "Episode", "id"),
        new("Dispatch", "need_role_combination_id", "RoleCombination", "id"),
        new("Dispatch", @"reward_group\d_id", "DispatchRewardGroup", "id"),
        new("DispatchMemo", "dispatch_id", "Dispatch", "id"),
        new("DispatchReward", "dispatch_reward_group_id", "DispatchRewardGroup", "id"),
    ];

    /// <summary>
    /// The two arrays of a row pair up by position: a Picture with type 2 and rare 3 needs one
    /// PictureActualize record with picture_type 2 and rare 3 together. Two records that each match
    /// one half do not satisfy it.
    /// </summary>
    private static readonly GroupRef[] GroupRefs =
    [
        new("Picture", ["type", "rare"], "PictureActualize", ["picture_type", "rare"]),
    ];

    /// <summary>
    /// Must stay below ObjectKinds and BannerJumps, because static initializers run in textual
    /// order and the rows would otherwise hold null. The captured part carries the slot over to the
    /// id field: slot1_object_type gives slot1_object_id, and consume_type2 gives consume_id2. Only
    /// this list understands "*" as a table name.
    /// </summary>
    private static readonly KindRef[] KindRefs =
    [
        // Every object triple: "object_type", "object1_type", "slot1_object_type", ... beside its id field.
        new("*", @"(.*object\d*_)type", "${1}id", ObjectKinds),
        new("GachaButton", @"consume_type(\d)", "consume_id${1}", ObjectKinds),
        new("HomeBanner", "jump_(type)", "jump_id", BannerJumps),
    ];

    /// <summary>
    /// With true, the ids are the member names of an object, so {"chapter_list":{"12":1}} names
    /// Chapter 12. With false, the member's own value is the id, so {"episode_id":5} names Episode
    /// 5.
    /// </summary>
    private static readonly ParamRef[] ParamRefs =
    [
        new("Event", "param", "chapter_list", true, "Chapter", "id"),
        new("Event", "param", "section_list", true, "Section", "id"),
        new("Event", "param", "battle_list", true, "Battle", "id"),
        new("Mission", "param", "episode_id", false, "Episode", "id"),
    ];

    /// <summary>The command: `--check [--fixtures DIR]`; exit code 1 when a reference is missing.</summary>
    public static int Run(string[] args)
    {
        // Relative to the current directory, so without --fixtures the command depends on where it
        // is started.
        string fixtureFolder = Path.Combine("fixtures", "master");
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --fixtures without a folder fails this test and falls through to the
            // unexpected argument branch, which returns 2. When the option is repeated, the last
            // folder wins.
            if (args[i] == "--fixtures" && i + 1 < args.Length)
            {
                fixtureFolder = args[++i];
            }
            else if (args[i] != "--check")
            {
                Console.Error.WriteLine($"Pack master --check: unexpected argument '{args[i]}'");
                return 2;
            }
        }
        try
        {
            Dictionary<string, MasterFixture> tables = Load(fixtureFolder);
            List<string> missing = Check(tables);
            foreach (string line in missing)
            {
                Console.WriteLine(line);
            }
            Console.WriteLine(missing.Count == 0
                ? $"Pack master --check: {tables.Count} tables, every reference resolves"
                : $"Pack master --check: {missing.Count} references to missing records");
            // Exit code 1 also stands for fixtures that cannot be read. The two cases differ in
            // their output: findings go to standard output, a load failure to standard error.
            return missing.Count == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pack master --check: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Reads the JSON files directly inside the folder, not those in subfolders. The key is the
    /// table name that the fixture itself gives, not its file name, and it is compared by case.
    /// </summary>
    public static Dictionary<string, MasterFixture> Load(string fixtureFolder)
    {
        var tables = new Dictionary<string, MasterFixture>(StringComparer.Ordinal);
        string[] files = Directory.GetFiles(fixtureFolder, "*.json");
        // GetFiles promises no order. Sorting makes the outcome repeatable when two files give the
        // same table name: the later file name replaces the earlier table.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            MasterFixture fixture = MasterFixture.Parse(File.ReadAllText(file), file);
            tables[fixture.Table] = fixture;
        }
        return tables;
    }

    /// <summary>One line per reference to a missing record, in table, record and field order.</summary>
    public static List<string> Check(IReadOnlyDictionary<string, MasterFixture> tables)
    {
        // One index serves the whole run, so a set of target values is built once however many
        // records refer to it. It keeps what it has read, so the tables must not change while it
        // is in use.
        var index = new ValueIndex(tables);
        var missing = new List<string>();
        foreach (MasterFixture table in tables.Values.OrderBy(t => t.Table, StringComparer.Ordinal))
        {
            for (int n = 0; n < table.Records.Count; n++)
            {
                List<KeyValuePair<string, object?>> record = table.Records[n];
                string where = $"{table.Table}[{KeyText(table, record, n)}]";
                CheckRecord(table.Table, record, where, index, missing);
            }
        }
        return missing;
    }

    /// <summary>
    /// Appends findings in a fixed order: field by field, first the plain references and then the
    /// kind references, after that the field groups and last the parameter texts. It never stops at
    /// the first finding, so one run shows them all.
    /// </summary>
    private static void CheckRecord(string table, List<KeyValuePair<string, object?>> record, string where, ValueIndex index, List<string> missing)
    {
        foreach (var (field, value) in record)
        {
            foreach (Ref r in Refs)
            {
                // The table name is compared first, so the pattern only runs for rows of this
                // table. Only a value held as a long above 0 counts; null, text and numbers of
                // another type are passed over. A Unit with key 1001 and shot1_id 77 gives
                // "Unit[1001].shot1_id = 77: no Shot with id 77" when that shot is absent.
                if (r.Table == table && Regex.IsMatch(field, $"^(?:{r.FieldPattern})$") && value is long id && id > 0
                    && !index.Has(r.Target, r.TargetField, id.ToString(CultureInfo.InvariantCulture)))
                {
                    missing.Add($"{where}.{field} = {id}: no {r.Target} with {r.TargetField} {id}");
                }
            }
            foreach (KindRef k in KindRefs)
            {
                if (k.Table != "*" && k.Table != table)
                {
                    continue;
                }
                // The added group is non-capturing on purpose: group 1 remains the one written in
                // the row's pattern, which the id replacement refers to.
                Match match = Regex.Match(field, $"^(?:{k.KindPattern})$");
                if (!match.Success || value is not long kind || kind <= 0)
                {
                    continue;
                }
                // This compares the dictionary instance, not its content, to tell object types
                // from banner jumps. A new row of object types must share ObjectKinds itself to
                // have its kinds looked up in the Object table.
                if (k.Kinds == ObjectKinds && !index.Has("Object", "id", kind.ToString(CultureInfo.InvariantCulture)))
                {
                    missing.Add($"{where}.{field} = {kind}: no Object with id {kind}");
                }
                // A kind without an entry says nothing about its id field. Object type 8, for
                // example, is looked up in Object above, but the id beside it is not checked.
                if (!k.Kinds.TryGetValue(kind, out var target))
                {
                    continue;
                }
                string idField = match.Result(k.IdReplacement);
                object? idValue = Field(record, idField);
                // From here the kind alone decides that there is a reference: the id is looked up
                // whatever its value, 0 included. A missing or null id field becomes empty text.
                string idText = Convert.ToString(idValue, CultureInfo.InvariantCulture) ?? "";
                if (!index.Has(target.Target, target.Field, idText))
                {
                    missing.Add($"{where}.{idField} = {idText} ({field} {kind}): no {target.Target} with {target.Field} {idText}");
                }
            }
        }
        foreach (GroupRef g in GroupRefs.Where(g => g.Table == table))
        {
            // Group values have no test for 0 or less, so every record of the table is looked up.
            // The order of Fields must be kept, since the index joins the values by position.
            string[] values = g.Fields.Select(f => Convert.ToString(Field(record, f), CultureInfo.InvariantCulture) ?? "").ToArray();
            if (!index.HasAll(g.Target, g.TargetFields, values))
            {
                missing.Add($"{where}.({string.Join(", ", g.Fields)}) = ({string.Join(", ", values)}): no {g.Target} with ({string.Join(", ", g.TargetFields)}) ({string.Join(", ", values)})");
            }
        }
        foreach (ParamRef p in ParamRefs.Where(p => p.Table == table))
        {
            // A parameter field that is absent or holds anything but text becomes null here and
            // yields no ids.
            foreach (string id in ParamIds(Field(record, p.Field) as string, p))
            {
                if (!index.Has(p.Target, p.TargetField, id))
                {
                    missing.Add($"{where}.{p.Field} {p.Member} {id}: no {p.Target} with {p.TargetField} {id}");
                }
            }
        }
    }

    /// <summary>The ids a parameter text names under the member: its value, or the names of its members.</summary>
    private static IEnumerable<string> ParamIds(string? param, ParamRef p)
    {
        if (string.IsNullOrEmpty(param))
        {
            return [];
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(param);
        }
        catch (JsonException)
        {
            // A malformed parameter names nothing; the client reads it as no parameters.
            return [];
        }
        // The root element and its members are readable only until the document is disposed, which
        // happens when the method returns.
        using var _ = document;
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(p.Member, out JsonElement member))
        {
            return [];
        }
        if (p.Names)
        {
            // ToList reads the names before the document is disposed; a lazy query would run in
            // the caller, after disposal. Names are passed on as written, without the positive
            // number test used for a single value.
            return member.ValueKind == JsonValueKind.Object ? member.EnumerateObject().Select(m => m.Name).ToList() : [];
        }
        string text = member.ValueKind == JsonValueKind.String ? member.GetString() ?? "" : member.GetRawText();
        // Accepts both 5 and "5". A value that is no whole number, or is 0 or less, names nothing.
        // The text itself is returned and not the parsed number, so it is looked up exactly as
        // written.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) && id > 0 ? [text] : [];
    }

    /// <summary>
    /// Returns the first field of that name. A null result can mean an absent field as well as a
    /// null value, and callers treat both alike.
    /// </summary>
    private static object? Field(List<KeyValuePair<string, object?>> record, string name)
    {
        foreach (var (field, value) in record)
        {
            if (field == name)
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>
    /// Names a record in the findings by its key values, such as "1001" or "3, 2". If any part of
    /// the key is missing or empty, the zero-based position is used instead, such as "#0" for the
    /// first record.
    /// </summary>
    private static string KeyText(MasterFixture table, List<KeyValuePair<string, object?>> record, int n)
    {
        var parts = table.Key.Select(k => Convert.ToString(Field(record, k), CultureInfo.InvariantCulture) ?? "").ToList();
        return parts.All(p => p.Length > 0) ? string.Join(", ", parts) : $"#{n}";
    }

    /// <summary>The values each table's fields take, built on first use per field or field group.</summary>
    private sealed class ValueIndex(IReadOnlyDictionary<string, MasterFixture> tables)
    {
        /// <summary>
        /// Keyed by table and joined field names, such as "Unit.id" or
        /// "PictureActualize.picture_type+rare".
        /// </summary>
        private readonly Dictionary<string, HashSet<string>> m_sets = new(StringComparer.Ordinal);

        public bool Has(string table, string field, string value) => HasAll(table, [field], [value]);

        public bool HasAll(string table, string[] fields, string[] values)
        {
            string name = table + "." + string.Join("+", fields);
            if (!m_sets.TryGetValue(name, out HashSet<string>? set))
            {
                set = new HashSet<string>(StringComparer.Ordinal);
                // An unknown table leaves the set empty, and that empty set is cached too. Each
                // reference to such a table is then reported as missing instead of stopping the
                // check.
                if (tables.TryGetValue(table, out MasterFixture? fixture))
                {
                    foreach (var record in fixture.Records)
                    {
                        // The separator keeps joined values apart: "1" with "23" and "12" with "3"
                        // would both read "123" without it. The lookup below must join with the
                        // same character and in the same field order.
                        set.Add(string.Join("\u0001", fields.Select(f => Convert.ToString(Field(record, f), CultureInfo.InvariantCulture) ?? "")));
                    }
                }
                m_sets[name] = set;
            }
            return set.Contains(string.Join("\u0001", values));
        }
    }
}
