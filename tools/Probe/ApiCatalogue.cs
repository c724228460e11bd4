using Applet;

namespace Probe;

/// <summary>
/// One form of an API call: its name, the request record's type name, and how to make an empty request
/// (which names the record its reply is read into).
/// </summary>
public sealed record ApiForm(string Api, string Form, Func<RequestPacket> Request);

/// <summary>
/// Every API the client sends, one form per request record, found in the game's assembly: every concrete
/// <see cref="RequestPacket{TReply}"/>. A request is made through its constructor with neutral arguments (0, empty
/// texts; the news endpoint's name is the first one the build allows); a caller fills its fields afterwards.
/// </summary>
public static class ApiCatalogue
{
    public static IReadOnlyList<ApiForm> Forms { get; } = Build();

    /// <summary>
    /// The form named by its request type (such as "UserCommentUpdateRequest", with or without its namespace), else
    /// the API's own form (the record named after the API, as "UserInfoUpdateRequest" for user_info_update), else
    /// the first of the API name.
    /// </summary>
    public static ApiForm? Find(string nameOrForm)
    {
        var forms = Forms.Where(f => f.Form == nameOrForm || f.Form.EndsWith("." + nameOrForm, StringComparison.Ordinal)).ToList();
        if (forms.Count == 1)
            return forms[0];
        var ofApi = Forms.Where(f => f.Api == nameOrForm).ToList();
        var own = PascalCase(nameOrForm) + "Request";
        return ofApi.FirstOrDefault(f => f.Form.EndsWith("." + own, StringComparison.Ordinal) || f.Form == own) ?? ofApi.FirstOrDefault();
    }

    /// <summary>The news endpoint the probe sends: the default of the build's allowed list.</summary>
    public static string NewsName => BuildSettings.DEFAULT_NEWS_ENDPOINTS[0];

    private static string FormName(Type type) => type.Namespace is { } ns ? ns + "." + type.Name : type.Name;

    private static string PascalCase(string api) =>
        string.Concat(api.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    private static List<ApiForm> Build() =>
        typeof(RequestPacket).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsGenericTypeDefinition: false } && IsTypedRequest(t))
            .Select(t => (Type: t, Make: Maker(t)))
            .Select(m => new ApiForm(m.Make().GetAPIName(), FormName(m.Type), m.Make))
            .OrderBy(f => f.Api, StringComparer.Ordinal)
            .ThenBy(f => f.Form, StringComparer.Ordinal)
            .ToList();

    private static bool IsTypedRequest(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(RequestPacket<>))
                return true;
        }
        return false;
    }

    /// <summary>The request's public constructor with the fewest parameters, called with neutral arguments.</summary>
    private static Func<RequestPacket> Maker(Type type)
    {
        var constructor = type.GetConstructors().OrderBy(c => c.GetParameters().Length).FirstOrDefault()
            ?? throw new InvalidOperationException(type.Name + " has no public constructor");
        var arguments = constructor.GetParameters().Select(p => p.ParameterType == typeof(string)
            ? p.Name == "apiName" ? NewsName : ""
            : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        return () => (RequestPacket)constructor.Invoke(arguments);
    }
}
