namespace Bombard.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when a collider enters a trigger volume. Both sides hear it: the
/// trigger's object gets the entering collider, the entering object gets the trigger. Called after the physics step.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
