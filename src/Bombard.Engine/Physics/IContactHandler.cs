namespace Bombard.Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when their object starts touching another collider. Called on
/// the main thread after the physics step, once per pair of bodies, and not again until they have separated.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(in Contact contact);
}
