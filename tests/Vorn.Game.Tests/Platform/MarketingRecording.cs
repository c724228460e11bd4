namespace Vorn.Game.Tests.Platform;

/// <summary>The marketing wrapper started with a token over the desktop's recorder.</summary>
internal static class MarketingRecording
{
    /// <summary>Starts it and returns the recorder, with the start-up's own calls cleared.</summary>
    public static MarketingRecorder Start()
    {
        var recorder = new MarketingRecorder();
        VornMarketing.Adapter = recorder;
        Vorn.MarketingConfig.SDK_TOKEN = "token";
        VornMarketing.Initialize();
        recorder.ClearCalls();
        return recorder;
    }
}
