namespace Vorn.Engine;

/// <summary>A JSON text that is malformed or does not fit the record it is read into.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message) : base(message) { }
    public JsonFormatException(string message, Exception inner) : base(message, inner) { }
}
