/*
 * Checks the lookups behind quests: the first, last and numbered section of a chapter, episodes by
 * number or by normal battle, the first drop of a group, and the texts for battle challenges.
 * Section, episode and drop tables are built and asked directly. Challenge texts take another
 * path: MakeText receives no table and reads CommonString from MasterDB, so those tests must
 * publish a text table after the scope has reset the store and before they ask for a text.
 */
namespace Vorn.Game.Tests.Master;

/// <summary>
/// The challenge tests publish into the shared MasterDB store, so this class must not run beside
/// others that use or reset it.
/// </summary>
[Collection("Engine")]
public class QuestTableTests
{
    /// <summary>
    /// In the normal mode of chapter 1 both the lowest number, 1, and the highest, 3, occur twice,
    /// which sets up a tie at each end. The extra section and the one of chapter 2 would show up if
    /// mode or chapter were ignored.
    /// </summary>
    private static SectionTable Sections() => MasterTestFiles.Table<SectionTable>(["id"],
        new { id = 11, chapter_id = 1, mode = SectionMaster.MODE_NORMAL, title = "b", number = 2 },
        new { id = 12, chapter_id = 1, mode = SectionMaster.MODE_NORMAL, title = "a", number = 1 },
        new { id = 13, chapter_id = 1, mode = SectionMaster.MODE_NORMAL, title = "c", number = 3 },
        new { id = 14, chapter_id = 1, mode = SectionMaster.MODE_NORMAL, title = "c again", number = 3 },
        new { id = 15, chapter_id = 1, mode = SectionMaster.MODE_NORMAL, title = "a again", number = 1 },
        new { id = 16, chapter_id = 1, mode = SectionMaster.MODE_EXTRA, title = "extra", number = 1 },
        new { id = 21, chapter_id = 2, mode = SectionMaster.MODE_NORMAL, title = "other chapter", number = 9 });

    [Fact]
    public void FirstAndLastSectionsOfAChapterBreakTiesByFileOrder()
    {
        using var scope = new MasterTestScope();
        SectionTable sections = Sections();

        // Sections 12 and 15 share number 1 and the first search takes the earlier; 13 and 14
        // share number 3 and the last search takes the later.
        Assert.Equal(12, sections.ChapterFirst(1, SectionMaster.MODE_NORMAL)!.id);
        Assert.Equal(14, sections.ChapterLast(1, SectionMaster.MODE_NORMAL)!.id);
        Assert.Equal(16, sections.ChapterLast(1, SectionMaster.MODE_EXTRA)!.id);
        Assert.Null(sections.ChapterLast(2, SectionMaster.MODE_EXTRA));
        Assert.Null(sections.ChapterFirst(3, SectionMaster.MODE_NORMAL));
    }

    [Fact]
    public void NumberLookupsMatchEveryPartAndTakeTheFirst()
    {
        using var scope = new MasterTestScope();
        SectionTable sections = Sections();
        // Episodes 1101 and 1199 share section 11 and number 1, so the earlier one must win.
        var episodes = MasterTestFiles.Table<EpisodeTable>(["id"],
            new { id = 1102, section_id = 11, number = 2, type = EpisodeMaster.TYPE_BATTLE },
            new { id = 1101, section_id = 11, number = 1, type = EpisodeMaster.TYPE_SCENARIO },
            new { id = 1201, section_id = 12, number = 1, type = EpisodeMaster.TYPE_BATTLE },
            new { id = 1199, section_id = 11, number = 1, type = EpisodeMaster.TYPE_BATTLE });

        // Number 3 gives section 13 here, although ChapterLast gives 14 for the same number,
        // because this search stops at the first match.
        Assert.Equal(13, sections.FindNumber(1, SectionMaster.MODE_NORMAL, 3)!.id);
        Assert.Equal(16, sections.FindNumber(1, SectionMaster.MODE_EXTRA, 1)!.id);
        // Chapter 2 has a normal section, but with number 9: a match on chapter and mode alone is
        // not enough.
        Assert.Null(sections.FindNumber(2, SectionMaster.MODE_NORMAL, 1));
        Assert.Equal(1101, episodes.FindNumber(11, 1)!.id);
        Assert.Null(episodes.FindNumber(12, 2));
    }

    [Fact]
    public void AnEpisodeIsFoundByItsNormalBattleAndAReloadedFileIsIndexedAgain()
    {
        using var scope = new MasterTestScope();
        // Battle 501 belongs to two episodes, and the lookup must return the earlier, 1102.
        object[] first =
        [
            new { id = 1101, normal_battle_id = 0, type = EpisodeMaster.TYPE_SCENARIO },
            new { id = 1102, normal_battle_id = 501 },
            new { id = 1103, normal_battle_id = 502 },
            new { id = 1104, normal_battle_id = 501 },
        ];
        var episodes = MasterTestFiles.Table<EpisodeTable>(["id"], first);

        Assert.Equal(1102, episodes.FindByNormalBattle(501)!.id);
        Assert.Equal(1103, episodes.FindByNormalBattle(502)!.id);
        Assert.Null(episodes.FindByNormalBattle(503));
        Assert.Empty(scope.ErrorLines);

        // Loads a second file into the same instance, after the lookups above have already used
        // the first one. Anything kept from before would show: 501 must now lead to 1202 instead
        // of 1102, and 502 must be gone.
        episodes.Initialize(MasterTestFiles.File(episodes.TableName, ["id"], new { id = 1201, normal_battle_id = 503 }, new { id = 1202, normal_battle_id = 501 }));
        Assert.Equal(1201, episodes.FindByNormalBattle(503)!.id);
        Assert.Equal(1202, episodes.FindByNormalBattle(501)!.id);
        Assert.Null(episodes.FindByNormalBattle(502));
    }

