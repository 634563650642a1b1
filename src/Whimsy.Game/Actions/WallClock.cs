using Whimsy.Engine.Scene;

namespace Whimsy.Game.Actions;

/// <summary>Waits of actions that run on wall-clock time (the engine's time provider), not on game time.</summary>
internal static class WallClock
{
    /// <summary>
    /// Runs <paramref name="then"/> after <paramref name="milliseconds"/>, unless <paramref name="owner"/>
    /// is destroyed first (the wait ends with it and nothing runs); a failure is logged against the owner.
    /// </summary>
    public static void After(Component owner, double milliseconds, Action then)
    {
        var destroyed = owner.DestroyToken;
        if (destroyed.IsCancellationRequested) return;
        _ = Run();

        async Task Run()
        {
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(milliseconds), owner.Engine.TimeProvider, destroyed);
            }
            catch (OperationCanceledException) when (destroyed.IsCancellationRequested)
            {
                return;
            }
            try
            {
                then();
            }
            catch (Exception e)
            {
                owner.Engine.Log.LogException(e, $"{owner.GetType().Name} on {owner.SceneObject.Path}");
            }
        }
    }
}
