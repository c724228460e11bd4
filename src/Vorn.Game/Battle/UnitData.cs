using UserData;

namespace Battle;

/// <summary>The user's unit as it was when the battle started, for the result screens.</summary>
public class UnitData
{
    private UserUnit? m_userunit;

    /// <summary>Setting the unit also takes its experience, rarity and trust as they are now.</summary>
    public UserUnit? userUnit
    {
        get => m_userunit;
        set
        {
            m_userunit = value;
            if (value == null)
                return;
            exp = value.exp;
            rare = value.rare;
            trust = value.trust;
        }
    }

    public long exp { get; set; }
    public int rare { get; set; }
    public int trust { get; set; }
}
