using Microsoft.AspNetCore.Builder;

namespace StandIn.Endpoints;

/// <summary>
/// Routes of their own beside the game API and the resource files (such as the data log). The server finds
/// every module in its assembly and maps it at start, so a new endpoint lives in a file of its own.
/// </summary>
public interface IEndpointModule
{
    void Map(WebApplication app, StandInServer server);
}

internal static class EndpointModules
{
    public static void MapAll(WebApplication app, StandInServer server)
    {
        var modules = typeof(EndpointModules).Assembly.GetTypes()
            .Where(t => typeof(IEndpointModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in modules)
        {
            ((IEndpointModule)Activator.CreateInstance(type)!).Map(app, server);
        }
    }
}
