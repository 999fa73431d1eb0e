using System.Numerics;
using Bombard.Engine.Physics;

namespace Bombard.Engine.Tests.Physics;

public class JitterCapacityTests
{
    // Reaches into Jitter's own fields: a Jitter update that renames them turns the room-making off, and this says so.
    [Fact]
    public void Bodies_and_the_world_get_their_room_ahead()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 2, 0));
        s.Host.Step();

        Assert.True(JitterCapacity.Available);
        var body = box.GetComponent<RigidBody>()!.Link!.Body;
        Assert.True(JitterCapacity.ContactRoom(body) >= JitterCapacity.PerBody);
        Assert.True(JitterCapacity.PooledArbiters(s.Physics.JitterWorld) >= JitterCapacity.Arbiters - 8);
    }
}
