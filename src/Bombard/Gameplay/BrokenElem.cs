using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>One prepared piece of a glass block: hidden and frozen while the pane is whole, falling once it breaks.</summary>
public sealed class BrokenElem : Component
{
    /// <summary>Whether the piece shows while the glass block is whole.</summary>
    public bool startVisible;

    public RigidBody? body;

    /// <summary>Seconds a released piece stays (as short as the stone's shards: a collapse keeps fewer bodies).</summary>
    public const float Lifetime = 2f;

    // The piece may be released before its own creation runs (activation is queued during a physics step);
    // creation must then not freeze it again.
    private bool _released;

    /// <summary>The piece has been let go (its pane broke).</summary>
    public bool Released => _released;

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = !_released;
    }

    /// <summary>
    /// Called by the glass block when it is created: makes the piece's body now, with the stage, and hides the
    /// piece unless it is meant to show. A hidden piece's body waits parked, so a pane breaking mid-collapse
    /// wakes its pieces' bodies instead of making them.
    /// </summary>
    public new void OnStart()
    {
        if (!Owner.ActiveSelf) Owner.SetActive(true);
        if (!startVisible) Owner.SetActive(false);
    }

    /// <summary>Shows the piece, lets it fall, and removes it two seconds later.</summary>
    public void Activate()
    {
        _released = true;
        Owner.SetActive(true);
        body ??= GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = false;
        Owner.World?.Destroy(Owner, Lifetime);
    }
}
