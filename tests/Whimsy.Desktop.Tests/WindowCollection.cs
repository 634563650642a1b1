namespace Whimsy.Desktop.Tests;

/// <summary>
/// The tests that open game windows. Windows on one display overlap, so a click meant for one
/// would land on another: these run one at a time, after the other classes, which run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Game windows";
}
