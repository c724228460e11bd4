/*
 * Checks the lookups of tables for pictures, costumes, unit positions, person relations, voices
 * and speech. Some go by a key packed from two or three parts, others take the highest step of a
 * ladder or scan fields outside the key for the first match. Every table is built in its test with
 * rows that would mislead a lookup that ignored a key part, swapped two parts or relied on the
 * wrong order. The last test needs no table and pins constants.
 */
namespace Vorn.Game.Tests.Master;

[Collection("Engine")]
public class PictureAndPresentationTableTests
{
    [Fact]
    public void SpecActualizeMaximumIsTheHighestLevelOfTheTypeAndRarity()
    {
        using var scope = new MasterTestScope();
        // The ladder of type 1 and rarity 2 holds the levels 3, 5, 1, 4 and 2. The larger levels 9
        // and 7 belong to another rarity and another type, so ignoring either part would give one
        // of them instead of 5.
        var ladder = MasterTestFiles.Table<PictureActualizeTable>(["picture_type", "rare", "spec_actualize"],
            new { id = 1, picture_type = 1, rare = 2, spec_actualize = 3 },
            new { id = 2, picture_type = 1, rare = 2, spec_actualize = 5 },
            new { id = 3, picture_type = 1, rare = 2, spec_actualize = 1 },
            new { id = 4, picture_type = 1, rare = 3, spec_actualize = 9 },
            new { id = 5, picture_type = 2, rare = 2, spec_actualize = 7 },
            new { id = 6, picture_type = 1, rare = 2, spec_actualize = 4 },
            new { id = 7, picture_type = 1, rare = 2, spec_actualize = 2 });

        Assert.Equal(5, ladder.MaxSpecActualize(1, 2));
        // No ladder: the card has no level to climb to.
        Assert.Equal(0, ladder.MaxSpecActualize(3, 2));
        // Level 4 stands in the sixth row, so the key and not the position must lead there. Level
        // 6 is one above the top and has no row.
        Assert.Equal(6, ladder.Find(1, 2, 4)!.id);
        Assert.Null(ladder.Find(1, 2, 6));
    }

    [Fact]
    public void LastOfALadderIsTheHighestStepAndTheLaterOfEquals()
    {
        using var scope = new MasterTestScope();
        // For rarity 3 the highest step, 2, comes first in the file, and the step 8 of rarity 4
        // must not leak into its answer.
        var limitbreak = MasterTestFiles.Table<PicturePotentialLimitbreakTable>(["rare", "potential_limitbreak"],
            new { id = 1, rare = 3, potential_limitbreak = 2, spec_actualize_limit = 30 },
            new { id = 2, rare = 3, potential_limitbreak = 0, spec_actualize_limit = 10 },
            new { id = 3, rare = 3, potential_limitbreak = 1, spec_actualize_limit = 20 },
            new { id = 4, rare = 4, potential_limitbreak = 8, spec_actualize_limit = 90 });
        // This ladder has no group part, so Last covers the whole table; its highest rank, 5,
        // stands in the middle.
        var expansion = MasterTestFiles.Table<PictureExpansionTable>(["expansion_rank"],
            new { id = 1, expansion_rank = 2, picture_count = 120 },
            new { id = 2, expansion_rank = 5, picture_count = 150 },
            new { id = 3, expansion_rank = 1, picture_count = 110 });

        Assert.Equal(2, limitbreak.Last(3)!.potential_limitbreak);
        Assert.Null(limitbreak.Last(1));
        Assert.Equal(20, limitbreak.Find(3, 1)!.spec_actualize_limit);
        Assert.Equal(150, expansion.Last()!.picture_count);
        // A file that is valid but holds no records also gives null.
        Assert.Null(MasterTestFiles.Table<PictureExpansionTable>(["expansion_rank"]).Last());
    }

    [Fact]
    public void ReleaseRewardsAreFoundByTheirThreeKeyParts()
    {
        using var scope = new MasterTestScope();
        // The rows mirror each other in their last two parts, 2 and 3 against 3 and 2, so swapped
        // arguments would return the other row's gold.
        var recycle = MasterTestFiles.Table<PictureRecycleTable>(["recycle_id", "spec_actualize", "potential_limitbreak"],
            new { id = 1, recycle_id = 1, spec_actualize = 2, potential_limitbreak = 3, gold = 100 },
            new { id = 2, recycle_id = 1, spec_actualize = 3, potential_limitbreak = 2, gold = 200 });

        Assert.Equal(100, recycle.Find(1, 2, 3)!.gold);
        Assert.Equal(200, recycle.Find(1, 3, 2)!.gold);
    }

