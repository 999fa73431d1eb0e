using System.Numerics;
using System.Runtime.CompilerServices;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Raylib_cs;

namespace Bombard.Engine.Rendering;

/// <summary>
/// Draws the 3D scene in the window (draw order 0): the sky, a shadow map from the light over the play field,
/// opaque renderers lit by our shader, transparent ones far to near without depth writes, effects, then world
/// labels. Headless worlds keep the lists but never create a GPU object. All GPU work runs on the window thread.
/// </summary>
public sealed partial class RenderSystem : IWorldSystem, IDrawSystem, IModelViewRenderer
{
    // Sized for a large stage with its shards and glass pieces showing, so a collapse does not grow it.
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<IEffectDrawable> _effects = [];
    private readonly List<IScreenDrawable> _overlays = [];
    private GpuResources? _gpu;

    /// <summary>The world's render system, installed on first use; it also draws the interface's model views.</summary>
    public static RenderSystem Of(World world)
    {
        if (world.GetSystem<RenderSystem>() is { } rs) return rs;
        rs = world.AddSystem(new RenderSystem());
        rs.OfferModelViews(world);
        return rs;
    }

    private void OfferModelViews(World world)
    {
        if (world.GetService<IModelViewRenderer>() is null) world.SetService<IModelViewRenderer>(this);
    }

    public int DrawOrder => 0;

    /// <summary>The camera to draw with; when null, <see cref="Camera.Main"/> picks one.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Sky colours used when no <see cref="Sky"/> component is enabled.</summary>
    public Colour SkyTop { get; set; } = new(86, 156, 236);
    public Colour SkyHorizon { get; set; } = new(206, 232, 255);
    public Colour SkyBottom { get; set; } = new(168, 208, 240);
    public Sky? ActiveSky { get; set; }

    /// <summary>Direction the light travels (from the sun towards the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.6f));
    public Colour LightColour { get; set; } = new(232, 224, 206);
    public Colour AmbientSky { get; set; } = new(112, 124, 148);
    public Colour AmbientGround { get; set; } = new(84, 76, 70);

    public bool Shadows { get; set; } = true;
    /// <summary>Centre and half-size of the square of the world the shadow map covers (the play field).</summary>
    public Vector3 ShadowCenter { get; set; } = new(0, 0, 14);
    public float ShadowExtent { get; set; } = 26f;
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Distances where the haze starts and is full.</summary>
    public Vector2 FogRange { get; set; } = new(35f, 160f);

    /// <summary>How much darker the borders of small boxes are drawn (0 = sharp plain faces).</summary>
    public float BevelStrength { get; set; } = 0.28f;

    public ILabelFont LabelFont { get; set; } = new DefaultLabelFont();

    public int RendererCount => _renderers.Count;
    /// <summary>Meshes drawn in the last frame (shadow and main passes, then any model views).</summary>
    public int LastDrawCalls { get; private set; }

