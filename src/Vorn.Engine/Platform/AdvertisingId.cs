namespace Vorn.Engine;

/// <summary>The device's advertising identifier.</summary>
public interface IAdvertisingId
{
    /// <summary>Asks for the identifier. Returns false when the request cannot be made; otherwise the
    /// callback gets (id, tracking enabled, error text), the error text empty on success.</summary>
    bool Request(Action<string, bool, string> answer);
}

/// <summary>A desktop has no advertising identifier: every request is answered at once with an error text.</summary>
public sealed class DesktopAdvertisingId : IAdvertisingId
{
    public const string NotAvailable = "advertising identifier not available on this platform";

    public bool Request(Action<string, bool, string> answer)
    {
        answer("", false, NotAvailable);
        return true;
    }
}

/// <summary>Answers on the main thread after <see cref="DelayFrames"/> frames with the configured id or error.</summary>
public sealed class FakeAdvertisingId : IAdvertisingId
{
    public bool CanRequest { get; set; } = true;
    public string Id { get; set; } = "00000000-0000-4000-8000-000000000000";
    public string Error { get; set; } = "";
    public bool TrackingEnabled { get; set; } = true;
    public int DelayFrames { get; set; }
    public int Requests { get; private set; }

    public bool Request(Action<string, bool, string> answer)
    {
        if (!CanRequest) return false;
        Requests++;
        string id = Id, error = Error;
        bool tracking = TrackingEnabled;
        int frames = DelayFrames;
        void Deliver()
        {
            if (frames-- > 0) GameLoop.Post(Deliver);
            else answer(error.Length == 0 ? id : "", tracking, error);
        }
        GameLoop.Post(Deliver);
        return true;
    }
}
