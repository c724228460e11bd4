/// <summary>The master data's lines to the engine log.</summary>
internal static class MasterLog
{
    public static Action<string> ErrorSink { get; set; } = line => Console.Error.WriteLine(line);

    public static Action<string> InfoSink { get; set; } = line => Console.Out.WriteLine(line);

    public static void Error(string line) => ErrorSink(line);

    public static void Info(string line) => InfoSink(line);
}
