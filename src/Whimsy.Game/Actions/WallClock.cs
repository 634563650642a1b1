using Whimsy.Engine.Scene;

namespace Whimsy.Game.Actions;

/// <summary>Waits of actions that run on wall-clock time (the engine's time provider), not on game time.</summary>
internal static class WallClock
{
    /// <summary>Runs <paramref name="then"/> after <paramref name="milliseconds"/>; a failure is logged against <paramref name="owner"/>.</summary>
    public static void After(Component owner, double milliseconds, Action then)
    {
        _ = Run();

        async Task Run()
        {
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(milliseconds), owner.Engine.TimeProvider);
                then();
            }
            catch (Exception e)
            {
                owner.Engine.Log.LogException(e, $"{owner.GetType().Name} on {owner.SceneObject.Path}");
            }
        }
    }
}
