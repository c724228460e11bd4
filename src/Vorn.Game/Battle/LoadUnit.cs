namespace Battle;

/// <summary>The shared base of the unit loading phases.</summary>
public class LoadUnit : Phase
{
}
