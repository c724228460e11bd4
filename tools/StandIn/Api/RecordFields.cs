using System.Globalization;
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>Small readings of master and state records that several API modules share.</summary>
internal static class RecordFields
{
    /// <summary>A number as the key of a state object.</summary>
    public static string Key(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The object a record names in three fields (type, id, value).</summary>
    public static ObjectTriple Triple(JsonObject record, string type = "object_type", string id = "object_id", string value = "object_value") =>
        new(MasterFixtures.Int(record, type), MasterFixtures.Int(record, id), MasterFixtures.Int(record, value));
}
