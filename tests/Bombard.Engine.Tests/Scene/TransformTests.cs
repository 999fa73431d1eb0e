/*
 * Checks that the world-space values of a Transform agree with its local values and its parent's.
 * One test compares directions and position with the world matrix and known numbers; the other
 * changes a parent after the child's position was read. Near does the comparing, since float
 * results are off by rounding.
 */
using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Scene;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_under_a_turned_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var m = child.Transform.WorldMatrix;
        Near(Vector3.TransformNormal(Vector3.UnitZ, m), child.Transform.Forward);
        Near(Vector3.TransformNormal(Vector3.UnitY, m), child.Transform.Up);
        // The quarter turn about Y takes the child's (0, 0, 1) to (1, 0, 0); adding the parent's
        // (1, 2, 3) gives (2, 2, 3).
        Near(new Vector3(2, 2, 3), child.Transform.Position);

        // Setting the world rotation back must give the same local rotation.
        var world = child.Transform.Rotation;
        child.Transform.Rotation = world;
        // Turned vectors are compared, as a quaternion and its negative stand for the same
        // rotation.
        Near(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            Vector3.Transform(Vector3.UnitZ, child.Transform.LocalRotation));
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_position_of_its_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // This read fills the cache, so a stale value would show after the parent changes.
        Near(new Vector3(0, 1, 0), child.Transform.Position);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        // Scale comes before the move: (0, 1, 0) times 2, plus (5, 0, 0).
        Near(new Vector3(5, 2, 0), child.Transform.Position);
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(5, 2, 0), child.Transform.Position);
    }
}
