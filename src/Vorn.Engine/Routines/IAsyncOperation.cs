namespace Vorn.Engine;

public interface IAsyncOperation { bool IsDone { get; } }
