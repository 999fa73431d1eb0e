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
    private RlMaterial _litMaterial;
    private readonly RlMaterial _depthMaterial;
    private readonly Dictionary<MeshShape, Mesh> _shapes = [];
    private readonly Dictionary<MeshData, Mesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshData> _badCustom = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _textures = [];
    private readonly Texture2D _white;
    private RenderTexture2D _shadow;
    private int _shadowSize;
    private string? _boundTexture = "";
    private readonly int _locLightVP, _locLightDir, _locLightColor, _locAmbientSky, _locAmbientGround, _locViewPos,
        _locFogColor, _locFogRange, _locShadowsOn, _locShadowTexel, _locBevel;
    private float _bevel = -1f;

    public GpuResources(World world)
    {
        _world = world;
        _lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_lit)) world.Log.Error("the lit shader did not compile; drawing with raylib's default");
        _locLightVP = Raylib.GetShaderLocation(_lit, "lightVP");
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbientSky = Raylib.GetShaderLocation(_lit, "ambientSky");
        _locAmbientGround = Raylib.GetShaderLocation(_lit, "ambientGround");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locShadowsOn = Raylib.GetShaderLocation(_lit, "shadowsOn");
        _locShadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locBevel = Raylib.GetShaderLocation(_lit, "bevel");
        _lit.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        SoftDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
        DummyCamera = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public RlMaterial LitMaterial => _litMaterial;
    public RlMaterial DepthMaterial => _depthMaterial;
    public RenderTexture2D ShadowTarget => _shadow;
    public Texture2D SoftDot { get; }
    public Camera3D DummyCamera { get; }

    public void SetFrameUniforms(RenderSystem rs, Vector3 eye, Matrix4x4 lightVPRaylib) =>
        SetViewUniforms(rs, eye, lightVPRaylib, rs.Shadows, rs.FogRange);

    /// <summary>The lit shader's per-view uniforms; model views draw without shadows or haze.</summary>
    public void SetViewUniforms(RenderSystem rs, Vector3 eye, Matrix4x4 lightVPRaylib, bool shadowsWanted, Vector2 fogRange)
    {
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, lightVPRaylib);
        var dir = rs.LightDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(rs.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_lit, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightColor, Rgb(rs.LightColour), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbientSky, Rgb(rs.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbientGround, Rgb(rs.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, Rgb(rs.ActiveSky?.Horizon ?? rs.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        bool shadows = shadowsWanted && _shadowSize > 0;
        Raylib.SetShaderValue(_lit, _locShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowTexel, _shadowSize > 0 ? 1f / _shadowSize : 0f, ShaderUniformDataType.Float);
        _litMaterial.Maps[(int)MaterialMapIndex.Emission].Texture = shadows ? _shadow.Depth : _white;
    }

    public void SetSurface(Colour colour, string? texture, float bevel)
    {
        if (bevel != _bevel)
        {
            _bevel = bevel;
            Raylib.SetShaderValue(_lit, _locBevel, bevel, ShaderUniformDataType.Float);
        }
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour.ToRaylib();
        if (texture == _boundTexture) return;
        _boundTexture = texture;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(texture);
    }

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
            if (img.Width > 0)
            {
                t = Raylib.LoadTextureFromImage(img);
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else _world.Log.Error($"texture '{path}' is not a readable PNG; drawing untextured");
            Raylib.UnloadImage(img);
        }
        _textures[path] = t;
        return t;
    }

    public bool TryGetMesh(MeshRenderer r, out Mesh mesh)
    {
        if (r.Mesh != MeshShape.Custom)
        {
            if (!_shapes.TryGetValue(r.Mesh, out mesh))
            {
                mesh = r.Mesh switch
                {
                    MeshShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
                    MeshShape.Cylinder => Raylib.GenMeshCylinder(0.5f, 1f, 24),
                    MeshShape.Cone => Raylib.GenMeshCone(0.5f, 1f, 24),
                    MeshShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
                    _ => Raylib.GenMeshCube(1f, 1f, 1f),
                };
                _shapes[r.Mesh] = mesh;
            }
            return true;
        }
        mesh = default;
        var data = r.CustomMesh;
        if (data is null || _badCustom.Contains(data)) return false;
        if (_custom.TryGetValue(data, out mesh)) return true;
        if (!data.IsValid(out var problem))
        {
            _world.Log.Error($"mesh of '{r.Owner.PathFromRoot()}' cannot be drawn: {problem}");
            _badCustom.Add(data);
            return false;
        }
        var (pos, nor, uv, ind) = data.Build();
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

    public bool HasShadowMap(int size) => _shadowSize == Math.Clamp(size, 256, 8192);

    public void EnsureShadowMap(int size)
    {
        size = Math.Clamp(size, 256, 8192);
        if (_shadowSize == size) return;
        FreeShadowMap();
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        uint colorId = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(rt.Id, colorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(rt.Id, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        rt.Texture = new Texture2D { Id = colorId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        rt.Depth = new Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1 };
        _shadow = rt;
        _shadowSize = size;
        if (!complete) _world.Log.Warning("shadow map framebuffer is incomplete; shadows may be missing");
    }

    private void FreeShadowMap()
    {
        if (_shadowSize == 0) return;
        Rlgl.UnloadFramebuffer(_shadow.Id);
        Rlgl.UnloadTexture(_shadow.Texture.Id);
        Rlgl.UnloadTexture(_shadow.Depth.Id);
        _shadowSize = 0;
    }

    private static Vector3 Rgb(Colour c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var m in _shapes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _custom.Values) Raylib.UnloadMesh(m);
        foreach (var t in _textures.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _shapes.Clear();
        _custom.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(SoftDot);
        FreeShadowMap();
        Raylib.UnloadShader(_lit);
        // The materials' map arrays only: UnloadMaterial would also delete the shared shader and textures.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
    }
}
