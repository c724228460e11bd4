namespace Applet;

/// <summary>Short forms of credentials for log lines: enough to tell two apart, never enough to use one.</summary>
public static class Redact
{
    public static string Id(string? value) => value switch
    {
        null or "" => "(none)",
        { Length: <= 8 } => "****",
        _ => value[..4] + "…",
    };
}
