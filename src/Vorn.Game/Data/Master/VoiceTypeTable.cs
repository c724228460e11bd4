public partial class VoiceTypeMaster
{
    /// <summary>
    /// These numbers are compile-time constants, copied into the code that uses them, so a changed
    /// value needs every dependent assembly rebuilt. The values 3 to 7 have no constant here.
    /// </summary>
    public const int VOICE_TYPE_TRUST_1 = 2;
    public const int VOICE_TYPE_STRENGTHENING = 8;
    public const int VOICE_TYPE_LOGIN = 9;
    /// <summary>
    /// The three home values are consecutive, so VOICE_TYPE_HOME_1 + 2 gives 12, VOICE_TYPE_HOME_3;
    /// renumbering one breaks such offsets.
    /// </summary>
    public const int VOICE_TYPE_HOME_1 = 10;
    public const int VOICE_TYPE_HOME_2 = 11;
    public const int VOICE_TYPE_HOME_3 = 12;
    public const int VOICE_TYPE_SEASON_1 = 13;
    public const int VOICE_TYPE_SEASON_2 = 14;
    public const int VOICE_TYPE_SEASON_3 = 15;
    public const int VOICE_TYPE_SEASON_4 = 16;
    public const int VOICE_TYPE_MISSION = 17;
    public const int VOICE_TYPE_MISSION_COMPLETE = 18;
    public const int VOICE_TYPE_MAIL_BOX = 19;
    public const int VOICE_TYPE_BACK_HOME = 20;
    public const int VOICE_TYPE_DISPATCH_COMPLETE = 21;
    /// <summary>
    /// Consecutive like the home and season runs: 22, 23, 24.
    /// </summary>
    public const int VOICE_TYPE_TOUCH_1 = 22;
    public const int VOICE_TYPE_TOUCH_2 = 23;
    public const int VOICE_TYPE_TOUCH_3 = 24;
}

/// <summary>A kind of voice line.</summary>
public class VoiceTypeRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int display_order;
    /// <summary>
    /// Held as an int, not a bool, so a condition must compare it with a number.
    /// </summary>
    public int is_album_play;

    public override int GetPrimaryKey() => id;
}

public class VoiceTypeTable : MasterTable<int, VoiceTypeRecord>
{
}

public partial class MasterDB
{
    public VoiceTypeTable? VoiceType => Get<VoiceTypeTable>();
}
