using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Moves a figure with its model: whenever the model starts an animation on its first track, the figure's clip
/// player plays the motion of that name, or of its family (the name without its digits: "attack1_out" moves as
/// "attack_out", "damage3" as "damage"), or else the idle motion, so a figure never freezes mid-move.
/// </summary>
public sealed class FigureMotion : Behaviour
{
    /// <summary>The motions of the battle's figures.</summary>
    public const string CLIPS = "Figure";
    public const string IDLE = "idle";

    [NotCopied] private SkeletalModel? m_model;
    // Where the figure stands at rest: each motion starts from there, so one that moves only some of position,
    // rotation and scale does not keep what the motion before it left of the others.
    [NotCopied] private bool m_hasRest;
    [NotCopied] private Vector3 m_restPosition, m_restScale;
    [NotCopied] private float m_restRotation;

    protected override void OnEnable()
    {
        if (!m_hasRest)
        {
            (m_restPosition, m_restScale, m_restRotation) = (Transform.LocalPosition, Transform.LocalScale, Transform.LocalRotation);
            m_hasRest = true;
        }
        m_model = GetComponent<SkeletalModel>();
        if (m_model != null)
            m_model.AnimationStart += OnAnimationStart;
    }

    protected override void OnDisable()
    {
        if (m_model != null)
            m_model.AnimationStart -= OnAnimationStart;
        m_model = null;
    }

    private void OnAnimationStart(TrackEntry entry)
    {
        if (entry.TrackIndex != 0 || GetComponent<ClipPlayer>() is not { } player)
            return;
        if (MotionOf(player, entry.AnimationName) is not { } motion || player.IsPlayingClip(motion))
            return;
        player.Stop();
        (Transform.LocalPosition, Transform.LocalScale, Transform.LocalRotation) = (m_restPosition, m_restScale, m_restRotation);
        player.Play(motion);
    }

    /// <summary>The clip that moves the figure for an animation, or null when the player has not even an idle one.</summary>
    public static string? MotionOf(ClipPlayer player, string animation)
    {
        if (player.HasClip(animation))
            return animation;
        var family = FamilyOf(animation);
        if (player.HasClip(family))
            return family;
        return player.HasClip(IDLE) ? IDLE : null;
    }

    // The families of the animations asked for: every animation a figure starts is asked, and the names are few.
    private static readonly Dictionary<string, string> s_families = new(StringComparer.Ordinal);

    /// <summary>The animation's name without its digits.</summary>
    private static string FamilyOf(string animation)
    {
        if (!s_families.TryGetValue(animation, out var family))
            s_families[animation] = family = string.Concat(animation.Where(c => !char.IsAsciiDigit(c)));
        return family;
    }
}
