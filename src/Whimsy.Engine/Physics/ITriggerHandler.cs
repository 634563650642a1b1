namespace Whimsy.Engine.Physics;

/// <summary>A component told about contacts of the trigger areas on its object.</summary>
public interface ITriggerHandler
{
    /// <summary>An area of this object started to overlap <paramref name="other"/>.</summary>
    void OnTriggerEnter2D(TriggerArea other);

    /// <summary>An area of this object stopped overlapping <paramref name="other"/>.</summary>
    void OnTriggerExit2D(TriggerArea other);
}
