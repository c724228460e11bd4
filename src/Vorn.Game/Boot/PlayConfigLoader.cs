using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>The redemption-code list of the resource file server, as key and value; fetched at most once per process.</summary>
public sealed class PlayConfigLoader : SingletonBase<PlayConfigLoader>
{
    public const string FILE_NAME = "RedemptionCode.json";

    [Serializable]
    public class PlayConfigList
    {
        public string key = "";
        public string val = "";
    }

    [Serializable]
    public class PlayConfigData
    {
        public List<PlayConfigList> datas = [];
    }

    public Dictionary<string, string> PlayConfigListDic = new(StringComparer.Ordinal);

    public bool LoadFinish;

    public static Routine Load() => This.StartRoutine(This.LoadConfig());

    /// <summary>Sends the list's GET ahead when <see cref="Load"/> will ask for it: none read yet.</summary>
    public static void SendAhead()
    {
        if (Existing is not { PlayConfigListDic.Count: > 0 })
            BootFiles.SendAhead(FILE_NAME);
    }

    private IEnumerator LoadConfig()
    {
        if (PlayConfigListDic.Count > 0)
            yield break;
        yield return BootFiles.Fetch(FILE_NAME, OnConfig);
    }

    private void OnConfig(string text)
    {
        var data = BootFiles.Parse<PlayConfigData>(FILE_NAME, text);
        if (data == null)
            return;
        foreach (var entry in data.datas)
            PlayConfigListDic.TryAdd(entry.key ?? "", entry.val ?? "");
        LoadFinish = true;
    }
}
