using Applet;
using Vorn.Engine;

/// <summary>Key-frame events of a clip handed to the screen that owns the animated object.</summary>
public sealed class AnimationEvent : Behaviour
{
    public Action? Event;
    public Action<int>? EventInt;

    public void OnAnimationEvent() => Event?.Invoke();

    public void OnAnimationEventInt(int value) => EventInt?.Invoke(value);
}

/// <summary>Key-frame events that play sounds, from the bank released with the scene.</summary>
public sealed class VornAnimationEvent : Behaviour
{
    public const string SE_PATH = "Assets/Vorn/Sounds/SE/";

    public void PlaySE(string fname) => SoundSystem.This().PlayTSE(SE_PATH + fname + ".ogg");
}
