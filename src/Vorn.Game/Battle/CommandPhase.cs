using Vorn.Engine;

namespace Battle;

/// <summary>The battle phase that takes one command from each playable player unit.</summary>
public class CommandPhase : Phase
{
    /// <summary>The tint of a unit that is not the one acting or its target.</summary>
    public static readonly Color UNIT_GRAY = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// The target rule of both sides: a unit keeps a target that still stands; otherwise it draws one of the living
    /// candidates weighted by their hate (a draw equal to a candidate's hate picks it). Without living candidates
    /// the target is left as it was.
    /// </summary>
    public static void UpdateTarget(Unit unit, List<Unit> candidates)
    {
        if (unit.targetUnit is { IsDead: false })
            return;
        int sum = 0;
        foreach (var candidate in candidates)
        {
            if (!candidate.IsAlive)
                continue;
            sum += candidate.hate;
            unit.targetUnit = candidate;
        }
        int r = sum > 0 ? UniformRandom.Outcome.Range(0, sum) : 0;
        foreach (var candidate in candidates)
        {
            if (!candidate.IsAlive)
                continue;
            if (candidate.hate >= r)
            {
                unit.targetUnit = candidate;
                return;
            }
            r -= candidate.hate;
        }
    }

    /// <summary>Lights a unit's model (the one acting and its target) or dims it; its opacity stays.</summary>
    public static void Dye(Unit? unit, bool white)
    {
        if (unit?.skeletalAnime is not { } model)
            return;
        var colour = white ? Color.White : UNIT_GRAY;
        model.Tint = colour with { A = model.Tint.A };
    }
}
