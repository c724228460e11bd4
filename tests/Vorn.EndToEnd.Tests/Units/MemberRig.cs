using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>The way into the member scene for its tests: logged in at home, then the scene with its list shown.</summary>
internal static class MemberRig
{
    public static async Task<BootRig> AtMemberScene(Action<StandIn.StandInOptions>? options = null, Action<StandIn.State.PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(options: options, player: player);
        rig.WaitForTouches();
        SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        return rig;
    }

    /// <summary>The shown cell of a unit.</summary>
    public static UnitListCell CellOf(long userUnitId) =>
        SceneObject.FindAllOfType<UnitListCell>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && c.Item?.user_unit_id == userUnitId)
        ?? throw new InvalidOperationException("no cell shows unit " + userUnitId);
}