    internal IReadOnlyList<MeshRenderer> Renderers => _renderers;

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.RenderIndex >= 0) return;
        r.RenderIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        int i = r.RenderIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].RenderIndex = i;
        _renderers.RemoveAt(last);
        r.RenderIndex = -1;
    }

    internal void AddEffect(IEffectDrawable e) { if (!_effects.Contains(e)) _effects.Add(e); }
    internal void RemoveEffect(IEffectDrawable e) => _effects.Remove(e);
    internal void AddOverlay(IScreenDrawable o) { if (!_overlays.Contains(o)) _overlays.Add(o); }
    internal void RemoveOverlay(IScreenDrawable o) => _overlays.Remove(o);

    private bool _modelViewsOffered;

    /// <summary>The GPU side, made on first use; the model-view services are offered with it (window thread only).</summary>
    private GpuResources EnsureGpu(World world)
    {
        _gpu ??= new GpuResources(world);
        if (!_modelViewsOffered)
        {
            OfferModelViews(world); // also when the system was added without Of()
            _modelViewsOffered = true;
        }
        return _gpu;
    }

    /// <summary>The shaders compiled, their materials and the shadow map made before the first draw (the scene is not read).</summary>
    public void PrepareGpu(World world)
    {
        if (!world.HasGraphics) return;
        // Not EnsureGpu: the model-view services are offered at the first draw, not while the frame runs on its worker.
        _gpu ??= new GpuResources(world);
        // The first draw would make it at this size (a size changed meanwhile makes it again there).
        if (Shadows) _gpu.EnsureShadowMap(ShadowMapSize);
    }

    public void Draw(World world)
    {
        if (!world.HasGraphics) return;
        var gpu = EnsureGpu(world);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = MainCamera is { IsActiveAndEnabled: true } chosen ? chosen : Camera.Main(world);
        DrawSky(cam, w, h);
        if (cam is null) return;
        LastDrawCalls = 0;

        var view = cam.ViewMatrix();
        var proj = cam.ProjectionMatrix(h > 0 ? (float)w / h : 1f);
        Matrix4x4.Invert(view, out var camWorld);
        var eye = camWorld.Translation;

        var lightVP = LightViewProjection();
        // The map only changes when a caster moves or the light does: still scenes skip the pass.
        if (Shadows) UpdateShadows(gpu, lightVP);
        gpu.SetFrameUniforms(this, eye, Matrix4x4.Transpose(lightVP));

        Raylib.BeginMode3D(gpu.DummyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Our view keeps +X on the right, a mirror of GL's: winding flips, so cull the other face.
        Rlgl.SetCullFace(0);

        _transparent.Clear();
        Cull(view * proj);
        bool instanced = Instancing && gpu.CanInstance;
        ClearBatches(_batches);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.InView) continue;
            if (r.IsTransparent)
            {
                r.SortDistance = Vector3.DistanceSquared(eye, r.Transform.Position);
                _transparent.Add(r);
                continue;
            }
            if (instanced && r.Mesh != MeshShape.Custom)
            {
                var c = r.EffectiveColour;
                var m = Matrix4x4.Transpose(r.ModelMatrix());
                // The instance's colour rides in the transform's bottom row (see the instanced shader).
                m.M41 = c.R / 255f;
                m.M42 = c.G / 255f;
                m.M43 = c.B / 255f;
                BatchFor(_batches, r.Mesh, r.EffectiveTexture, BevelOf(r)).Add(m);
            }
            else DrawRenderer(gpu, r);
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0) continue;
            gpu.SetInstancedSurface(b.Texture, b.Bevel);
            Raylib.DrawMeshInstanced(gpu.InstancedMesh(b.Mesh), gpu.InstancedMaterial, b.Items, b.Count);
            LastDrawCalls++;
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarToNear.Instance);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(gpu, _transparent[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (_effects.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            var fv = new FrameView(cam, eye, Vector3.Normalize(new Vector3(view.M11, view.M21, view.M31)),
                Vector3.Normalize(new Vector3(view.M12, view.M22, view.M32)), gpu.SoftDot);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _effects.Count; i++)
            {
                try { _effects[i].DrawEffect(fv); }
                catch (Exception ex) { world.ReportException(ex, _effects[i] as Component); }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();

        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].DrawScreen(cam, LabelFont); }
            catch (Exception ex) { world.ReportException(ex, _overlays[i] as Component); }
        }
    }

    private long _shadowKey = long.MinValue;
    private long _frame, _shadowFrame = long.MinValue;

    /// <summary>Shadow-map renders so far (skipped while nothing that casts a shadow moves).</summary>
    public long ShadowPasses { get; private set; }

    /// <summary>While more casters than this move at once (a collapse), the shadow map is redrawn every third frame.</summary>
    public int ManyMovingCasters { get; set; } = 48;

    /// <summary>Casters whose pose changed enough to show in the shadow map, last frame.</summary>
    public int MovingCasters { get; private set; }

    private void UpdateShadows(GpuResources gpu, Matrix4x4 lightVP)
    {
        _frame++;
        long key = ShadowKey(lightVP);
        if (key == _shadowKey && gpu.HasShadowMap(ShadowMapSize)) return;
        // Moving shadows are redrawn every other frame (every third while a collapse moves many casters): a
        // shadow a frame or two behind its block does not show at 60 frames a second; a pass of every caster does.
        int every = MovingCasters > ManyMovingCasters ? 3 : 2;
        if (_frame - _shadowFrame < every && gpu.HasShadowMap(ShadowMapSize)) return;
        DrawShadowMap(gpu);
        _shadowKey = key;
        _shadowFrame = _frame;
        ShadowPasses++;
    }

    /// <summary>
    /// A hash of every caster's pose rounded to what the map can show (a texel of position, about a degree of
    /// turn): resting and slowly creeping bodies do not redraw it, and it counts the casters that moved.
    /// </summary>
    private long ShadowKey(Matrix4x4 lightVP)
    {
        var h = new HashCode();
        h.Add(lightVP);
        h.Add(_renderers.Count);
        float perTexel = Math.Clamp(ShadowMapSize, 256, 8192) / (2f * MathF.Max(1f, ShadowExtent));
        int moving = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.CastShadows || r.IsTransparent || IsModelViewOnly(r)) continue;
            var t = r.Transform;
            var p = t.Position * perTexel;
            var q = t.Rotation;
            var size = r.Size;
            int pose = HashCode.Combine((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z),
                (int)MathF.Round(q.X * 64f), (int)MathF.Round(q.Y * 64f), (int)MathF.Round(q.Z * 64f), (int)MathF.Round(q.W * 64f),
                HashCode.Combine(size, t.LossyScale));
            if (pose != r.ShadowPose)
            {
                r.ShadowPose = pose;
                moving++;
            }
            h.Add(pose);
            h.Add(RuntimeHelpers.GetHashCode(r));
        }
        MovingCasters = moving;
        return h.ToHashCode();
    }

    private void DrawRenderer(GpuResources gpu, MeshRenderer r)
    {
        DrawRenderer(gpu, r, r.ModelMatrix());
    }

    private void DrawRenderer(GpuResources gpu, MeshRenderer r, in Matrix4x4 model)
    {
        if (!gpu.TryGetMesh(r, out var mesh)) return;
        gpu.SetSurface(r.EffectiveColour, r.EffectiveTexture, BevelOf(r));
        Raylib.DrawMesh(mesh, gpu.LitMaterial, Matrix4x4.Transpose(model));
        LastDrawCalls++;
    }

    private float BevelOf(MeshRenderer r) => r.Mesh == MeshShape.Box && r.Bevel ? BevelStrength : 0f;

    private void DrawShadowMap(GpuResources gpu)
    {
        gpu.EnsureShadowMap(ShadowMapSize);
        Raylib.BeginTextureMode(gpu.ShadowTarget);
        bool depthOnly = GlInfo.BeginDepthOnly();
        if (!depthOnly) Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(gpu.DummyCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(LightProjection()));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(LightView()));
        // Back faces into the map: lit faces do not shadow themselves (less acne).
        Rlgl.SetCullFace(0);
        var lightFrustum = new Frustum(LightViewProjection());
        bool instanced = Instancing && gpu.CanInstance;
        ClearBatches(_shadowBatches);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.CastShadows || r.IsTransparent || IsModelViewOnly(r)) continue;
            var model = r.ModelMatrix();
            if (!r.Overlaps(lightFrustum, model)) continue;
            if (instanced && r.Mesh != MeshShape.Custom)
            {
                BatchFor(_shadowBatches, r.Mesh, null, 0f).Add(Matrix4x4.Transpose(model));
                continue;
            }
            if (!gpu.TryGetMesh(r, out var mesh)) continue;
            Raylib.DrawMesh(mesh, gpu.DepthMaterial, Matrix4x4.Transpose(model));
            LastDrawCalls++;
        }
        for (int i = 0; i < _shadowBatches.Count; i++)
        {
            var b = _shadowBatches[i];
            if (b.Count == 0) continue;
            Raylib.DrawMeshInstanced(gpu.InstancedMesh(b.Mesh), gpu.DepthInstancedMaterial, b.Items, b.Count);
            LastDrawCalls++;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (depthOnly) GlInfo.EndDepthOnly();
        Raylib.EndTextureMode();
    }

    /// <summary>Draw opaque blocks, balls and fragments one call per mesh and look (off: one call per object, as model views draw).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Renderers outside the camera's view in the last frame drawn (or culled by a call to Cull).</summary>
    public int LastCulled { get; private set; }

    /// <summary>Marks each renderer in or out of the view of <paramref name="viewProjection"/> (System.Numerics convention).</summary>
    internal void Cull(in Matrix4x4 viewProjection)
    {
        var frustum = new Frustum(viewProjection);
        int culled = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.InView = !IsModelViewOnly(r) && r.Overlaps(frustum, r.ModelMatrix());
            if (!r.InView && !IsModelViewOnly(r)) culled++;
        }
        LastCulled = culled;
    }

    /// <summary>Marks each renderer in or out of <paramref name="camera"/>'s view at the given aspect ratio.</summary>
    public void Cull(Camera camera, float aspect) => Cull(camera.ViewMatrix() * camera.ProjectionMatrix(aspect));

    private readonly List<Batch> _batches = [];
    private readonly List<Batch> _shadowBatches = [];

    /// <summary>Instances of one mesh with one texture and bevel, gathered for one draw; kept from frame to frame.</summary>
    private sealed class Batch(MeshShape mesh, string? texture, float bevel)
    {
        public MeshShape Mesh { get; } = mesh;
        public string? Texture { get; } = texture;
        public float Bevel { get; } = bevel;
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = m;
        }
    }

    private static void ClearBatches(List<Batch> batches)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Count = 0;
    }

    private static Batch BatchFor(List<Batch> batches, MeshShape mesh, string? texture, float bevel)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh == mesh && b.Bevel == bevel && string.Equals(b.Texture, texture, StringComparison.Ordinal)) return b;
        }
        var made = new Batch(mesh, texture, bevel);
        batches.Add(made);
        return made;
    }

    private Matrix4x4 LightView()
    {
        var dir = LightDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(LightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(ShadowCenter - dir * (ShadowExtent * 3f), ShadowCenter, up);
    }

    private Matrix4x4 LightProjection()
    {
        float e = MathF.Max(1f, ShadowExtent), near = 0.1f, far = ShadowExtent * 6f;
        return new Matrix4x4(
            1f / e, 0, 0, 0,
            0, 1f / e, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>World to light clip space (System.Numerics convention).</summary>
    public Matrix4x4 LightViewProjection() => LightView() * LightProjection();

    private void DrawSky(Camera? cam, int w, int h)
    {
        var top = ActiveSky?.Top ?? SkyTop;
        var horizon = ActiveSky?.Horizon ?? SkyHorizon;
        var bottom = ActiveSky?.Bottom ?? SkyBottom;
        int hy = h / 2;
        if (cam is not null)
        {
            var f = cam.Transform.Forward;
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f)
                hy = (int)Math.Clamp(cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f).Y, h * 0.1f, h * 0.95f);
        }
        // The sky is opaque and covers the window: blending it would only cost a read of every pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, w, hy, Opaque(top), Opaque(horizon));
        Raylib.DrawRectangleGradientV(0, hy, w, h - hy, Opaque(horizon), Opaque(bottom));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static Color Opaque(Colour c) => new(c.R, c.G, c.B, (byte)255);

    /// <summary>Objects on the interface's model layer are only drawn inside their model view.</summary>
    private static bool IsModelViewOnly(MeshRenderer r) => r.Owner.Layer == ModelView.ModelLayer;

    void IWorldSystem.Shutdown(World world)
    {
        FreeModelViewTargets();
        _gpu?.Dispose();
        _gpu = null;
        _modelViewsOffered = false;
    }

    private sealed class FarToNear : IComparer<MeshRenderer>
    {
        public static readonly FarToNear Instance = new();
        public int Compare(MeshRenderer? a, MeshRenderer? b) => b!.SortDistance.CompareTo(a!.SortDistance);
    }
}

/// <summary>What effects need to draw camera-facing geometry in the 3D pass.</summary>
public readonly record struct FrameView(Camera Camera, Vector3 Eye, Vector3 Right, Vector3 Up, Texture2D SoftDot);

/// <summary>Something drawn inside the 3D pass after the meshes (particles, trails), depth-tested without depth writes.</summary>
internal interface IEffectDrawable
{
    void DrawEffect(in FrameView view);
}

/// <summary>Something drawn in window pixels right after the 3D pass (world labels).</summary>
internal interface IScreenDrawable
{
    void DrawScreen(Camera camera, ILabelFont font);
}
