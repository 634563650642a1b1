using Whimsy.Engine.Scene;

namespace Whimsy.Game.Actions;

/// <summary>Sets objects to a state, waits a wall-clock time, then sets the opposite; the shape of the two temporary actions.</summary>
internal static class TemporaryActivation
{
    public static void Run(Component owner, SceneObject[] gos, int delayMs, bool first, Action finished)
    {
        if (delayMs < 0) throw new InvalidOperationException($"{owner.SceneObject.Path}: InactiveDelay must be 0 or more.");
        foreach (var go in gos) go?.SetActive(first);
        if (delayMs == 0)
        {
            Finish();
            return;
        }
        WallClock.After(owner, delayMs, Finish);

        void Finish()
        {
            foreach (var go in gos)
                if (go is { IsDestroyed: false }) go.SetActive(!first);
            finished();
        }
    }
}
