namespace Battle;

/// <summary>A mark that an add-on or a bullet effect already happened to a unit in this magazine of the current action.</summary>
public sealed class Magazine
{
    /// <summary>A bullet add-on id or an extra-effect id.</summary>
    public int ability;
    public Unit battleUnit;
    /// <summary>The magazine index.</summary>
    public int id;

    public Magazine(int id, int ability, Unit unit)
    {
        this.id = id;
        this.ability = ability;
        battleUnit = unit;
    }

    public bool Matches(int id, int ability, Unit unit) => this.id == id && this.ability == ability && ReferenceEquals(battleUnit, unit);
}
