namespace Vorn.Engine;

/// <summary>Work a routine can wait on by yielding it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
