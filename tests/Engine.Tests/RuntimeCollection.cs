namespace Engine.Tests;

/// <summary>Tests that run an engine runtime share the one current runtime, so they run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
