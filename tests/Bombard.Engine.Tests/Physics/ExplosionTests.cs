using System.Numerics;
using Bombard.Engine.Physics;

namespace Bombard.Engine.Tests.Physics;

public class ExplosionTests
{
    public static TheoryData<Vector3, float, float, Vector3> Pushes => new()
    {
        // body, radius, upwards modifier, expected push for force 10 from the origin
        { new Vector3(3, 0, 0), 0f, 0f, new Vector3(10, 0, 0) },        // radius 0: full strength at any distance
        { new Vector3(0, 0, 500), 0f, 0f, new Vector3(0, 0, 10) },
        { new Vector3(2, 0, 0), 4f, 0f, new Vector3(5, 0, 0) },         // half way: half strength
        { new Vector3(3, 0, 0), 4f, 0f, new Vector3(2.5f, 0, 0) },      // linear fall-off
        { new Vector3(4, 0, 0), 4f, 0f, Vector3.Zero },                 // at the radius: nothing
        { new Vector3(9, 0, 0), 4f, 0f, Vector3.Zero },                 // beyond it: nothing
        // the centre is lowered by the modifier: the push tilts upwards, strength still from the true centre
        { new Vector3(1, 0, 0), 0f, 1f, new Vector3(10 / MathF.Sqrt(2), 10 / MathF.Sqrt(2), 0) },
        { new Vector3(2, 0, 0), 4f, 2f, new Vector3(5 / MathF.Sqrt(2), 5 / MathF.Sqrt(2), 0) },
        { Vector3.Zero, 0f, 0f, new Vector3(0, 10, 0) },                // at the centre: straight up
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Push_points_away_and_weakens_linearly(Vector3 body, float radius, float up, Vector3 expected)
    {
        var push = RigidBody.ExplosionPush(body, 10f, Vector3.Zero, radius, up);
        Assert.True(Vector3.Distance(expected, push) < 1e-4f, $"expected {expected}, got {push}");
    }

    [Theory]
    [InlineData(false, 2.5f)]   // an impulse: 10 / 4 kg
    [InlineData(true, 10f)]     // a velocity change ignores the mass
    public void Explosion_on_a_body_is_an_impulse_or_a_velocity_change(bool velocityChange, float expectedSpeed)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var box = s.Box("b", new Vector3(5, 0, 0), mass: 4f);
        box.GetComponent<RigidBody>()!.AddExplosionForce(10f, Vector3.Zero, 0f, 0f, velocityChange);
        var v = box.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(expectedSpeed, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
    }

    [Fact]
    public void Bad_numbers_push_nothing()
    {
        Assert.Equal(Vector3.Zero, RigidBody.ExplosionPush(Vector3.One, float.NaN, Vector3.Zero, 1f, 0f));
        Assert.Equal(Vector3.Zero, RigidBody.ExplosionPush(Vector3.One, 1f, new Vector3(float.PositiveInfinity), 1f, 0f));
    }
}
