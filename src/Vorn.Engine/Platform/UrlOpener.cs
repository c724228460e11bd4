using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>Opens a web address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; anything else is refused (logged) and false.</summary>
    bool OpenUrl(string url);
}

public static class WebUrl
{
    /// <summary>True for an absolute http or https address: other schemes (file, javascript, custom
    /// handlers) could start programs or read files, so they are never handed to the desktop.</summary>
    public static bool IsWeb(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    internal static bool Check(string? url)
    {
        if (IsWeb(url)) return true;
        Log.Error($"refused to open a non-web address: \"{url}\"");
        return false;
    }
}

/// <summary>The desktop's browser through its opener program (xdg-open, open, explorer), the address as one argument.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool OpenUrl(string url)
    {
        if (!WebUrl.Check(url)) return false;
        string program = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
            : RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : "xdg-open";
        if (ExternalProgram.Start(program, url)) return true;
        Log.Warning($"no browser opener ({program}) here; not opened: {url}");
        return false;
    }
}

/// <summary>Records the addresses it was asked to open, with the same refusal rule as the desktop.</summary>
public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!WebUrl.Check(url)) return false;
        Opened.Add(url);
        return true;
    }
}
