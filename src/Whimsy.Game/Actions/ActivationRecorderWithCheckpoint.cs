using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>A recorder whose state is its checkpoint's completion (inverted with <see cref="Invert"/>); setting it saves nothing.</summary>
public sealed class ActivationRecorderWithCheckpoint : ActivationRecorder
{
    /// <summary>The checkpoint whose completion decides the state.</summary>
    public Checkpoint? checkpoint;

    /// <summary>Shown while the checkpoint is not complete.</summary>
    public bool Invert;

    /// <inheritdoc />
    public override void CheckActivation()
    {
        var cp = checkpoint ?? throw new InvalidOperationException($"The recorder on {SceneObject.Path} has no checkpoint.");
        Show(cp.IsComplete ^ Invert);
    }

    /// <inheritdoc />
    public override void SetActive(bool active) => Show(active);
}
