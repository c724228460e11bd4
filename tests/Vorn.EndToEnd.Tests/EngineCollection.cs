namespace Vorn.EndToEnd.Tests;

/// <summary>Tests that share the engine's process-wide state run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
