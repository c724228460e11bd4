using Applet;
using System.Collections;
using Vorn.Engine;

/// <summary>
/// The coloured overlay of a battle boost: it moves in front of the camera and fades its sprites in,
/// and at the end fades them out and goes back behind the background, inactive.
/// </summary>
public sealed class ScreenBoostScript : Behaviour
{
    /// <summary>Seconds of a fade.</summary>
    public const float c_time = 0.3f;

    private static readonly string[] s_clips = ["ScreenBoostY", "ScreenBoostO", "ScreenBoostR"];

    [OptionalHandle("the battle has no boost overlay art yet: a boost shows none")]
    public Transform? bgNode;
    [OptionalHandle("the battle has no boost overlay art yet: a boost shows none")]
    public Transform? cameraNode;
    [OptionalHandle("the battle has no boost overlay art yet: a boost shows none")]
    public Transform? node;
    [OptionalHandle("the battle has no boost overlay art yet: a boost shows none")]
    public ClipPlayer? spriteAnimation;
    public SpriteRenderer[] spriteRenderers = [];

    [NotCopied] private Color[]? m_sprite_colors;
    [NotCopied] private Routine? m_fade;

    /// <summary>Shows the overlay of a boost level (1 to 3).</summary>
    public void PlayIn(int bstlv)
    {
        if (bstlv < 1 || bstlv > s_clips.Length || node == null)
            return;
        node.Owner.SetActive(true);
        spriteAnimation?.Play(s_clips[bstlv - 1]);
        if (cameraNode != null)
            node.Owner.SetParent(cameraNode.Owner);
        StartFade(Fade(fadeIn: true));
    }

    public void PlayOut()
    {
        if (node == null)
            return;
        StartFade(Fade(fadeIn: false));
    }

    private void StartFade(IEnumerator fade)
    {
        m_fade?.Stop();
        m_fade = StartRoutine(fade);
    }

    private IEnumerator Fade(bool fadeIn)
    {
        var elapsed = 0f;
        SetSpriteAlpha(fadeIn ? 0f : 1f);
        while (true)
        {
            yield return null;
            elapsed += Vorn.Engine.Time.DeltaTime;
            if (elapsed >= c_time)
                break;
            SetSpriteAlpha(fadeIn ? elapsed / c_time : 1f - elapsed / c_time);
        }
        m_fade = null;
        if (fadeIn)
        {
            SetSpriteAlpha(1f);
            yield break;
        }
        SetSpriteAlpha(0f);
        spriteAnimation?.Stop();
        if (node != null)
        {
            if (bgNode != null)
                node.Owner.SetParent(bgNode.Owner);
            node.Owner.SetActive(false);
        }
    }

    /// <summary>Each renderer's first colour with its opacity multiplied by the factor.</summary>
    public void SetSpriteAlpha(float factor)
    {
        if (m_sprite_colors == null || m_sprite_colors.Length != spriteRenderers.Length)
            m_sprite_colors = spriteRenderers.Select(r => r?.Color ?? Color.White).ToArray();
        for (var i = 0; i < spriteRenderers.Length; i++)
        {
            if (spriteRenderers[i] is { } renderer)
                renderer.Color = m_sprite_colors[i] with { A = m_sprite_colors[i].A * factor };
        }
    }
}
