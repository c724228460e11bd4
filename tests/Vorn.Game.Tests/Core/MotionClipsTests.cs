/*
 * Checks that keyframed clips move headers and battle figures on a headless engine. Copy builds a
 * template under a fresh canvas and runs one frame, so a test can read the resting place before it
 * plays anything. The header tests then compare positions with that place and watch a callback
 * flag. The figure test instead starts an animation on the model and looks at which clip its
 * ClipPlayer runs. Frames advance only through Host, so what is asserted before a Host call must
 * already hold when Play returns.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class MotionClipsTests : HostedTest
{
    /// <summary>
    /// Gives back an active copy that has lived through one frame. Callers read AnchoredPosition as
    /// the resting place right afterwards, so the frame has to run in here.
    /// </summary>
    private SceneObject Copy(string template)
    {
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        var copy = Templates.Instantiate(template, canvas)!;
        copy.SetActive(true);
        Host.RunFrame();
        return copy;
    }

    /// <summary>
    /// Offsets are relative to the resting place, not absolute. ItemHeaderIn starts at rest + (0,
    /// 150) and ends at rest, while ItemHeaderOut goes the other way.
    /// </summary>
    [Theory]
    [InlineData(VornHeader.TITLE_HEADER_PREFAB_PATH, "TitleHeaderIn", -780f, 0f, 0f, 0f)]
    [InlineData(VornHeader.TITLE_HEADER_PREFAB_PATH, "TitleHeaderOut", 0f, 0f, -780f, 0f)]
    [InlineData(VornHeader.ITEM_HEADER_PREFAB_PATH, "ItemHeaderIn", 0f, 150f, 0f, 0f)]
    [InlineData(VornHeader.ITEM_HEADER_PREFAB_PATH, "ItemHeaderOut", 0f, 0f, 0f, 150f)]
    public void A_header_slides_from_its_place_in_the_layout_and_calls_back_when_it_arrives(string template, string clip,
        float fromX, float fromY, float toX, float toY)
    {
        var header = Copy(template);
        var rect = (RectTransform)header.Transform;
        var rest = rect.AnchoredPosition;
        bool arrived = false;
        VornUI.Play(header, clip, () => arrived = true);
        // No frame has run since Play, so the first key must be applied inside Play itself.
        // Otherwise the header would show for a frame at the wrong place.
        Assert.Equal(rest + new Vector2(fromX, fromY), rect.AnchoredPosition);
        // Two frames are too few to finish and a further half second is enough, which bounds the
        // clip's length from both sides.
        Host.RunFrames(2);
        Assert.False(arrived);
        Host.RunSeconds(0.5f);
        Assert.True(arrived);
        Assert.Equal(rest + new Vector2(toX, toY), rect.AnchoredPosition);
    }

    /// <summary>
    /// A null text leaves the Clips folder without Headers.json; the other row is valid JSON whose
    /// curve names a property the reader rejects.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"clips\": [ { \"name\": \"TitleHeaderIn\", \"curves\": [ { \"property\": \"slide\", \"keys\": [ { \"t\": 1, \"v\": 0 } ] } ] } ] }", "unknown property \"slide\"")]
    public void Without_a_readable_clip_file_a_header_stays_put_logs_once_and_calls_back_at_once(string? text, string logged)
    {
        var folder = Path.Combine(DataFolder, "builtin");
        Directory.CreateDirectory(Path.Combine(folder, "Clips"));
        if (text != null)
            File.WriteAllText(Path.Combine(folder, "Clips", "Headers.json"), text);
        // Must be set before the first Copy, because building the header is what reads the clip
        // file. The capture is cleared so that the count below covers just these two headers.
        AppPaths.BuiltInFolder = folder;
        Log.ClearCapture();

        var first = Copy(VornHeader.TITLE_HEADER_PREFAB_PATH);
        var second = Copy(VornHeader.TITLE_HEADER_PREFAB_PATH);
        var rest = ((RectTransform)first.Transform).AnchoredPosition;
        bool arrived = false;
        VornUI.Play(first, "TitleHeaderIn", () => arrived = true);

        // No frame runs between Play and this check: a missing clip has to call back inside Play,
        // or code waiting for the header would hang.
        Assert.True(arrived);
        Assert.Equal(rest, ((RectTransform)first.Transform).AnchoredPosition);
        Assert.False(second.GetComponent<ClipPlayer>()!.HasClip("TitleHeaderIn"));
        // Two headers built, one line about their file.
        var line = Assert.Single(Log.Captured, l => l.Message.StartsWith("clip file", StringComparison.Ordinal));
        Assert.Contains(logged, line.Message);
    }

    /// <summary>
    /// A numbered name falls back to its family by dropping the number, also in the middle:
    /// attack2_out plays attack_out. idle2 keeps its own clip, and a name with no match, such as
    /// sing, plays idle.
    /// </summary>
    [Theory]
    [InlineData("attack1", "attack")]
    [InlineData("attack2_out", "attack_out")]
    [InlineData("damage3", "damage")]
    [InlineData("idle2", "idle2")]
    [InlineData("win", "win")]
    [InlineData("sing", "idle")]
    public void A_battle_figure_moves_as_the_animation_its_model_starts_or_its_family_and_comes_back_to_rest(string animation, string motion)
    {
        const string path = "Assets/Vorn/Units/1001/01/BattleUnit.prefab";
        UnitModelTemplates.Ensure(path);
        var unit = Templates.Instantiate(path)!;
        SceneManager.ActiveScene.AddRoot(unit);
        unit.SetActive(true);
        var figure = unit.Find("Model")!;
        // Taken before the first frame, while the idle clip has not yet moved the figure, so this
        // is the true rest pose.
        var (position, scale) = (figure.Transform.LocalPosition, figure.Transform.LocalScale);
        var model = figure.GetComponent<SkeletalModel>()!;
        var player = figure.GetComponent<ClipPlayer>()!;
        Host.RunFrame();
        Assert.True(player.IsPlayingClip("idle"));

        model.SetAnimation(0, animation, false);
        Host.RunFrame();
        Assert.True(player.IsPlayingClip(motion), $"{animation} plays {player.CurrentClip?.Name}");
        // A looping clip has no end to wait for, so the return to rest is checked for the others
        // alone.
        if (player.CurrentClip!.Loop)
            return;
        Host.RunSeconds(player.CurrentClip.Length + 0.1f);
        Assert.False(player.IsPlaying);
        if (motion != "dying")
            Assert.Equal((position, scale), (figure.Transform.LocalPosition, figure.Transform.LocalScale));
    }
}
