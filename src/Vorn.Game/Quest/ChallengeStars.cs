using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// A battle's three challenge stars as every quest screen draws them (the episode cell, the challenge dialog, the
/// formation's quest panel, the battle menu): in each slot an empty star, and the earned star in its place once its
/// challenge is met. The empty star is a child of its own, so that it gives way rather than lying under the earned one.
/// </summary>
public static class ChallengeStars
{
    public const string EARNED = "★";
    public const string EMPTY = "☆";

    /// <summary>Lays the empty star and the earned one (hidden) into the slot; returns both.</summary>
    public static (SceneObject Earned, SceneObject Empty) Build(UiNode slot, int textSize)
    {
        var empty = slot.Fill("Off");
        empty.Label(EMPTY, textSize).Color = UIColor.Disable;
        var earned = slot.Fill("On");
        earned.Label(EARNED, textSize).Color = UIColor.Accent;
        return (earned.Hidden().Object, empty.Object);
    }

    /// <summary>Shows the earned star of each challenge number met (1 for the first slot) and the empty star of every other.</summary>
    public static void Show(SceneObject?[] earned, SceneObject?[] empty, IEnumerable<int> met)
    {
        var numbers = met as ICollection<int> ?? met.ToList();
        for (int i = 0; i < Math.Max(earned.Length, empty.Length); i++)
        {
            bool on = numbers.Contains(i + 1);
            earned.ElementAtOrDefault(i)?.SetActive(on);
            empty.ElementAtOrDefault(i)?.SetActive(!on);
        }
    }
}
