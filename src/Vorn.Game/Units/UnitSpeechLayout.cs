using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The speech bubble's parts, for the screens that show one beside their unit model.</summary>
public static class UnitSpeechLayout
{
    /// <summary>Seconds of the bubble's fade in and fade out.</summary>
    public const float FADE_TIME = 0.25f;

    /// <summary>How far the name plate rises above the bubble's top, at the bubble's own scale: a place under a header leaves this much more room.</summary>
    public const float NAME_PLATE_RISE = 30;

    /// <summary>The bubble's usual width, at its own scale; its line keeps <see cref="TEXT_MARGIN"/> clear on either side.</summary>
    public const float WIDTH = 760, TEXT_MARGIN = 30;

    /// <summary>
    /// Adds the bubble at a place of the parent: a touch area over the model (its click shows the next line)
    /// and the bubble itself, hidden, with a name plate, the line and its fade clips; drawn at a scale, and under a
    /// canvas in its narrow form at its narrow place when one is given; narrower than <see cref="WIDTH"/> where the
    /// screen leaves less room beside its model, the line wrapping sooner.
    /// </summary>
    public static UnitSpeechBehaviour Add(UiNode parent, Place bubblePlace, Place touchPlace, float scale = 1, Place? narrowBubblePlace = null, float width = WIDTH)
    {
        var owner = parent.Fill("UnitSpeech");
        owner.Image(Color.Clear, raycast: false);
        var speech = owner.Add<UnitSpeechBehaviour>();

        var touch = owner.Box("TouchArea", touchPlace, 420, 640);
        touch.Image(Color.Clear);
        touch.Add<Button>().OnClick.AddBinding(new Binding(speech, nameof(UnitSpeechBehaviour.OnClick)));
        speech.m_touchAreaGO = touch.Object;

        var root = owner.Box("Bubble", bubblePlace, width, 230);
        root.Add<CanvasGroup>();
        root.Image(UIColor.Ink, raycast: false);
        var plate = root.Box("NamePlate", Place.TopLeft.By(30, NAME_PLATE_RISE), 260, 60);
        plate.Image(UIColor.Accent, raycast: false);
        speech.m_speechName = plate.Box("Name", Place.Center, 250, 56).Label("", TextSize.Small);
        speech.m_speechName.Color = UIColor.ButtonText;
        speech.m_speechText = root.Box("Text", Place.Center.By(0, -25), width - 2 * TEXT_MARGIN, 150).Label("", TextSize.Body, TextAlignment.UpperLeft);
        speech.m_speechText.Color = UIColor.ButtonText;
        speech.m_speechText.HorizontalOverflow = HorizontalOverflow.Wrap;

        var player = root.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(new AnimationClip(UnitSpeechBehaviour.SPEECH_IN_ANIMATION)
            .Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(FADE_TIME, 1)));
        player.AddClip(new AnimationClip(UnitSpeechBehaviour.SPEECH_OUT_ANIMATION)
            .Add("", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(FADE_TIME, 0)));
        speech.m_rootGO = root.Object;
        root.Object.Transform.LocalScale = new Vector3(scale, scale, 1);
        if (narrowBubblePlace is { } narrow)
            root.Narrow(narrow, scale);
        root.Hidden();
        return speech;
    }
}
