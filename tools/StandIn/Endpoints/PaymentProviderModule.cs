using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using StandIn.State;

namespace StandIn.Endpoints;

/// <summary>
/// The payment provider's side of the publisher SDK, which is no game API: "GET /sdk/catalogue" lists the store
/// products of the Price rows, and "POST /sdk/paid" is the provider telling the game server that an order was
/// paid (the order number comes from the bind message the game put in the purchase). Only an order the server
/// made and the provider reported paid can be granted by <c>get_goods</c>.
/// </summary>
internal sealed class PaymentProviderModule : IEndpointModule
{
    public const string CataloguePath = "/sdk/catalogue";
    public const string PaidPath = "/sdk/paid";
    private const int MaxBytes = 16 * 1024;

    public void Map(WebApplication app, StandInServer server)
    {
        app.MapGet(CataloguePath, async (CancellationToken cancel) => await server.WithPlayerAsync((_, master) =>
        {
            var products = new JsonArray();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var price in master.Records("Price"))
            {
                var id = MasterFixtures.Text(price, "product_id_usd");
                if (id.Length == 0 || !seen.Add(id))
                {
                    continue;
                }
                var amount = price["price"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;
                products.Add(new JsonObject
                {
                    ["product_id"] = id,
                    ["title"] = MasterFixtures.Text(price, "name"),
                    ["description"] = "",
                    ["price"] = amount.ToString(CultureInfo.InvariantCulture),
                    ["currency"] = "USD",
                });
            }
            return Results.Text(products.ToJsonString(), "application/json");
        }, cancel));

        app.MapPost(PaidPath, async (HttpRequest request, CancellationToken cancel) =>
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, cancel);
            if (buffer.Length > MaxBytes)
            {
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }
            JsonObject? notice;
            JsonObject? bind;
            try
            {
                notice = JsonNode.Parse(buffer.ToArray()) as JsonObject;
                bind = JsonNode.Parse(notice?["client_bind_msg"]?.GetValue<string>() ?? "") as JsonObject;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return Results.BadRequest();
            }
            var orderNo = bind?["order_no"] is JsonValue o && o.TryGetValue<string>(out var text) ? text : "";
            var product = notice?["product_id"] is JsonValue p && p.TryGetValue<string>(out var id) ? id : "";
            var sdkOrder = notice?["order_id"] is JsonValue s && s.TryGetValue<string>(out var sid) ? sid : "";
            if (orderNo.Length == 0 || product.Length == 0)
            {
                return Results.BadRequest();
            }
            return await server.WithPlayerAsync((player, _) =>
            {
                var server1 = player.Root["server"] as JsonObject ?? (JsonObject)(player.Root["server"] = new JsonObject());
                var orders = PlayerBook.Child(server1, "orders");
                if (orders[orderNo] is not JsonObject order)
                {
                    server.WriteLog("sdk/paid: an order the server never made");
                    return Results.NotFound();
                }
                // A provider may tell of the same payment twice; the first notice stands.
                if (order["paid_product"] is null)
                {
                    order["paid_product"] = product;
                    order["sdk_order_id"] = sdkOrder;
                }
                server.WriteLog("sdk/paid: order " + Redact.Id(orderNo) + " paid");
                return Results.Text("{\"status\":0}", "application/json");
            }, cancel);
        });
    }
}
