using Vorn.Engine;

namespace Vorn.Game.Tests.Quest;

/// <summary>The spell-card pictures of a formation card, shown in turn with their fades.</summary>
[Collection("Engine")]
public sealed class FormationPictureRotationTests : HostedTest
{
    private const float Dt = 0.1f;

    private static FormationUnitDetails.EquipInfo Rotation(params bool[] arrived)
    {
        var cg = new SceneObject("Picture").AddComponent<CanvasGroup>();
        var rotation = new FormationUnitDetails.EquipInfo(cg, null, null);
        foreach (var has in arrived)
            rotation.pictures.Add(new FormationUnitDetails.EquipPictureInfo { image = has ? Sprite.Placeholder("card") : null, rare = 3 });
        return rotation;
    }

    /// <summary>Runs the rotation for some seconds and gives the alpha and the picture shown at the end.</summary>
    private static (float Alpha, int Index) After(FormationUnitDetails.EquipInfo rotation, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Dt)
            rotation.Update(Dt);
        return (rotation.Alpha, rotation.index);
    }

    public static TheoryData<bool[], float, float, float, int> Cases => new()
    {
        // none: the area stays transparent
        { [], 10, 0, 0, 0 },
        // one: it stays
        { [true], 10, 1, 1, 0 },
        // three: each shows for 3 s, fades out over 0.3 s, the next fades in over 0.3 s
        { [true, true, true], 2.8f, 1, 1, 0 },
        { [true, true, true], 3.25f, 0.2f, 0.8f, 0 },
        { [true, true, true], 3.65f, 0.2f, 0.8f, 1 },
        { [true, true, true], 4.2f, 1, 1, 1 },
        { [true, true, true], 3 * 3.7f + 1, 1, 1, 0 },
        // a picture that has not arrived holds its turn at alpha 0
        { [false, true], 10, 0, 0, 0 },
        { [true, false], 10, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pictures_take_turns_and_one_not_arrived_holds_its_turn_unseen(bool[] arrived, float seconds, float minAlpha, float maxAlpha, int index)
    {
        var (a, i) = After(Rotation(arrived), seconds);
        Assert.InRange(a, minAlpha, maxAlpha);
        Assert.Equal(index, i);
    }
}
