namespace Desktop.Tests;

/// <summary>Tests that open windows take turns: they share one display and a software renderer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
