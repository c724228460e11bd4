using System.Net;
using System.Net.Sockets;
using System.Text;
using StandIn;
using StandIn.Content;

namespace Tools.Tests.StandIn;

public class StandInResourceTests
{
    /// <summary>
    /// The copy beside the test assembly, used as the expected content.
    /// </summary>
    private static string FixtureFile(string name) =>
        Path.Combine(AppContext.BaseDirectory, "standin", "content", "resource", "file", name);

    [Theory]
    [InlineData("RedemptionCode.json")]
    [InlineData("CheckVersion_Android.json")]
    [InlineData("cshotfix.lua.txt")]
    [InlineData("cshotfix.lua.txt.sig")]
    public async Task Serves_the_start_up_files_byte_for_byte(string name)
    {
        await using var server = await StandInServer.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        using var response = await http.GetAsync("resource/file/" + name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Compared as bytes, so a changed line ending, encoding or byte order mark would fail,
        // which a text comparison could miss.
        Assert.Equal(await File.ReadAllBytesAsync(FixtureFile(name)), await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("resource/file/" + name, Assert.Single(server.ReceivedFiles).Path);
    }

    /// <summary>
    /// A null type means the path must give 404. The others give the expected start of the content
    /// type.
    /// </summary>
    [Theory]
    [InlineData("webview/information", "text/html")]
    [InlineData("webview/information/Title", "text/html")]
    [InlineData("webview/gacha_info/rate_info/1", "text/html")]
    [InlineData("webview/img/festival.png", "image/png")]
    [InlineData("web/pages/terms.html", "text/html")]
    [InlineData("web/caution.html", "text/html")]
    [InlineData("webview/../player", null)]
    [InlineData("webview/%2E%2E/player", null)]
    [InlineData("web/pages/terms.txt", null)]
    public async Task Serves_the_web_pages_by_plain_names_and_nothing_outside_their_folders(string path, string? type)
    {
        await using var server = await StandInServer.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        using var response = await http.GetAsync(path);

        Assert.Equal(type == null ? HttpStatusCode.NotFound : HttpStatusCode.OK, response.StatusCode);
        // Only the start is compared, because the header may go on with a charset.
        if (type != null)
            Assert.StartsWith(type, response.Content.Headers.ContentType!.ToString());
    }

    [Fact]
    public async Task The_server_list_names_the_stand_in_itself()
    {
        await using var server = await StandInServer.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        var text = await http.GetStringAsync("resource/file/ServerConfig.json");

        // The address is filled in as the file is served, since it depends on the running server.
        // That is why this file is not among those compared byte for byte.
        Assert.Contains($"\"val\": \"{server.BaseUrl}\"", text);
        Assert.DoesNotContain(ContentFolder.SelfPlaceholder, text);
    }

    [Fact]
    public async Task Only_a_window_of_the_most_recent_requests_and_log_lines_is_kept()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { RecentWindow = 4 });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        // With a window of 4, the ten requests leave numbers 6 to 9 and push out 0 to 5. The files
        // do not exist, so this also shows that a 404 is recorded.
        for (int i = 0; i < 10; i++)
            await http.GetAsync($"resource/file/Nothing{i}.json");

        Assert.Equal(Enumerable.Range(6, 4).Select(i => $"resource/file/Nothing{i}.json"), server.ReceivedFiles.Select(f => f.Path));
        Assert.Equal(4, server.LogLines.Count);
        Assert.Contains("Nothing9.json", server.LogLines[^1]);
    }

    [Fact]
    public async Task A_missing_file_is_404()
    {
        await using var server = await StandInServer.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("resource/file/Nothing.json")).StatusCode);
    }

    // Sent on a raw socket, since HttpClient would tidy the dot segments away before they left.
    [Theory]
    [InlineData("/resource/../secret.txt")]
    [InlineData("/resource/file/../../secret.txt")]
    [InlineData("/resource/%2e%2e/secret.txt")]
    [InlineData("/resource/file/..%2F..%2Fsecret.txt")]
    [InlineData("/resource/file/..%5C..%5Csecret.txt")]
    [InlineData("/resource/..\\secret.txt")]
    [InlineData("/resource//secret.txt")]
    [InlineData("/resource/standin.json")]
    public async Task Paths_never_leave_the_served_folder(string target)
    {
        // Declared before the server so that it is disposed after it; the folder must outlive the
        // server reading from it.
        using var content = new TempContent();
        await using var server = await StandInServer.StartAsync(new StandInOptions { ContentFolder = content.Root });

        var answer = await RawGetAsync(server.Port, target);

        Assert.DoesNotContain(TempContent.SecretText, answer);
        Assert.DoesNotContain("version_get", answer);
        // The raw answer begins with the status line, so the pattern is anchored there. Either
        // code will do, as a malformed target may be rejected before a file is looked for.
        Assert.Matches(@"^HTTP/1\.1 (400|404) ", answer);
    }

    /// <summary>
    /// The same rule without HTTP in between. The last two cases are a folder rather than a file,
    /// and an empty path.
    /// </summary>
    [Theory]
    [InlineData("file/ServerConfig.json", true)]
    [InlineData("file/cshotfix.lua.txt.sig", true)]
    [InlineData("../standin.json", false)]
    [InlineData("file/../../secret.txt", false)]
    [InlineData("file/./ServerConfig.json", false)]
    [InlineData("file\\ServerConfig.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/win.ini", false)]
    [InlineData("file//ServerConfig.json", false)]
    [InlineData("file", false)]
    [InlineData("", false)]
    public void Resolves_only_files_inside_the_served_folder(string path, bool served)
    {
        using var content = new TempContent();
        var folder = new ContentFolder(content.Root, "http://127.0.0.1:1/");

        Assert.Equal(served, folder.TryResolve(path, out var full));
        if (served)
        {
            // The separator at the end matters: without it, a sibling folder whose name merely
            // begins with "resource" would pass.
            Assert.StartsWith(Path.Combine(content.Root, "resource") + Path.DirectorySeparatorChar, full);
        }
    }

    private static async Task<string> RawGetAsync(int port, string target)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, port);
        var stream = socket.GetStream();
        // The target goes out untouched. Connection: close makes the server end the stream after
        // its answer; without it the read to the end below would wait on a connection kept open.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
