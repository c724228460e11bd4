using System.Collections;
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The player's hand on the road: how a tap, a typed text and a look at the screen reach the game. The headless
/// host's finger is one hand, the window's pointer and keyboard through the display another. Each step is a
/// routine: its frames pass while it runs.
/// </summary>
public interface IHand
{
    /// <summary>Taps the centre of a control.</summary>
    IEnumerator Tap(SceneObject control);

    /// <summary>Taps a point of the screen (render pixels, y up from the bottom-left).</summary>
    IEnumerator TapAt(Vector2 point);

    /// <summary>Turns the wheel over a control: positive notches away from the player (up), negative towards.</summary>
    IEnumerator Wheel(SceneObject control, int notches);

    /// <summary>Presses on the centre of a control, moves by a screen delta (render pixels, y up) and lets go, as a finger swipes.</summary>
    IEnumerator Drag(SceneObject control, Vector2 delta);

    /// <summary>Types text into the focused field.</summary>
    IEnumerator Type(string text);

    /// <summary>Looks at the screen as it is now (a screenshot in the window); the name says which screen.</summary>
    IEnumerator Look(string screen);

    /// <summary>Sends the game to the background, as a player minimises its window; done once the game has paused.</summary>
    IEnumerator Minimise();

    /// <summary>Brings the minimised game back; done once the game has resumed.</summary>
    IEnumerator Restore();
}
