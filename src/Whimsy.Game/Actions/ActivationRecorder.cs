using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Actions;

/// <summary>
/// Keeps its object's shown state in the save store under <see cref="BehaviourWithID.ID"/>;
/// <see cref="PairGos"/> always follow it and <see cref="AdverseGos"/> always take the opposite.
/// </summary>
public class ActivationRecorder : BehaviourWithID
{
    /// <summary>The state when nothing is saved.</summary>
    public bool DefaultActivation;

    /// <summary>Objects that take the same state.</summary>
    public SceneObject[] PairGos = [];

    /// <summary>Objects that take the opposite state.</summary>
    public SceneObject[] AdverseGos = [];

    [Inject] internal SaveHandler? _sh;

    /// <summary>Re-applies the saved state (or the default).</summary>
    public virtual void CheckActivation() => Show(Store().GetValueOrDefault(ID, DefaultActivation));

    /// <summary>Saves <paramref name="active"/> (in memory until the next flush) and applies it.</summary>
    public virtual void SetActive(bool active)
    {
        Store().SetValue(ID ?? throw new InvalidOperationException($"The activation recorder on {SceneObject.Path} has no ID."), active, SaveImmediately: false);
        Show(active);
    }

    /// <summary>Own object first, then the pairs, then the opposites.</summary>
    protected void Show(bool active)
    {
        SceneObject.SetActive(active);
        foreach (var go in PairGos) go?.SetActive(active);
        foreach (var go in AdverseGos) go?.SetActive(!active);
    }

    private SaveHandler Store() => _sh ?? throw new InvalidOperationException($"The activation recorder on {SceneObject.Path} has no save store; it was not injected.");
}
