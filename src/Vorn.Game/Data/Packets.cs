namespace Applet;

/// <summary>Base of every API request record; the subclass constructor names the API.</summary>
[Serializable]
public abstract class RequestPacket
{
    // Not public, so the record's JSON carries only the subclass's fields.
    protected string m_apiname = "";

    protected RequestPacket(string apiName) => m_apiname = apiName;

    public string GetAPIName() => m_apiname;

    /// <summary>Whether the transport may send this request; a request whose name comes from outside can refuse.</summary>
    public virtual bool IsSendable() => true;
}

/// <summary>Base of every API reply record: the session id and body key every successful reply carries.</summary>
[Serializable]
public class ResponsePacket
{
    public string session_id = "";
    public string encryption_key = "";

    /// <summary>Whether this reply's <see cref="encryption_key"/> may replace the body key.</summary>
    public virtual bool IsEncryptionKeyUpdate() => true;

    /// <summary>A step that runs after the reply has been applied, before the caller's callback.</summary>
    public virtual void PostProcess()
    {
    }
}

/// <summary>The user model as the transport sees it: every successful reply is applied to it once it exists.</summary>
public interface IUserModelUpdate
{
    bool Exists { get; }

    /// <summary>Applies a reply's JSON (its user-data members) to the user model in place.</summary>
    void FromJsonOverwrite(string json);
}

/// <summary>Until the user model is built there is nothing to update.</summary>
public sealed class NoUserModel : IUserModelUpdate
{
    public bool Exists => false;

    public void FromJsonOverwrite(string json)
    {
    }
}
