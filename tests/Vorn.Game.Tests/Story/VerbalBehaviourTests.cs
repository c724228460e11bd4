/*
 * Covers how a unit's speech bubble finds its assets and how long it stays up. AssetPaths is
 * checked as a plain lookup, while the timing test builds a small canvas, wires the panel and
 * label by hand and lets the host's clock run. The bubble hides by scaling to zero, so its scale
 * is what tells shown from hidden.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Story;

[Collection("Engine")]
public sealed class VerbalBehaviourTests : HostedTest
{
    /// <summary>
    /// The speech path keeps folder 01 even for file 2, while the model follows the file number.
    /// Unit 1037 borrows the speech of 1002 and stands as a ComicUnit.
    /// </summary>
    [Theory]
    [InlineData(1001, 1, "Assets/Vorn/Units/1001/01/Verbal.asset", "Assets/Vorn/Units/1001/01/GameUnit.prefab")]
    [InlineData(1002, 2, "Assets/Vorn/Units/1002/01/Verbal.asset", "Assets/Vorn/Units/1002/02/GameUnit.prefab")]
    [InlineData(1037, 1, "Assets/Vorn/Units/1002/01/Verbal.asset", "Assets/Vorn/Units/1037/01/ComicUnit.prefab")]
    public void A_unit_speaks_with_its_own_or_the_shared_speech_and_stands_as_its_full_or_story_model(int unit, int file, string speech, string model)
    {
        Assert.Equal((speech, model), VerbalBehaviour.AssetPaths(unit, file));
    }

    [Fact]
    public void A_line_without_a_voice_shows_for_six_seconds_and_a_tap_meanwhile_changes_nothing()
    {
        FixtureMaster.Load();
        var obj = SceneObject.CreateUI("Verbal");
        SceneManager.ActiveScene.AddRoot(Canvas.CreateRoot("Canvas"));
        obj.SetParent(SceneManager.ActiveScene.Roots[0]);
        var verbal = obj.AddComponent<VerbalBehaviour>();
        verbal.verbalPanel = obj.RectTransform;
        var text = SceneObject.CreateUI("Text");
        text.SetParent(obj);
        verbal.verbalText = text.AddComponent<Label>();
        Host.RunFrame();
        Assert.Equal(Vector3.Zero, verbal.verbalPanel!.LocalScale);

        verbal.Play("早安。", 0);
        // The second line arrives while the first is showing and must be dropped, neither
        // replacing the text nor extending the time.
        verbal.Play("晚安。", 0);
        Host.RunSeconds(1);
        Assert.True(verbal.IsPlaying);
        Assert.Equal("早安。", verbal.verbalText.Text);
        Assert.Equal(Vector3.One, verbal.verbalPanel.LocalScale);
        Assert.Equal(verbal.verbalText.PreferredHeight + VerbalBehaviour.BUBBLE_MARGIN, verbal.verbalPanel.SizeDelta.Y, 3);

        // The checks fall on either side of six seconds: 1 + 4.5 = 5.5 is still playing, and 5.5 +
        // 1.5 = 7 is over.
        Host.RunSeconds(4.5f);
        Assert.True(verbal.IsPlaying);
        Host.RunSeconds(1.5f);
        Assert.False(verbal.IsPlaying);
        Assert.Equal(Vector3.Zero, verbal.verbalPanel.LocalScale);
    }
}
