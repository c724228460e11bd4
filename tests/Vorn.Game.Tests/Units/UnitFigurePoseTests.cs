/*
 * Checks how a motion name picks a figure's pose, first through PoseOf alone and then through
 * DressFigure, which applies the mapping to a whole skeleton. Numbered strikes share one family
 * pose, while a return such as attack1_out has none.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Units;

[Collection("Engine")]
public sealed class UnitFigurePoseTests
{
    // The action timelines play numbered strikes and their returns; each shows the pose of its family.
    [Theory]
    [InlineData("attack", "attack")]
    [InlineData("attack2", "attack")]
    [InlineData("skill", "attack")]
    [InlineData("damage3", "hurt")]
    [InlineData("guard", "hurt")]
    [InlineData("attack1_out", null)]
    [InlineData("idle2", null)]
    [InlineData("win", null)]
    public void A_motion_shows_the_pose_of_its_name_or_of_its_family(string animation, string? pose) =>
        Assert.Equal(pose, UnitModelTemplates.PoseOf(animation));

    [Fact]
    public void A_dressed_figure_draws_the_attack_pose_for_every_strike_of_its_timelines()
    {
        Sprite Pixel(string name) => Sprite.Create(Texture.FromPixels(1, 1, [255, 255, 255, 255]), name);
        var atlas = new SpriteAtlas("Figure", [Pixel("idle"), Pixel("attack"), Pixel("hurt")]);
        // Five motions go in and three poses come out: idle supplies the resting sprite instead of
        // a pose, and attack1_out matches no family.
        var data = new SkeletonData().Add("idle", 1).Add("attack1", 1).Add("attack3", 1).Add("attack1_out", 1).Add("damage2", 1);

        UnitModelTemplates.DressFigure(data, atlas);

        Assert.Same(atlas.Find("idle"), data.Sprite);
        // Sorted by key, so the check does not depend on the order in which Poses enumerates.
        Assert.Equal(["attack1:attack", "attack3:attack", "damage2:hurt"],
            data.Poses.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + p.Value.Name));
    }
}
