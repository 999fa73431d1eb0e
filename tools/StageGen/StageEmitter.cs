/*
 * Converts blocks into a JSON stage: Stage makes the root and BlockObject adds one child per block
 * with mesh, collider, rigid body and an EnemyControl component. The block's kind then decides
 * which extras are hung below it: streaks and hidden shards for glass, markings for bombs, cracks
 * for stone. Those children use the block's local space, so they turn with its yaw. A block's
 * position in the list feeds its name, its warm colour and its crack angles, so reordering the
 * list changes the look but not the physics.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static StageGen.Json;

namespace StageGen;

/// <summary>
/// Turns a list of blocks into a stage template. Each kind carries a shape cue besides its colour: glass is a
/// translucent pane with a bright highlight, bombs are dark red barrels with a yellow band and a fuse, shattering
/// blocks are stone grey with dark cracks, plain blocks are solid warm colours.
/// </summary>
public static class StageEmitter
{
    private static readonly int[][] Warm =
    [
        [244, 137, 58], [250, 199, 72], [232, 92, 78], [255, 168, 110], [214, 128, 72], [247, 226, 120], [236, 116, 140],
    ];

    /// <summary>Density per kind: stone is heavy, glass light, so a hit reads differently on each.</summary>
    private static float Density(Kind k) => k switch
    {
        Kind.Glass => 0.6f,
        Kind.Bomb => 0.9f,
        Kind.Stone => 1.6f,
        _ => 1.0f,
    };

    /// <summary>
    /// Blocks are placed by their own centres under a root at the origin. One force and one radius
    /// serve all bombs of the stage, and an empty list gives a bare root.
    /// </summary>
    public static JsonObject Stage(string name, IReadOnlyList<Block> blocks, float boomForce, float boomRadius)
    {
        var root = Obj(name, Vector3.Zero);
        for (int i = 0; i < blocks.Count; i++) root.Child(BlockObject(blocks[i], i, boomForce, boomRadius));
        return root;
    }

    private static JsonObject BlockObject(Block b, int index, float boomForce, float boomRadius)
    {
        var o = Obj("b" + index, b.Centre, new Vector3(0, b.YawDegrees, 0), b.Kind == Kind.Stone ? "Exploder" : "Cube");
        // A barrel is a cylinder with Size.X as its diameter, so Size.Z plays no part: 1 wide and
        // 1 high gives 0.785, and a mass of about 0.71 at bomb density.
        float volume = b.Barrel ? MathF.PI * b.Size.X * b.Size.X / 4f * b.Size.Y : b.Size.X * b.Size.Y * b.Size.Z;
        // The floor keeps thin blocks from becoming almost weightless: a 0.6 by 0.6 by 0.1 pane
        // works out at about 0.02 and is raised to 0.15.
        float mass = MathF.Max(0.15f, volume * Density(b.Kind));
        // Barrel, not Kind, selects mesh and collider, and the two must agree in size: the
        // collider takes a radius, hence half of Size.X.
        if (b.Barrel)
        {
            o.With(Comp("MeshRenderer", ("Mesh", "Cylinder"), ("Size", Vec(b.Size)), ("Color", Rgba(150, 24, 28))));
            o.With(Comp("CylinderCollider", ("Height", R(b.Size.Y)), ("Radius", R(b.Size.X / 2f))));
        }
        else
        {
            o.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(b.Size)), ("Color", ColourOf(b, index)),
                ("Transparent", b.Kind == Kind.Glass)));
            o.With(Comp("BoxCollider", ("Size", Vec(b.Size))));
        }
        o.With(Comp("RigidBody", ("Mass", R(mass)), ("Friction", b.Kind == Kind.Glass ? 0.45f : 0.7f), ("Restitution", 0.02f)));
        var enemy = Comp("EnemyControl", ("colliderType", b.Kind switch
        {
            Kind.Glass => "BoLi",
            Kind.Bomb => "Boom",
            Kind.Stone => "Exploder",
            _ => "PuTong",
        }));
        // Only bombs carry these two keys; other kinds have no blast values in their data.
        if (b.Kind == Kind.Bomb)
        {
            enemy["BoomForce"] = R(boomForce);
            enemy["ForceDictance"] = R(boomRadius);
        }
        o.With(enemy);

        // Plain blocks match no case and get no children. The decorations have a renderer but no
        // collider or body, so they leave mass and contacts alone.
        switch (b.Kind)
        {
            case Kind.Glass:
                GlassDeco(o, b.Size);
                Shards(o, b.Size);
                break;
            case Kind.Bomb:
                BombDeco(o, b.Size);
                break;
            case Kind.Stone:
                Cracks(o, b.Size, index);
                break;
        }
        return o;
    }

    private static JsonArray ColourOf(Block b, int index) => b.Kind switch
    {
        Kind.Glass => Rgba(150, 215, 250, 120),
        Kind.Stone => Rgba(138, 140, 150),
        _ => Rgba(Warm[index * 5 % Warm.Length][0], Warm[index * 5 % Warm.Length][1], Warm[index * 5 % Warm.Length][2]),
    };

    private static JsonObject Deco(string name, Vector3 pos, Vector3 size, JsonArray colour, float rollDegrees = 0f, bool transparent = false,
        string mesh = "Box")
    {
        var d = Obj(name, pos, new Vector3(0, 0, rollDegrees));
        d.With(Comp("MeshRenderer", ("Mesh", mesh), ("Size", Vec(size)), ("Color", colour), ("Transparent", transparent)));
        return d;
    }

    /// <summary>Two diagonal bright streaks on the face towards the cannon.</summary>
    private static void GlassDeco(JsonObject o, Vector3 s)
    {
        // The front face is at minus half the depth. A streak 0.01 thick, centred 0.006 out,
        // leaves its back 0.001 clear of the glass, which avoids flickering between coplanar
        // faces.
        float z = -s.Z / 2f - 0.006f;
        float len = MathF.Min(s.X, s.Y) * 0.9f;
        o.Child(Deco("deco_shine", new Vector3(-s.X * 0.12f, s.Y * 0.08f, z), new Vector3(len, 0.07f, 0.01f), Rgba(255, 255, 255, 210), 45f, true));
        o.Child(Deco("deco_shine2", new Vector3(s.X * 0.12f, -s.Y * 0.1f, z), new Vector3(len * 0.5f, 0.04f, 0.01f), Rgba(255, 255, 255, 170), 45f, true));
    }

    /// <summary>The prepared pieces that replace a glass block when it breaks: a grid of smaller panes, hidden until then.</summary>
    private static void Shards(JsonObject o, Vector3 s)
    {
        // Counts aim at pieces about 0.45 wide and high and 0.6 deep, at most 3 by 3 by 2. A 1.2
        // by 1.2 by 0.2 pane gives 3, 3 and, as 0.33 rounds to 0 and is clamped, 1: nine shards.
        // Without the lower limit the divisions below would fail.
        int nx = Math.Clamp((int)MathF.Round(s.X / 0.45f), 1, 3);
        int ny = Math.Clamp((int)MathF.Round(s.Y / 0.45f), 1, 3);
        int nz = Math.Clamp((int)MathF.Round(s.Z / 0.6f), 1, 2);
        // Small blocks still break into at least four pieces, by splitting width and height rather
        // than depth.
        if (nx * ny * nz < 4) { nx = Math.Max(nx, 2); ny = Math.Max(ny, 2); }
        var piece = new Vector3(s.X / nx, s.Y / ny, s.Z / nz);
        int n = 0;
        for (int ix = 0; ix < nx; ix++)
        for (int iy = 0; iy < ny; iy++)
        for (int iz = 0; iz < nz; iz++)
        {
            // Takes the middle of each grid cell, measured from the block's centre: three cells
            // over 1.2 give -0.4, 0 and 0.4.
            var centre = new Vector3(-s.X / 2f + piece.X * (ix + 0.5f), -s.Y / 2f + piece.Y * (iy + 0.5f), -s.Z / 2f + piece.Z * (iz + 0.5f));
            var size = piece * 0.86f;
            // Gives a repeatable scatter from -15 to 14 degrees: -15, -8, -1, 6 and so on. As 37
            // and 30 share no factor, no two shards of a block have the same tilt.
            float tilt = (n * 37 % 30) - 15;
            var shard = Obj("shard" + n++, centre, new Vector3(0, 0, tilt), active: false);
            shard.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(size)), ("Color", Rgba(175, 228, 255, 150)), ("Transparent", true)));
            shard.With(Comp("BoxCollider", ("Size", Vec(size))));
            // The 0.6 matches the glass value in Density, so keep both in step. The 0.05 floor
            // takes over for small shards.
            shard.With(Comp("RigidBody", ("Mass", R(MathF.Max(0.05f, size.X * size.Y * size.Z * 0.6f))), ("Friction", 0.5f)));
            shard.With(Comp("BrokenElem", ("startVisible", false)));
            o.Child(shard);
        }
    }

    /// <summary>A yellow band round the barrel, a white cross on its front and a black fuse on top.</summary>
    private static void BombDeco(JsonObject o, Vector3 s)
    {
        float r = s.X / 2f;
        o.Child(Deco("deco_band", Vector3.Zero, new Vector3(s.X + 0.04f, 0.16f, s.Z + 0.04f), Rgba(252, 206, 40), mesh: "Cylinder"));
        // The bars are 0.02 thick and centred 0.01 out, so they just touch the barrel's front.
        // This one and the next differ only in the sign of the roll, which makes the cross.
        o.Child(Deco("deco_mark", new Vector3(0, s.Y * 0.28f, -r - 0.01f), new Vector3(r * 0.9f, 0.08f, 0.02f), Rgba(250, 250, 250), 45f));
        o.Child(Deco("deco_mark2", new Vector3(0, s.Y * 0.28f, -r - 0.01f), new Vector3(r * 0.9f, 0.08f, 0.02f), Rgba(250, 250, 250), -45f));
        o.Child(Deco("deco_fuse", new Vector3(0, s.Y / 2f + 0.1f, 0), new Vector3(0.08f, 0.2f, 0.08f), Rgba(30, 30, 30), mesh: "Cylinder"));
    }

    /// <summary>A jagged dark crack across the front face (and one on the top), different on each block.</summary>
    private static void Cracks(JsonObject o, Vector3 s, int index)
    {
        float z = -s.Z / 2f - 0.006f;
        // Returns a new array on each call, because a JsonNode can have only one parent.
        JsonArray dark() => Rgba(58, 58, 66);
        // The remainder is taken before the addition, so angles run from 35 to 74: index 1 gives
        // 58, index 2 gives 41. They repeat after 40 blocks.
        float a = 35f + index * 23 % 40;
        o.Child(Deco("deco_crack", new Vector3(-s.X * 0.15f, s.Y * 0.12f, z), new Vector3(s.X * 0.5f, 0.05f, 0.012f), dark(), a));
        o.Child(Deco("deco_crack2", new Vector3(s.X * 0.12f, -s.Y * 0.08f, z), new Vector3(s.X * 0.42f, 0.05f, 0.012f), dark(), -a));
        o.Child(Deco("deco_crack3", new Vector3(s.X * 0.05f, -s.Y * 0.32f, z), new Vector3(s.X * 0.25f, 0.04f, 0.012f), dark(), a * 0.5f));
        // Built without Deco, which can only roll about Z, since a crack lying on the top has to
        // turn about Y. Its yaw runs from 30 to 89 degrees.
        var top = Obj("deco_crack4", new Vector3(0, s.Y / 2f + 0.006f, 0), new Vector3(0, 30f + index * 17 % 60, 0));
        top.With(Comp("MeshRenderer", ("Mesh", "Box"), ("Size", Vec(s.X * 0.6f, 0.012f, 0.05f)), ("Color", dark()), ("Transparent", false)));
        o.Child(top);
    }
}