    [Fact]
    public void ScansForCostumesAndPositionsTakeTheFirstInFileOrderAndMissSilently()
    {
        using var scope = new MasterTestScope();
        // The table is keyed by id, so a search by unit and file goes over fields that need not be
        // unique. Rows 10102 and 10103 both match 101 and 2, and the earlier one wins although
        // 10101 has the lowest id.
        var costumes = MasterTestFiles.Table<CostumeTable>(["id"],
            new { id = 10102, unit_id = 101, file_id = 2, name = "first" },
            new { id = 10101, unit_id = 101, file_id = 1, name = "default" },
            new { id = 10103, unit_id = 101, file_id = 2, name = "second" });
        // Two rows match the home place. The second carries 9 in both numbers, so a scan that ran
        // on to the last match would show.
        var positions = MasterTestFiles.Table<UnitPositionTable>(["id"],
            new { id = 7, costume_id = 10101, place = UnitPositionMaster.PLACE_GACHA, x = 1.5f, scale = 1.25f },
            new { id = 3, costume_id = 10101, place = UnitPositionMaster.PLACE_HOME, x = -2.5f, scale = 0.5f },
            new { id = 4, costume_id = 10101, place = UnitPositionMaster.PLACE_HOME, x = 9f, scale = 9f });

        Assert.Equal("first", costumes.Find(101, 2)!.name);
        Assert.Null(costumes.Find(102, 1));
        UnitPositionRecord home = positions.Find(10101, UnitPositionMaster.PLACE_HOME)!;
        // Exact comparison of the floats works because -2.5 and 0.5 have exact binary forms.
        Assert.Equal((3, -2.5f, 0.5f), (home.id, home.x, home.scale));
        Assert.Null(positions.Find(10101, UnitPositionMaster.PLACE_PROFILE));
        Assert.Null(positions.Find(2000, UnitPositionMaster.PLACE_HOME));
        Assert.Empty(scope.ErrorLines);
        Assert.Empty(scope.DataLogCalls);
    }

    [Fact]
    public void PersonRelationsAreDirected()
    {
        using var scope = new MasterTestScope();
        // The pair is ordered: a row from 1 to 2 does not answer for 2 to 1, and the row from 3 to
        // 1 does not answer for 1 to 3.
        var relations = MasterTestFiles.Table<PersonRelationTable>(["person_id", "target_person_id"],
            new { id = 1, person_id = 1, target_person_id = 2, description = "one to two" },
            new { id = 2, person_id = 3, target_person_id = 1, description = "three to one" });

        Assert.Equal("one to two", relations.Find(1, 2)?.description);
        Assert.Null(relations.Find(2, 1));
        Assert.Null(relations.Find(1, 3));
    }

    [Fact]
    public void VoiceLinesAndSpeechLinesAreFoundByTheirTwoKeyParts()
    {
        using var scope = new MasterTestScope();
        var voices = MasterTestFiles.Table<VoiceTable>(["unit_id", "voice_type_id"],
            new { id = 1, unit_id = 101, voice_type_id = VoiceTypeMaster.VOICE_TYPE_LOGIN, voice_text = "login" },
            new { id = 2, unit_id = 101, voice_type_id = VoiceTypeMaster.VOICE_TYPE_HOME_1, voice_text = "home" });
        // Number 3 stands before number 1, so a line must be found by its number and not by its
        // place within the group.
        var speech = MasterTestFiles.Table<UnitSpeechTable>(["group_id", "number"],
            new { id = 1, group_id = 4, number = 3, speech_text = "third" },
            new { id = 2, group_id = 4, number = 1, speech_text = "first" });

        // The plain 10 instead of VOICE_TYPE_HOME_1 also fixes the value of that constant, as the
        // row was built with the constant.
        Assert.Equal("home", voices.Find(101, 10)?.voice_text);
        Assert.Null(voices.Find(10, 101));
        Assert.Equal("third", speech.Find(4, 3)?.speech_text);
        Assert.Null(speech.Find(3, 4));
    }

    [Fact]
    public void SceneUnitIdsOfTheDailyQuestFollowTheDayOfTheWeek()
    {
        // The id is 10 plus the number in the constant's name, so 3 gives 13. The first, a middle
        // and the last value are checked.
        Assert.Equal(10, SceneUnitMaster.DAILY_QUEST_WEEK_0);
        Assert.Equal(13, SceneUnitMaster.DAILY_QUEST_WEEK_3);
        Assert.Equal(16, SceneUnitMaster.DAILY_QUEST_WEEK_6);
    }
}
