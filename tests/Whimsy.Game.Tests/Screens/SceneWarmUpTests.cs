using Whimsy.Game.Screens;

namespace Whimsy.Game.Tests.Screens;

public sealed class SceneWarmUpTests
{
    // Started on a worker with nobody waiting for it, a warm-up that throws would fail unseen.
    [Fact]
    public void The_warm_up_reads_and_writes_every_kind_without_an_error() => SceneWarmUp.Run();
}
