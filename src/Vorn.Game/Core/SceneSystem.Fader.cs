using System.Collections;
using Vorn.Engine;

namespace Applet;

// The full-screen fader and the music title panel.
public sealed partial class SceneSystem
{
    public const float BGM_PANEL_HIDDEN_X = -1600f;
    public const float BGM_PANEL_MOVE_TIME = 0.5f;
    public const float BGM_PANEL_SHOW_TIME = 4f;

    private Routine? m_fade;

    /// <summary>The fader's alpha (0 clear, 1 opaque).</summary>
    public float FaderAlpha => m_fdrimg?.Color.A ?? 0f;

    /// <summary>Sets the fade speed so that a full fade takes the given seconds; it stays until changed again.</summary>
    public void SetChangeTime(float seconds)
    {
        if (seconds <= 0)
        {
            Log.Warning("SceneSystem.SetChangeTime: a fade needs a time above 0, not " + seconds);
            return;
        }
        m_chgtime = 1f / seconds;
    }

    /// <summary>Fades the fader in the colour (from its current alpha) to opaque; the fader stays shown.</summary>
    public Routine FadeOut(Color color, Action? callback)
    {
        SetFaderColour(color);
        ShowFader(true);
        return StartFade(FadeOutRoutine(callback));
    }

    public Routine ScreenOut(Action? callback) => FadeOut(Color.Black, callback);

    /// <summary>Fades the fader in the colour to clear, then hides it.</summary>
    public Routine FadeIn(Color color, Action? callback)
    {
        SetFaderColour(color);
        // From clear, the fade ends in the step it starts with (now) and hides the fader: a hidden fader is not
        // shown for that moment, as every screen asks for a fade in when it is ready, mostly with nothing to fade.
        if (FaderAlpha > 0f || !IsActiveAndEnabled)
            ShowFader(true);
        return StartFade(FadeInRoutine(callback));
    }

    /// <summary>
    /// One fade at a time: a new fade replaces the one under way (the last call wins), so that a fade in
    /// started while a fade out still runs is not undone by it.
    /// </summary>
    private Routine StartFade(IEnumerator fade)
    {
        m_fade?.Stop();
        m_fade = StartRoutine(fade);
        return m_fade;
    }

    /// <summary>Every screen calls this when it is ready to be seen.</summary>
    public Routine ScreenIn(Action? callback) => FadeIn(Color.Black, callback);

    /// <summary>Shows the fader at once in the colour, alpha included.</summary>
    public void ScreenColor(Color color)
    {
        if (m_fdrimg == null)
            return;
        m_fdrimg.Color = color;
        ShowFader(true);
    }

    /// <summary>Makes the fader clear and hides it at once.</summary>
    public void ScreenClear()
    {
        if (m_fdrimg == null)
            return;
        SetAlpha(0);
        ShowFader(false);
    }

    /// <summary>True while the fader shows anything.</summary>
    public bool IsScreenOut() => FaderAlpha > 0f;

    private IEnumerator FadeOutRoutine(Action? callback)
    {
        while (true)
        {
            float alpha = FaderAlpha + Time.DeltaTime * m_chgtime;
            if (alpha >= 1f)
            {
                SetAlpha(1f);
                // The music title belongs to the screen that has just gone under the fader: it does not come out
                // over the next one, which shows its own when its music starts.
                HiddenBGMPanel();
                callback?.Invoke();
                yield return null;
                yield break;
            }
            SetAlpha(alpha);
            yield return null;
        }
    }

    private IEnumerator FadeInRoutine(Action? callback)
    {
        float alpha = FaderAlpha;
        while (true)
        {
            alpha -= Time.DeltaTime * m_chgtime;
            if (alpha <= 0f)
            {
                SetAlpha(0f);
                ShowFader(false);
                callback?.Invoke();
                yield break;
            }
            SetAlpha(alpha);
            yield return null;
        }
    }

    private void SetFaderColour(Color color)
    {
        if (m_fdrimg != null)
            m_fdrimg.Color = color with { A = m_fdrimg.Color.A };
    }

    private void SetAlpha(float alpha)
    {
        if (m_fdrimg != null)
            m_fdrimg.Color = m_fdrimg.Color with { A = alpha };
    }

    private void ShowFader(bool show) => m_fdrimg?.Owner.SetActive(show);

    // ---- music title panel ----

    /// <summary>Slides the music title panel in with the two lines, holds it and slides it out; a new call restarts it.</summary>
    public void ShowBGMPanel(string musicTitle, string artist)
    {
        StopBGMPanel();
        // A music without a title shows no empty card.
        if (string.IsNullOrWhiteSpace(musicTitle) && string.IsNullOrWhiteSpace(artist))
        {
            HiddenBGMPanel();
            return;
        }
        if (bgmPanel?.Owner.Parent?.RectTransform is { } band)
            band.AnchoredPosition = new System.Numerics.Vector2(0, -MusicBand.TopOnScreen(NarrowPlace.IsNarrow(band.Owner)));
        if (musicText != null)
            musicText.Text = musicTitle ?? "";
        if (artistText != null)
            artistText.Text = artist ?? "";
        if (bgmPanel != null)
            m_coro = StartRoutine(BGMPanelRoutine(bgmPanel));
    }

    public void HiddenBGMPanel()
    {
        StopBGMPanel();
        if (bgmPanel == null)
            return;
        bgmPanel.AnchoredPosition = new System.Numerics.Vector2(BGM_PANEL_HIDDEN_X, 0);
        bgmPanel.Owner.SetActive(false);
    }

    /// <summary>The panel's routine is running.</summary>
    public bool IsBGMPanelShowing => m_coro is { IsDone: false };

    private void StopBGMPanel()
    {
        m_coro?.Stop();
        m_coro = null;
    }

    private static IEnumerator BGMPanelRoutine(RectTransform panel)
    {
        var hidden = new System.Numerics.Vector2(BGM_PANEL_HIDDEN_X, 0);
        panel.Owner.SetActive(true);
        yield return Tween.Move(panel, hidden, System.Numerics.Vector2.Zero, BGM_PANEL_MOVE_TIME);
        yield return new WaitSeconds(BGM_PANEL_SHOW_TIME);
        yield return Tween.Move(panel, hidden, BGM_PANEL_MOVE_TIME);
        panel.Owner.SetActive(false);
    }
}

/// <summary>
/// Where a screen wants the music title's band, when the usual place (315 below the top) would cover its
/// controls: the distance from the screen's top to the band's top edge, in layout units.
/// </summary>
public sealed class MusicBand : Behaviour
{
    public const float DEFAULT_TOP = 315;

    /// <summary>The usual place on a narrow screen: below the home's delivery panel, under the two header rows.</summary>
    public const float DEFAULT_NARROW_TOP = 460;

    public float top = DEFAULT_TOP;

    /// <summary>The same on a narrow screen (a canvas in its narrow form).</summary>
    public float narrowTop = DEFAULT_NARROW_TOP;

    /// <summary>The top of the band on the screen now: the shown screen's wish, or the usual place, in the band's form.</summary>
    public static float TopOnScreen(bool narrow = false)
    {
        var band = SceneObject.FindAllOfType<MusicBand>().FirstOrDefault(m => m.Owner.IsAlive && m.Owner.ActiveInHierarchy && m.Enabled);
        return narrow ? band?.narrowTop ?? DEFAULT_NARROW_TOP : band?.top ?? DEFAULT_TOP;
    }
}
