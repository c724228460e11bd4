namespace Tools.Tests.StandIn;

/// <summary>A copy of the stand-in's default content in a temporary folder, with a file beside the served folder that must never be served.</summary>
internal sealed class TempContent : IDisposable
{
    public const string SecretText = "NOT-FOR-THE-WIRE";

    public TempContent()
    {
        Root = Directory.CreateTempSubdirectory("standin-content-").FullName;
        var source = Path.Combine(AppContext.BaseDirectory, "standin", "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(Root, "secret.txt"), SecretText);
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
