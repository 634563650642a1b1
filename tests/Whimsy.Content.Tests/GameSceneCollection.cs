namespace Whimsy.Content.Tests;

/// <summary>
/// Tests that run the real game scene: its managers publish themselves in static fields (the live
/// scene manager, the text table), so two game scenes at once would see each other's. These run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
