using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>
/// A counter of distinct integer keys (steps done) with a threshold. The checked keys are one
/// saved set under the checkpoint's identifier; they are read once and cached. Completion is
/// announced once per crossing of the threshold.
/// </summary>
public class Checkpoint : Condition
{
    /// <summary>A key was newly checked.</summary>
    public sealed record ChickpointCheckAction(Checkpoint cp, int Key);

    /// <summary>The number of checked keys has just become the threshold.</summary>
    public sealed record ChickpointCompleteAction(Checkpoint cp);

    /// <summary>Distinct keys needed for completion.</summary>
    public int CompleteCheckCount;

    /// <summary>Cache of the checked keys; null until first use.</summary>
    public HashSet<int>? checkSet;

    /// <summary>The checked keys, read from the save store on first use.</summary>
    public HashSet<int> CheckedSet => checkSet ??= Store().GetValueOrDefault(ID, new HashSet<int>());

    /// <summary>How many keys are checked.</summary>
    public int CurrentCheckCount => CheckedSet.Count;

    /// <inheritdoc />
    public override bool IsComplete => CurrentCheckCount >= CompleteCheckCount;

    /// <summary>Checks <paramref name="key"/>: saved (not flushed) and announced; completion announced when the threshold is reached exactly.</summary>
    public virtual void Check(int key)
    {
        var set = CheckedSet;
        if (!set.Add(key)) return;
        Save(set);
        var bus = Bus();
        bus.Publish(new ChickpointCheckAction(this, key));
        if (CurrentCheckCount == CompleteCheckCount) bus.Publish(new ChickpointCompleteAction(this));
    }

    /// <summary>Checks the next free key: 0, or one above the largest.</summary>
    public virtual void Check() => Check(CheckedSet.Count == 0 ? 0 : CheckedSet.Max() + 1);

    /// <summary>Whether <paramref name="key"/> is checked.</summary>
    public bool IsCheck(int key) => CheckedSet.Contains(key);

    /// <summary>Unchecks <paramref name="key"/> (saved, not announced).</summary>
    public virtual void UnCheck(int key)
    {
        var set = CheckedSet;
        if (set.Remove(key)) Save(set);
    }

    /// <summary>Unchecks the largest key, if any.</summary>
    public virtual void UnCheck()
    {
        if (CheckedSet.Count > 0) UnCheck(CheckedSet.Max());
    }

    private void Save(HashSet<int> set) => Store().SetValue(ID ?? throw new InvalidOperationException($"The checkpoint {AssetPath} has no ID."), set, SaveImmediately: false);

    private static Data.SaveHandler Store()
        => ReferenceHandler.SaveHandler ?? throw new InvalidOperationException("Checkpoints are read while the game runs, after start-up; the save store is not ready yet.");

    // Data assets are not injected and may be shared: they reach the bus of the engine that is running.
    private static Whimsy.Engine.Messaging.MessageBus Bus()
        => Whimsy.Engine.GameEngine.Current?.Bus ?? throw new InvalidOperationException("Checkpoints announce while an engine runs (a step, or inside engine.MakeCurrent()).");
}
