using Applet;
using Vorn.Engine;

// The member scene's farewell: up to ten units that nothing else holds, their yields, the request.
public sealed partial class UnitList
{
    /// <summary>Back from the farewell to the member list.</summary>
    public void ReturnFromRecycleToMemberScene() => ReturnFromRecycle();

    protected override (int Gold, int PhantasmPoint, int Piece)? YieldOf(UnitListItem item) =>
        item.user_unit is { } unit && item.unit is { } record &&
        MasterDB.This().UnitRecycle?.Find(record.recycle_id, unit.rare, unit.level_limitbreak) is { } yields
            ? (yields.gold, yields.phantasm_point, yields.piece)
            : null;

    protected override long? RecycleIdOf(UnitListItem item) => item.type == UnitListItemType.Unit ? item.user_unit_id : null;

    protected override void FillPreview(RecycleReward preview, long[] ids) => preview.SetUnits(ids);

    protected override void SendRecycle(long[] ids) =>
        SendRecycle(new UnitRecycleRequest { user_unit_id_list = ids }, reply => reply.gain_object_list);
}
