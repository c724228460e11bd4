using System.Globalization;
using MessagePack;

public partial class BattleChallengeMaster
{
    public const int CONDITION_TYPE_NONE = 0;
    public const int CONDITION_TYPE_CLEAR = 1;
    public const int CONDITION_TYPE_DEFEAT_UNIT_COUNT = 2;
}

/// <summary>The three challenge stars of a battle.</summary>
public class BattleChallengeRecord : MasterRecord<int>
{
    public int id;
    public int challenge1_condition_type;
    public int challenge1_value;
    public int challenge2_condition_type;
    public int challenge2_value;
    public int challenge3_condition_type;
    public int challenge3_value;

    public override int GetPrimaryKey() => id;

    public const string KEY_TYPE_FORMAT = "BATTLE_CHALLENGE_TEXT_{0}";
    public const string KEY_TYPE_VALUE_FORMAT = "BATTLE_CHALLENGE_TEXT_{0}_{1}";

    [IgnoreMember]
    public string challenge1_text => MakeText(challenge1_condition_type, challenge1_value);

    [IgnoreMember]
    public string challenge2_text => MakeText(challenge2_condition_type, challenge2_value);

    [IgnoreMember]
    public string challenge3_text => MakeText(challenge3_condition_type, challenge3_value);

    /// <summary>
    /// The text of a star: the display text keyed by condition type and value, else the one keyed by
    /// the condition type alone, with the value put in for {0}; empty when neither exists.
    /// </summary>
    public static string MakeText(int condition_type, int value)
    {
        CommonStringTable? texts = MasterDB.This().CommonString;
        if (texts is null)
        {
            return "";
        }
        CommonStringRecord? entry =
            texts.Find(string.Format(CultureInfo.InvariantCulture, KEY_TYPE_VALUE_FORMAT, condition_type, value))
            ?? texts.Find(string.Format(CultureInfo.InvariantCulture, KEY_TYPE_FORMAT, condition_type));
        if (entry is null)
        {
            return "";
        }
        string text = entry.value ?? "";
        return text.Contains("{0", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, text, value)
            : text;
    }
}

public class BattleChallengeTable : MasterTable<int, BattleChallengeRecord>
{
}

public partial class MasterDB
{
    public BattleChallengeTable? BattleChallenge => Get<BattleChallengeTable>();
}
