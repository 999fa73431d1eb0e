/*
 * Supplies a draw pass with raylib meshes, materials and shader values, in parallel sets for plain
 * and instanced draws. A caller sizes the shadow map with EnsureShadowMap, sets the view's
 * uniforms, then picks a surface and a mesh before each draw. Surface and uniform calls change
 * state that lasts until the next such call, so their order against the draws matters. Meshes and
 * textures are cached on first request, and failed loads are remembered too, so an error is logged
 * once and not on each frame.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Bombard.Engine.Rendering;

/// <summary>
/// Everything the renderer keeps on the GPU: the lit shader and its materials, generated and custom meshes,
/// textures by asset path, the shadow map. Made lazily on the window thread, freed on shutdown.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly World _world;
    private readonly Shader _lit;
    private readonly Shader _litInstanced;
    private readonly Shader _depthInstanced;
    private RlMaterial _litMaterial;
    private RlMaterial _instancedMaterial;
    private readonly RlMaterial _depthMaterial;
    private readonly RlMaterial _depthInstancedMaterial;
    private readonly Dictionary<MeshShape, Mesh> _shapes = [];
    // Instanced draws get their own copy of each mesh: raylib leaves the instance attribute switched on in the
    // mesh's vertex array after the draw, which a plain draw of the same mesh must never see.
    private readonly Dictionary<MeshShape, Mesh> _instancedShapes = [];
    /// <summary>
    /// Keyed by object identity, not content: two equal MeshData objects get two uploads, and
    /// editing one in place after its upload does not change what is drawn.
    /// </summary>
    private readonly Dictionary<MeshData, Mesh> _custom = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Data that failed validation once. It stays refused for the life of this object, even if
    /// repaired in place; a new MeshData is checked afresh.
    /// </summary>
    private readonly HashSet<MeshData> _badCustom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _textures = [];
    private readonly Texture2D _white;
    private RenderTexture2D _shadow;
    /// <summary>
    /// Side of the current shadow map in texels; 0 means there is none, and other methods test this
    /// rather than the ids in _shadow.
    /// </summary>
    private int _shadowSize;
    private string? _boundTexture = "";
    private readonly LitLocations _litLocs, _instancedLocs;
    /// <summary>
    /// The bevel last uploaded to each shader. Starting at -1 makes the first bevel of 0 or more
    /// count as a change and reach the shader.
    /// </summary>
    private float _bevel = -1f, _instancedBevel = -1f;

    /// <summary>Where the lit uniforms live in one compiled variant of the shader.</summary>
    private readonly record struct LitLocations(int LightVP, int LightDir, int LightColor, int AmbientSky, int AmbientGround, int ViewPos,
        int FogColor, int FogRange, int ShadowsOn, int ShadowTexel, int Bevel)
    {
        /// <summary>
        /// Locations are fixed when a program is linked, so each variant needs its own set. A
        /// uniform the compiler dropped gives -1, and setting that location does nothing.
        /// </summary>
        public static LitLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "lightVP"), Raylib.GetShaderLocation(s, "lightDir"), Raylib.GetShaderLocation(s, "lightColor"),
            Raylib.GetShaderLocation(s, "ambientSky"), Raylib.GetShaderLocation(s, "ambientGround"), Raylib.GetShaderLocation(s, "viewPos"),
            Raylib.GetShaderLocation(s, "fogColor"), Raylib.GetShaderLocation(s, "fogRange"), Raylib.GetShaderLocation(s, "shadowsOn"),
            Raylib.GetShaderLocation(s, "shadowTexel"), Raylib.GetShaderLocation(s, "bevel"));
    }

    /// <summary>
    /// Needs an open window, because compiling shaders and reading the default texture id use the
    /// GL context.
    /// </summary>
    public GpuResources(World world)
    {
        _world = world;
        _lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_lit)) world.Log.Error("the lit shader did not compile; drawing with raylib's default");
        _litLocs = LitLocations.Of(_lit);
        // While drawing, raylib binds each material map's texture to the sampler named in the
        // matching Locs slot. Pointing the emission slot at shadowMap lets the shadow texture
        // travel as an ordinary material map. Locs is a native array, so the write reaches every
        // copy of the shader struct.
        _lit.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;

        _litInstanced = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(LitShader.DepthInstancedVertex, LitShader.DepthFragment);
        CanInstance = Raylib.IsShaderValid(_litInstanced) && Raylib.IsShaderValid(_depthInstanced);
        if (!CanInstance) world.Log.Warning("the instanced shaders did not compile; drawing object by object");
        _instancedLocs = LitLocations.Of(_litInstanced);
        _litInstanced.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_litInstanced, "shadowMap");
        // DrawMeshInstanced reads this slot as the vertex attribute that takes the per-instance
        // matrices, not as a uniform; without it the instances would not receive their transforms.
        _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _litInstanced;
        _depthInstancedMaterial = Raylib.LoadMaterialDefault();
        _depthInstancedMaterial.Shader = _depthInstanced;
        // Keeps raylib's default shader, so nothing extra has to be compiled for plain depth
        // draws.
        _depthMaterial = Raylib.LoadMaterialDefault();
        // A wrapper around raylib's own 1x1 white texture. Raylib owns it, so it must not be
        // unloaded here; it stands in wherever a texture or shadow map is missing.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        DummyCamera = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    /// <summary>
    /// Returns a copy of the struct, but its Maps pointer is shared, so a copy taken earlier still
    /// sees later colour and texture changes.
    /// </summary>
    public RlMaterial LitMaterial => _litMaterial;
    public RlMaterial DepthMaterial => _depthMaterial;
    public RlMaterial InstancedMaterial => _instancedMaterial;
    public RlMaterial DepthInstancedMaterial => _depthInstancedMaterial;

    /// <summary>Both instanced shaders compiled: one draw per mesh and look is possible.</summary>
    public bool CanInstance { get; }
    public RenderTexture2D ShadowTarget => _shadow;
    private Texture2D _softDot;

    /// <summary>The particles' round dot, made the first time an effect draws (the first screen has none).</summary>
    public Texture2D SoftDot
    {
        get
        {
            // A GL texture id of 0 means not made yet.
            if (_softDot.Id != 0) return _softDot;
            // The rim is transparent white rather than transparent black, so filtering between
            // texels does not darken the edge. The CPU image is freed once the texture holds the
            // pixels.
            var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
            _softDot = Raylib.LoadTextureFromImage(dot);
            Raylib.UnloadImage(dot);
            Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
            return _softDot;
        }
    }
    public Camera3D DummyCamera { get; }

    public void SetFrameUniforms(RenderSystem rs, Vector3 eye, Matrix4x4 lightVPRaylib) =>
        SetViewUniforms(rs, eye, lightVPRaylib, rs.Shadows, rs.FogRange);

    /// <summary>The lit shader's per-view uniforms; model views draw without shadows or haze.</summary>
    public void SetViewUniforms(RenderSystem rs, Vector3 eye, Matrix4x4 lightVPRaylib, bool shadowsWanted, Vector2 fogRange)
    {
        // Wanting shadows is not enough: before EnsureShadowMap has run there is no depth texture
        // to sample, so shadows go off and the white texture fills the slot.
        bool shadows = shadowsWanted && _shadowSize > 0;
        SetViewUniforms(_lit, _litLocs, rs, eye, lightVPRaylib, shadows, fogRange);
        _litMaterial.Maps[(int)MaterialMapIndex.Emission].Texture = shadows ? _shadow.Depth : _white;
        if (!CanInstance) return;
        SetViewUniforms(_litInstanced, _instancedLocs, rs, eye, lightVPRaylib, shadows, fogRange);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Emission].Texture = shadows ? _shadow.Depth : _white;
    }

    /// <summary>
    /// Uniform values belong to one program, so the plain and instanced shaders each need the full
    /// upload to look alike.
    /// </summary>
    private void SetViewUniforms(Shader sh, in LitLocations at, RenderSystem rs, Vector3 eye, Matrix4x4 lightVPRaylib, bool shadows, Vector2 fogRange)
    {
        Raylib.SetShaderValueMatrix(sh, at.LightVP, lightVPRaylib);
        // Normalising a zero vector gives NaN, so a direction shorter than about 0.001 falls back
        // to light from straight above.
        var dir = rs.LightDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(rs.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(sh, at.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, at.LightColor, Rgb(rs.LightColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, at.AmbientSky, Rgb(rs.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, at.AmbientGround, Rgb(rs.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, at.ViewPos, eye, ShaderUniformDataType.Vec3);
        // Haze fades to the active sky's horizon colour when there is one, else to the renderer's
        // own setting.
        Raylib.SetShaderValue(sh, at.FogColor, Rgb(rs.ActiveSky?.Horizon ?? rs.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, at.FogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, at.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        // Size of one shadow texel in texture coordinates: a 2048 map gives 1/2048, about 0.00049.
        // With no map it is 0, which avoids a division by zero.
        Raylib.SetShaderValue(sh, at.ShadowTexel, _shadowSize > 0 ? 1f / _shadowSize : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>The look shared by one instanced draw: its texture and bevel (each instance brings its own colour).</summary>
    public void SetInstancedSurface(string? texture, float bevel)
    {
        // A uniform keeps its value between draws, so only a change is sent. This holds as long as
        // nothing else writes the bevel of this shader.
        if (bevel != _instancedBevel)
        {
            _instancedBevel = bevel;
            Raylib.SetShaderValue(_litInstanced, _instancedLocs.Bevel, bevel, ShaderUniformDataType.Float);
        }
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(texture);
    }

    /// <summary>The instancing copy of a built-in mesh.</summary>
    public Mesh InstancedMesh(MeshShape shape)
    {
        if (!_instancedShapes.TryGetValue(shape, out var mesh))
        {
            // Generated afresh instead of borrowed from _shapes, since sharing would share the
            // vertex array. Pass built-in shapes only: a value GenShape does not list comes out as
            // a cube.
            mesh = shape == MeshShape.Sphere ? IndexedSphere(16, 24) : GenShape(shape);
            _instancedShapes[shape] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// The sphere of <see cref="GenShape"/> (radius 0.5, the same rings and slices) with shared vertices:
    /// raylib's own repeats every corner of every triangle, 2304 against 425 here, and under a software
    /// renderer each one is a run of the vertex stage on the CPU, for every ball and cloud.
    /// </summary>
    private static Mesh IndexedSphere(int rings, int slices)
    {
        // One column more than there are slices: the first and last share positions but carry u =
        // 0 and u = 1, so the texture closes at the seam. With 16 rings and 24 slices that is 17 *
        // 25 = 425 vertices and 768 triangles.
        int cols = slices + 1, count = (rings + 1) * cols;
        var mesh = new Mesh(count, rings * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // These are views onto the native buffers allocated above, so the allocations must come
        // first and writes go straight into the mesh.
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var ind = mesh.IndicesAs<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole to pi at the bottom one.
            float phi = MathF.PI * r / rings;
            for (int sl = 0; sl <= slices; sl++)
            {
                float theta = 2f * MathF.PI * sl / slices;
                // On a unit sphere the position is also the normal. For r = 8, sl = 0, phi is pi/2
                // and n is (1, 0, 0), giving vertex 200 at (0.5, 0, 0) with uv (0, 0.5).
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                int i = r * cols + sl;
                pos[i] = n * 0.5f;
                nor[i] = n;
                uv[i] = new Vector2((float)sl / slices, (float)r / rings);
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
            for (int sl = 0; sl < slices; sl++)
            {
                // Counter-clockwise seen from outside, as raylib's meshes are.
                ushort a = (ushort)(r * cols + sl), b = (ushort)(a + cols);
                // Vertex b lies one ring below a. The first quad has a = 0 and b = 25, giving
                // triangles 0, 1, 25 and 1, 26, 25. At each pole one triangle of the quad has no
                // area and draws nothing. Indices are 16-bit, so finer spheres must stay within
                // 65536 vertices.
                ind[k++] = a; ind[k++] = (ushort)(a + 1); ind[k++] = b;
                ind[k++] = (ushort)(a + 1); ind[k++] = (ushort)(b + 1); ind[k++] = b;
            }
        // Must follow the filling of all buffers: the data is copied to the GPU here, and false
        // marks it as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Shapes have unit extent (diameter, height or side of 1), so an object's scale is directly
    /// its size.
    /// </summary>
    private static Mesh GenShape(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
        MeshShape.Cylinder => Raylib.GenMeshCylinder(0.5f, 1f, 24),
        MeshShape.Cone => Raylib.GenMeshCone(0.5f, 1f, 24),
        MeshShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        _ => Raylib.GenMeshCube(1f, 1f, 1f),
    };

    /// <summary>
    /// Sets the look for the plain draws that follow; it does not touch the instanced material.
    /// </summary>
    public void SetSurface(Colour colour, string? texture, float bevel)
    {
        if (bevel != _bevel)
        {
            _bevel = bevel;
            Raylib.SetShaderValue(_lit, _litLocs.Bevel, bevel, ShaderUniformDataType.Float);
        }
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
        // The material still holds this path's texture from the last call, and a cached path keeps
        // its texture until Dispose, so the lookup can be skipped.
        if (texture == _boundTexture) return;
        _boundTexture = texture;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(texture);
    }

    /// <summary>
    /// Gives the white texture for no path, a missing asset or an unreadable image, so callers can
    /// draw without checking.
    /// </summary>
    private Texture2D TextureFor(string? path)
    {
        if (string.IsNullOrEmpty(path)) return _white;
        if (_textures.TryGetValue(path, out var t)) return t;
        t = _white;
        var bytes = _world.Assets.LoadBytes(path);
        if (bytes is null) _world.Log.Error($"texture '{path}' not found; drawing untextured");
        else
        {
            var img = Raylib.LoadImageFromMemory(".png", bytes);
            // A failed decode returns an empty image with width 0.
            if (img.Width > 0)
            {
                t = Raylib.LoadTextureFromImage(img);
                // Must come before the filter: raylib falls back to bilinear when a texture asked
                // for trilinear has no mipmaps. The ref lets it record the new mipmap count in t.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else _world.Log.Error($"texture '{path}' is not a readable PNG; drawing untextured");
            Raylib.UnloadImage(img);
        }
        // Failures are stored as white too, which stops the asset being read and the error logged
        // again on later draws.
        _textures[path] = t;
        return t;
    }

    /// <summary>
    /// False means there is nothing to draw: a custom mesh with no data or with data that failed
    /// its check. Built-in shapes always succeed.
    /// </summary>
    public bool TryGetMesh(MeshRenderer r, out Mesh mesh)
    {
        if (r.Mesh != MeshShape.Custom)
        {
            if (!_shapes.TryGetValue(r.Mesh, out mesh))
            {
                mesh = GenShape(r.Mesh);
                _shapes[r.Mesh] = mesh;
            }
            return true;
        }
        mesh = default;
        var data = r.CustomMesh;
        if (data is null || _badCustom.Contains(data)) return false;
        if (_custom.TryGetValue(data, out mesh)) return true;
        // Validated before Build, and only on first sight, since good data is answered from
        // _custom and bad data from _badCustom.
        if (!data.IsValid(out var problem))
        {
            _world.Log.Error($"mesh of '{r.Owner.PathFromRoot()}' cannot be drawn: {problem}");
            _badCustom.Add(data);
            return false;
        }
        var (pos, nor, uv, ind) = data.Build();
        // Three indices make one triangle, so 12 indices give a count of 4. Both counts must match
        // the arrays, because the Alloc calls size the native buffers from them.
        mesh = new Mesh(pos.Length, ind.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        pos.CopyTo(mesh.VerticesAs<Vector3>());
        nor.CopyTo(mesh.NormalsAs<Vector3>());
        uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        ind.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        _custom[data] = mesh;
        return true;
    }

    /// <summary>
    /// Clamps as EnsureShadowMap does, so a request for 100 matches the 256 map it produced.
    /// Without that, an out-of-range setting would never seem satisfied. False while no map exists.
    /// </summary>
    public bool HasShadowMap(int size) => _shadowSize == Math.Clamp(size, 256, 8192);

    /// <summary>
    /// Changing the size replaces the framebuffer and both textures, so a ShadowTarget copy taken
    /// earlier no longer names a live map.
    /// </summary>
    public void EnsureShadowMap(int size)
    {
        size = Math.Clamp(size, 256, 8192);
        if (_shadowSize == size) return;
        FreeShadowMap();
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        uint colorId = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        // The false asks for a depth texture instead of a renderbuffer; only a texture can be
        // sampled by the lit shader.
        uint depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(rt.Id, colorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(rt.Id, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        // Unbinds the new framebuffer so that later drawing goes back to the window.
        Rlgl.DisableFramebuffer();
        rt.Texture = new Texture2D { Id = colorId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rt.Depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1 };
        _shadow = rt;
        _shadowSize = size;
        // The map is kept even when incomplete, with its size recorded, so the same size is not
        // rebuilt and the warning not repeated on each call.
        if (!complete) _world.Log.Warning("shadow map framebuffer is incomplete; shadows may be missing");
    }

    private void FreeShadowMap()
    {
        if (_shadowSize == 0) return;
        Rlgl.UnloadFramebuffer(_shadow.Id);
        Rlgl.UnloadTexture(_shadow.Texture.Id);
        Rlgl.UnloadTexture(_shadow.Depth.Id);
        // Marks the map as gone for HasShadowMap and SetViewUniforms; it also makes a second call
        // do nothing.
        _shadowSize = 0;
    }

    /// <summary>
    /// Scales bytes to 0..1 and drops alpha: (255, 128, 0) becomes about (1, 0.502, 0).
    /// </summary>
    private static Vector3 Rgb(Colour c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// Call once, on the window thread while the GL context still exists, since the unload calls
    /// need it.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _shapes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _instancedShapes.Values) Raylib.UnloadMesh(m);
        _instancedShapes.Clear();
        foreach (var m in _custom.Values) Raylib.UnloadMesh(m);
        // Paths that failed to load map to raylib's own white texture, which is not ours to
        // delete.
        foreach (var t in _textures.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _shapes.Clear();
        _custom.Clear();
        _textures.Clear();
        if (_softDot.Id != 0) Raylib.UnloadTexture(_softDot);
        FreeShadowMap();
        // Only the three shaders compiled here are unloaded; the plain depth material uses
        // raylib's default one, which raylib frees itself.
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_litInstanced);
        Raylib.UnloadShader(_depthInstanced);
        // The materials' map arrays only: UnloadMaterial would also delete the shared shader and textures.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
        Raylib.MemFree(_depthInstancedMaterial.Maps);
    }
}