    [Fact]
    public void TheFirstDropOfAGroupIsTheEarliestInTheFile()
    {
        using var scope = new MasterTestScope();
        // Group 2 holds the ids 9 and 3 in that order. The answer 9 shows that the place in the
        // file counts, not the lowest id.
        var drops = MasterTestFiles.Table<BattleDropTable>(["id"],
            new { id = 9, battle_drop_group_id = 2, object_type = 12, object_id = 201, object_value = 1 },
            new { id = 3, battle_drop_group_id = 2, object_type = 3, object_id = 0, object_value = 500 },
            new { id = 1, battle_drop_group_id = 1, object_type = 12, object_id = 202, object_value = 1 });

        Assert.Equal(9, drops.FindGroup(2)!.id);
        Assert.Null(drops.FindGroup(4));
    }

    /// <summary>
    /// The string array alternates key and text. The value fills {0} with its format applied, so
    /// {0:00} turns 5 into 05, and a type without any key gives an empty text.
    /// </summary>
    public static TheoryData<string[], int, int, string> ChallengeTexts => new()
    {
        // The key of type and value wins over the key of the type alone.
        { ["BATTLE_CHALLENGE_TEXT_2_3", "no one of {0} falls", "BATTLE_CHALLENGE_TEXT_2", "at most {0} fall"], 2, 3, "no one of 3 falls" },
        { ["BATTLE_CHALLENGE_TEXT_2", "at most {0} fall"], 2, 3, "at most 3 fall" },
        { ["BATTLE_CHALLENGE_TEXT_1", "win"], 1, 0, "win" },
        { ["BATTLE_CHALLENGE_TEXT_1", "win within {0:00} turns"], 1, 5, "win within 05 turns" },
        { ["BATTLE_CHALLENGE_TEXT_1", "win"], 2, 3, "" },
    };

    [Theory]
    [MemberData(nameof(ChallengeTexts))]
    public void ChallengeTextFallsBackFromTypeAndValueToTypeAlone(string[] texts, int type, int value, string expected)
    {
        using var scope = new MasterTestScope();
        var rows = new List<object>();
        for (int i = 0; i < texts.Length; i += 2)
        {
            // The languages hold different texts, so the expected result shows that the text is
            // taken from japanese_value.
            rows.Add(new { text_key = texts[i], japanese_value = texts[i + 1], english_value = "", chinese_value = "other" });
        }
        MasterDB.This().Publish("CommonString", MasterTestFiles.Table<CommonStringTable>(["text_key"], rows.ToArray()));

        Assert.Equal(expected, BattleChallengeRecord.MakeText(type, value));
    }

    [Fact]
    public void StarTextsComeFromTheRecordsConditions()
    {
        using var scope = new MasterTestScope();
        MasterDB.This().Publish("CommonString", MasterTestFiles.Table<CommonStringTable>(["text_key"],
            new { text_key = "BATTLE_CHALLENGE_TEXT_1", japanese_value = "win within {0} turns" },
            new { text_key = "BATTLE_CHALLENGE_TEXT_2_0", japanese_value = "no one falls" }));
        // The three stars cover three paths: type 1 with value 10 has a text for the type alone,
        // type 2 with value 0 has one for the exact pair, and type 0 has none.
        var challenges = MasterTestFiles.Table<BattleChallengeTable>(["id"],
            new
            {
                id = 1,
                challenge1_condition_type = BattleChallengeMaster.CONDITION_TYPE_CLEAR, challenge1_value = 10,
                challenge2_condition_type = BattleChallengeMaster.CONDITION_TYPE_DEFEAT_UNIT_COUNT, challenge2_value = 0,
                challenge3_condition_type = BattleChallengeMaster.CONDITION_TYPE_NONE, challenge3_value = 0,
            });

        BattleChallengeRecord record = challenges.Find(1)!;

        // Star 1 misses its exact key and then finds the type's key, star 2 hits at once, and star
        // 3 misses both of its keys. That makes three misses, in this order.
        Assert.Equal(("win within 10 turns", "no one falls", ""), (record.challenge1_text, record.challenge2_text, record.challenge3_text));
        // The lookups go through the text table's key lookup, so each missing key is reported as a miss.
        Assert.Equal(["BATTLE_CHALLENGE_TEXT_1_10", "BATTLE_CHALLENGE_TEXT_0_0", "BATTLE_CHALLENGE_TEXT_0"],
            scope.ErrorLines.Select(l => l[(l.IndexOf("val:", StringComparison.Ordinal) + 4)..]));
    }

    [Fact]
    public void ChallengeTextIsEmptyWithoutTheTextTable()
    {
        using var scope = new MasterTestScope();

        // The scope has just reset the store and nothing is published, so MakeText must cope with
        // a missing table and return an empty text.
        Assert.Equal("", BattleChallengeRecord.MakeText(1, 5));
    }
}
