/*
 * Builds a small demo scene under one root object, which it returns, and makes sure the world has
 * a renderer that can draw its boxes.
 */
using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Hosting;

/// <summary>A sky, the ground, a platform and a few blocks: what the window shows before the game's own scene.</summary>
public static class PlaceholderScene
{
    public static SceneObject Build(World world)
    {
        // Each renderer draws all the world's boxes, so a second Build must not add another.
        if (world.GetSystem<PlaceholderRenderer>() is null) world.AddSystem(new PlaceholderRenderer());
        var root = world.CreateObject("Placeholder");
        Box(world, root, "Ground", new Vector3(0, -9, 20), new Vector3(80, 1, 80), new Vector4(0.45f, 0.7f, 0.35f, 1));
        Box(world, root, "Platform", new Vector3(0, -0.5f, 18), new Vector3(8, 1, 6), new Vector4(0.6f, 0.55f, 0.5f, 1));
        Vector4[] warm = [new(0.95f, 0.45f, 0.3f, 1), new(0.98f, 0.75f, 0.3f, 1), new(0.4f, 0.65f, 0.95f, 1), new(0.6f, 0.85f, 0.45f, 1)];
        int n = 0;
        // Stacks 4, 3, 2 and 1 blocks, ten in all, each row shifted half a block: row 0 spans x
        // -1.5 to 1.5, and row 3 is one block at x 0, y 3.5.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4 - row; col++)
                Box(world, root, $"Block{++n}", new Vector3(-1.5f + col + row * 0.5f, 0.5f + row, 18), new Vector3(0.95f), warm[(row + col) % warm.Length]);
        Box(world, root, "Cannon", new Vector3(0, -0.6f, -6.5f), new Vector3(0.8f, 0.8f, 1.6f), new Vector4(0.25f, 0.25f, 0.3f, 1));
        return root;
    }

    private static void Box(World world, SceneObject root, string name, Vector3 position, Vector3 size, Vector4 color)
    {
        // Created under root, so the position is relative to it.
        var o = world.CreateObject(name, root);
        o.Transform.LocalPosition = position;
        var b = o.AddComponent<PlaceholderBox>();
        b.Size = size;
        b.Color = color;
    }
}
