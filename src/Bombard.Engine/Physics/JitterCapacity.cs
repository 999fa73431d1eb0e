using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Bombard.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter's own pools and per-body sets. Jitter starts a body's contact set and connection
/// list empty and its arbiter and island pools empty, and grows them inside its step as a collapse brings bodies
/// together: garbage mid-collapse. Making the room when a body or the world is made moves that to the load.
/// Capacity never changes the order a set or list is walked in, so the simulation is the same to the bit.
/// </summary>
internal static class JitterCapacity
{
    /// <summary>Contacts and connections a body has room for from the start (a block in a stack touches about six).</summary>
    public const int PerBody = 8;

    /// <summary>Arbiters and islands ready in the world's pools (a large stage's collapse peaks near these).</summary>
    public const int Arbiters = 1024, Islands = 256;

    /// <summary>Bodies each pooled island has room for.</summary>
    public const int PerIsland = 16;

    private static bool _unavailable;

    /// <summary>False when this Jitter build does not have the fields (a new version): nothing is made ahead then.</summary>
    public static bool Available => !_unavailable;

    public static void ForBody(JBody body)
    {
        if (_unavailable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(PerBody);
            var connections = ConnectionsOf(body);
            if (connections.Capacity < PerBody) connections.Capacity = PerBody;
        }
        catch (MissingFieldException)
        {
            _unavailable = true;
        }
    }

    public static void ForWorld(JWorld world)
    {
        if (_unavailable) return;
        try
        {
            var arbiters = ArbiterPoolOf(world);
            for (int i = 0; i < Arbiters; i++) arbiters.Push(new Arbiter());
            var islands = IslandPoolOf(world);
            for (int i = 0; i < Islands; i++)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(PerIsland);
                islands.Push(island);
            }
        }
        catch (MissingFieldException)
        {
            _unavailable = true;
        }
    }

    /// <summary>How many contacts the body has room for without growing (tests read it).</summary>
    internal static int ContactRoom(JBody body) => ContactsOf(body).EnsureCapacity(0);

    internal static int PooledArbiters(JWorld world) => ArbiterPoolOf(world).Count;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);
}
