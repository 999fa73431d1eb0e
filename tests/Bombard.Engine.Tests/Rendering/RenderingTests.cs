/*
 * Covers the rendering code that needs no window: mesh checks and normals, materials, view
 * culling, software renderer detection, template fields and the choice of main camera. The tests
 * that need a world build their own and reach its RenderSystem, either by asking for it or by
 * adding a renderer. Results are read from counters, flags and log lines rather than from pixels.
 * The material cache test is the one that writes to disk, in a temporary folder it removes
 * afterwards.
 */
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// Each row gives the indices, the vertex count and the exact message. The first row also has
    /// index 2 out of range for two vertices, yet expects the vertex message, so the vertex count
    /// has to be checked before the index range.
    /// </summary>
    public static TheoryData<int[], int, string> BadMeshes => new()
    {
        { new[] { 0, 1, 2 }, 2, "fewer than 3 vertices" },
        { new[] { 0, 1 }, 3, "indices must come in threes" },
        { new[] { 0, 1, 3 }, 3, "index 3 out of range" },
        { new[] { 0, -1, 2 }, 3, "index -1 out of range" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Mesh_data_that_cannot_be_drawn_is_refused_with_the_reason(int[] indices, int vertices, string problem)
    {
        var data = new MeshData { Indices = [.. indices] };
        // The points lie on one line, so the triangles have no area. The rows still expect count
        // and index messages, not one about shape.
        for (int i = 0; i < vertices; i++) data.Vertices.Add(new Vector3(i, 0, 0));
        Assert.False(data.IsValid(out var why));
        Assert.Equal(problem, why);
    }

    [Fact]
    public void Mesh_data_without_normals_gets_flat_face_normals()
    {
        // Two triangles share the edge between vertices 1 and 2. For the first, the edges (0, 0,
        // 1) and (1, 0, 0) have the cross product (0, 1, 0), so its face points up.
        var data = new MeshData
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(1, 0, 1)],
            Indices = [0, 1, 2, 2, 1, 3],
        };
        Assert.True(data.IsValid(out _));
        var (pos, nor, _, ind) = data.Build();
        // Four shared vertices become six, one per index, because a flat normal belongs to a face
        // and cannot be shared between faces. The indices then simply count from 0 to 5.
        Assert.Equal(6, pos.Length);
        Assert.All(nor, n => Assert.Equal(Vector3.UnitY, n));   // counter-clockwise seen from above
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, ind);
    }

    /// <summary>
    /// Covers full, minimal, cut off and null input. The last two must give null and a log line,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"colour":[10,20,30,128],"texture":"Models/Textures/glass","transparent":true}""", true)]
    [InlineData("""{"colour":[10,20,30]}""", true)]
    [InlineData("""{"colour":[10,20""", false)]
    [InlineData(null, false)]
    public void Materials_parse_or_are_logged_and_skipped(string? json, bool ok)
    {
        var log = new EngineLog();
        var m = Material.Parse(json, "m", log);
        Assert.Equal(ok, m is not null);
        // Good input must leave no log line containing "material", and bad input must leave at
        // least one.
        Assert.Equal(ok, log.Recent().All(l => !l.Contains("material", StringComparison.Ordinal)));
        // A colour with three numbers gets alpha 255, and a fourth number is taken as the alpha.
        if (m is not null) Assert.Equal(new Colour(10, 20, 30, json!.Contains("128", StringComparison.Ordinal) ? (byte)128 : (byte)255), m.Colour);
    }

    [Fact]
    public void A_material_path_is_loaded_once_per_world_and_a_missing_one_leaves_the_own_colour()
    {
        // The random name keeps runs at the same time from sharing or deleting each other's
        // folder.
        string root = Path.Combine(Path.GetTempPath(), $"bombard-materials-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "Models", "Materials"));
        File.WriteAllText(Path.Combine(root, "Models", "Materials", "glass.json"), """{"colour":[150,215,255,110],"transparent":true}""");
        try
        {
            var log = new EngineLog();
            var world = new World(new WorldOptions { Log = log, Assets = new AssetStore(root, log) });
            var a = (MeshRenderer)world.CreateObject("a").AddComponent(new MeshRenderer { MaterialPath = "Models/Materials/glass" });
            // Names the same file with the BuildRes prefix, which must resolve to the same
            // material colour as the path without it.
            var b = (MeshRenderer)world.CreateObject("b").AddComponent(new MeshRenderer { MaterialPath = "BuildRes/Models/Materials/glass" });
            var c = (MeshRenderer)world.CreateObject("c").AddComponent(new MeshRenderer { MaterialPath = "Models/Materials/none", Color = new Colour(1, 2, 3) });
            Assert.True(a.IsTransparent);
            // Compares references, not values: a second load in the same world has to hand back
            // the object the renderer already holds.
            Assert.Same(a.Material, Material.Load(world, "Models/Materials/glass"));
            Assert.Equal(a.EffectiveColour, b.EffectiveColour);
            Assert.Null(c.Material);
            Assert.Equal(new Colour(1, 2, 3), c.EffectiveColour);
            // The log line must name the path that failed, so the bad reference can be found.
            Assert.Contains(log.Recent(), l => l.Contains("Models/Materials/none", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Camera at the origin looking down +Z, 60 degrees high, aspect 1: at z = 10 the view spans about +-5.8.
    public static TheoryData<string, float, float, float, float, float, float, MeshShape, bool> CullCases => new()
    {
        { "ahead", 0, 0, 10, 1, 1, 1, MeshShape.Box, true },
        { "behind the camera", 0, 0, -10, 1, 1, 1, MeshShape.Box, false },
        { "far to the right", 40, 0, 10, 1, 1, 1, MeshShape.Box, false },
        { "far below", 0, -30, 10, 1, 1, 1, MeshShape.Sphere, false },
        { "centre just outside, reaching in", 6.5f, 0, 10, 2, 2, 2, MeshShape.Box, true },
        { "a long slab across the view, centred outside", 30, 0, 10, 70, 1, 1, MeshShape.Box, true },
        { "beyond the far plane", 0, 0, 1200, 1, 1, 1, MeshShape.Box, false },
        { "a cylinder standing beside the edge", 7.2f, 0, 10, 1, 1, 1, MeshShape.Cylinder, false },
        { "a tall cylinder reaching in from below", 0, -8, 10, 1, 10, 1, MeshShape.Cylinder, true },
    };

    /// <summary>
    /// At z = 10 the half width is 10 x tan 30°, about 5.77. The box at x = 6.5 with width 2 starts
    /// at 5.5 and is seen, and the slab at x = 30 with width 70 starts at -5 and is seen, so
    /// testing the centre alone is not enough. The cylinder at x = 7.2 reaches in only to 6.7 and
    /// is culled.
    /// </summary>
    [Theory]
    [MemberData(nameof(CullCases))]
    public void Culled_renderers_are_the_ones_outside_the_view(string what, float x, float y, float z, float sx, float sy, float sz, MeshShape mesh, bool seen)
    {
        var world = new World();
        var cam = world.CreateObject("cam").AddComponent(new Camera { FieldOfView = 60f, Far = 1000f });
        var o = world.CreateObject("thing");
        o.Transform.Position = new Vector3(x, y, z);
        var r = (MeshRenderer)o.AddComponent(new MeshRenderer { Mesh = mesh, Size = new Vector3(sx, sy, sz) });
        var rs = RenderSystem.Of(world);
        rs.Cull((Camera)cam, 1f);
        Assert.True(r.InView == seen, $"{what}: seen {r.InView}");
        // The world holds one renderer, so the culled count is 0 or 1 and must agree with InView.
        Assert.Equal(seen ? 0 : 1, rs.LastCulled);
    }

    /// <summary>
    /// One hardware row also contains "LLVM", so that word alone must not decide. Empty and null
    /// strings count as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_their_GL_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    [Fact]
    public void Renderers_register_while_enabled_and_transparency_follows_material_flag_or_alpha()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var r = (MeshRenderer)a.AddComponent(new MeshRenderer());
        // The system is fetched, not created here: adding the renderer above must already have
        // brought it into the world.
        var rs = world.GetSystem<RenderSystem>()!;
        Assert.Equal(1, rs.RendererCount);
        r.Enabled = false;
        Assert.Equal(0, rs.RendererCount);
        r.Enabled = true;
        // Switching the object off must unregister the renderer even though its own Enabled flag
        // stays true.
        a.SetActive(false);
        Assert.Equal(0, rs.RendererCount);
        a.SetActive(true);
        Assert.Equal(1, rs.RendererCount);

        Assert.False(r.IsTransparent);
        // Alpha 254 is one step below opaque and is already enough.
        r.Color = new Colour(255, 255, 255, 254);
        Assert.True(r.IsTransparent);
        // Once a material is set, its colour and flag decide, so the renderer's own alpha of 254
        // no longer makes it transparent.
        r.Material = new Material { Colour = new Colour(1, 2, 3), Transparent = false };
        Assert.False(r.IsTransparent);
        Assert.Equal(new Colour(1, 2, 3), r.EffectiveColour);

        world.DestroyImmediate(a);
        Assert.Equal(0, rs.RendererCount);
        rs.Draw(world);   // headless: draws nothing, touches no GPU
    }

    [Fact]
    public void Renderer_fields_read_from_a_template()
    {
        // Leaves out any transparency flag, so IsTransparent below must follow from the alpha of
        // 110.
        const string json = """
            {"name":"Glass","components":[{"type":"MeshRenderer","Mesh":"Cylinder","Size":[1,2,1],"Color":[150,215,255,110],"Texture":"Models/Textures/glass"}]}
            """;
        var errors = new List<string>();
        var t = TemplateReader.Read("Glass.json", json, new ComponentTypes([typeof(Component).Assembly]), (_, _) => null, errors);
        Assert.Empty(errors);
        var r = t!.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Cylinder, r.Mesh);
        Assert.Equal(new Colour(150, 215, 255, 110), r.Color);
        Assert.True(r.IsTransparent);
        // Cylinders are drawn centred, like their colliders.
        Assert.Equal(new Vector3(0, -1f, 0), Vector3.Transform(Vector3.Zero, r.ModelMatrix()));
    }

    /// <summary>
    /// Adds cameras one at a time, so each step shows the next rule overruling the last: any
    /// camera, then the tagged one, then the chosen one.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_chosen_one_else_the_tagged_one_else_any()
    {
        var world = new World();
        var plain = (Camera)world.CreateObject("plain").AddComponent(new Camera());
        Assert.Same(plain, Camera.Main(world));
        var tagged = world.CreateObject("main");
        tagged.Tag = "MainCamera";
        var main = (Camera)tagged.AddComponent(new Camera());
        Assert.Same(main, Camera.Main(world));
        RenderSystem.Of(world).MainCamera = plain;
        Assert.Same(plain, Camera.Main(world));
        // The chosen camera is still set but its object is inactive, so the choice is passed over
        // and the tagged camera takes its place.
        plain.Owner.SetActive(false);
        Assert.Same(main, Camera.Main(world));
    }
}
