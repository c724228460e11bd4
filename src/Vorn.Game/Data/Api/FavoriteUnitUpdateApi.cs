/*
 * Sends the chosen unit's user id; the reply has no fields of its own, and its PostProcess only
 * calls VornMarketing.FavoriteUpdate.
 */
using Applet;
using Vorn;

/// <summary>favorite_unit_update: the unit shown on the profile.</summary>
[Serializable]
public class FavoriteUnitUpdateRequest : RequestPacket<FavoriteUnitUpdateResponse>
{
    public long user_unit_id;

    public FavoriteUnitUpdateRequest() : base("favorite_unit_update")
    {
    }
}

[Serializable]
public class FavoriteUnitUpdateResponse : ResponsePacket
{
    public override void PostProcess() => VornMarketing.FavoriteUpdate();
}
