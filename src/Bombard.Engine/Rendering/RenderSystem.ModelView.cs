using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Raylib_cs;

namespace Bombard.Engine.Rendering;

/// <summary>
/// Model views: a model is drawn lit, with a small camera of its own, into a render texture kept per view, and the
/// texture is drawn over the view's rectangle in the interface's draw order. The texture is twice the rectangle's
/// pixel size and filtered down, which smooths the edges the window's multisampling would otherwise give.
/// </summary>
public sealed partial class RenderSystem
{
    private const int ModelViewSupersample = 2;
    private const int ModelViewMaxTexture = 4096;

    private readonly Dictionary<ModelView, RenderTexture2D> _viewTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<ModelView> _staleViews = [];
    private readonly List<ViewItem> _viewItems = [];

    /// <summary>Model views drawn in the last frame.</summary>
    public int ModelViewsDrawn { get; private set; }
    private long _modelViewFrame = -1;

    private struct ViewItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Distance;
        public bool Transparent;
    }

    public void DrawModel(ModelView view, SceneObject model, Rectangle screenRect)
    {
        var world = view.Owner.World;
        if (world is null || !world.HasGraphics || model.IsDestroyed) return;
        int pw = (int)MathF.Ceiling(screenRect.Width), ph = (int)MathF.Ceiling(screenRect.Height);
        if (pw <= 0 || ph <= 0) return;
        float aspect = screenRect.Width / screenRect.Height;
        pw = Math.Min(pw, ModelViewMaxTexture);
        ph = Math.Min(ph, ModelViewMaxTexture);

        // Model space: the model keeps its own turn and scale, drops its place in the interface, and turns by the view's yaw.
        var root = model.Transform;
        if (!Matrix4x4.Invert(root.WorldMatrix, out var toRoot)) return;
        var basis = toRoot * Matrix4x4.CreateScale(root.LocalScale) * Matrix4x4.CreateFromQuaternion(root.LocalRotation)
            * Matrix4x4.CreateRotationY(view.Yaw * MathF.PI / 180f);
        _viewItems.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Collect(model, basis, ref min, ref max);
        if (_viewItems.Count == 0) return;

        var gpu = EnsureGpu(world);
        PruneViewTargets();

        var (viewM, proj, eye) = ModelViewCamera(view, min, max, aspect);
        for (int i = 0; i < _viewItems.Count; i++)
        {
            var item = _viewItems[i];
            item.Distance = Vector3.DistanceSquared(eye, item.Model.Translation);
            _viewItems[i] = item;
        }
        SortViewItems(_viewItems);

        int ss = ModelViewSupersample;
        while (ss > 1 && (pw * ss > ModelViewMaxTexture || ph * ss > ModelViewMaxTexture)) ss--;
        int sw = Math.Min(pw * ss, ModelViewMaxTexture), sh = Math.Min(ph * ss, ModelViewMaxTexture);
        var target = TargetFor(view, sw, sh);

        // A panel clip would cut the texture in its own coordinates: off while drawing into it, back on for the quad.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        gpu.SetViewUniforms(this, eye, Matrix4x4.Identity, false, new Vector2(1e6f, 2e6f));
        Raylib.BeginMode3D(gpu.DummyCamera);
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewM));
        Rlgl.SetCullFace(0); // the view keeps +X on the right, as the main pass does
        bool depthOff = false;
        for (int i = 0; i < _viewItems.Count; i++)
        {
            var item = _viewItems[i];
            if (item.Transparent && !depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthOff = true;
            }
            DrawRenderer(gpu, item.Renderer, item.Model);
        }
        Rlgl.DrawRenderBatchActive();
        if (depthOff) Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        if (view.HasClip && world.GetSystem<UiSystem>() is { } ui) ReapplyClip(ui, view.ClipRect);
        byte alpha = (byte)Math.Clamp((int)MathF.Round(view.DrawAlpha * 255f), 0, 255);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, sw, -sh), screenRect, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, alpha));
        Rlgl.DrawRenderBatchActive();

        if (_modelViewFrame != world.Clock.FrameCount)
        {
            _modelViewFrame = world.Clock.FrameCount;
            ModelViewsDrawn = 0;
        }
        ModelViewsDrawn++;
    }

    private void Collect(SceneObject o, in Matrix4x4 basis, ref Vector3 min, ref Vector3 max)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Parts added to the model after its view was switched on keep the main pass's hands off from now on.
        if (o.Layer != ModelView.ModelLayer) o.Layer = ModelView.ModelLayer;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer { Enabled: true } r) continue;
            var m = r.ModelMatrix() * basis;
            _viewItems.Add(new ViewItem { Renderer = r, Model = m, Transparent = r.IsTransparent });
            if (r.Mesh == MeshShape.Custom && r.CustomMesh is { } data)
                foreach (var v in data.Vertices) Grow(Vector3.Transform(v, m), ref min, ref max);
            else
                for (int c = 0; c < 8; c++)
                    Grow(Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m), ref min, ref max);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], basis, ref min, ref max);
    }

    private static void Grow(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    /// <summary>
    /// The view's camera in model space: <see cref="ModelView.Distance"/> behind and <see cref="ModelView.CameraHeight"/>
    /// above the model's origin, looking at the middle of the model's bounds. A distance of 0 or less frames the bounds.
    /// </summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye) ModelViewCamera(ModelView view, Vector3 min, Vector3 max, float aspect)
    {
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max(0.01f, (max - min).Length() * 0.5f);
        float fov = float.IsFinite(view.FieldOfView) ? Math.Clamp(view.FieldOfView, 1f, 170f) : 30f;
        float tanHalf = MathF.Tan(fov * MathF.PI / 360f);
        Vector3 eye;
        if (view.Distance > 0 && float.IsFinite(view.Distance) && float.IsFinite(view.CameraHeight))
            eye = new Vector3(0, view.CameraHeight, -view.Distance);
        else
        {
            float half = MathF.Atan(tanHalf * MathF.Min(1f, aspect));
            eye = centre + Vector3.Normalize(new Vector3(0, 0.25f, -1f)) * (radius / MathF.Sin(half) * 1.05f);
        }
        var f = centre - eye;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = Vector3.Cross(Vector3.UnitY, f);
        r = r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
        var u = Vector3.Cross(f, r);
        var viewM = new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1f);
        float dist = Vector3.Distance(eye, centre);
        float n = MathF.Max(0.01f, dist - radius * 1.5f), fa = dist + radius * 1.5f + 1f;
        float cot = 1f / tanHalf;
        var proj = new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
        return (viewM, proj, eye);
    }

    private static void ReapplyClip(UiSystem ui, UiRect clip)
    {
        // Same rounding as the interface's own clip, so the quad is cut exactly where the other widgets are.
        var a = ui.CanvasToScreen(new Vector2(clip.XMin, clip.YMax));
        var b = ui.CanvasToScreen(new Vector2(clip.XMax, clip.YMin));
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
        int x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The view's texture, grown (never shrunk) in steps so a view that scales in does not reallocate every frame.</summary>
    private RenderTexture2D TargetFor(ModelView view, int width, int height)
    {
        if (_viewTargets.TryGetValue(view, out var rt) && rt.Texture.Width >= width && rt.Texture.Height >= height) return rt;
        int w = Math.Min(ModelViewMaxTexture, RoundUp(Math.Max(width, rt.Texture.Width)));
        int h = Math.Min(ModelViewMaxTexture, RoundUp(Math.Max(height, rt.Texture.Height)));
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _viewTargets[view] = rt;
        return rt;
    }

    private static int RoundUp(int v) => (v + 63) / 64 * 64;

    private void PruneViewTargets()
    {
        foreach (var (view, _) in _viewTargets)
            if (view.Owner.IsDestroyed || view.Owner.World is null) _staleViews.Add(view);
        if (_staleViews.Count == 0) return;
        foreach (var view in _staleViews)
        {
            Raylib.UnloadRenderTexture(_viewTargets[view]);
            _viewTargets.Remove(view);
        }
        _staleViews.Clear();
    }

    private void FreeModelViewTargets()
    {
        foreach (var rt in _viewTargets.Values) Raylib.UnloadRenderTexture(rt);
        _viewTargets.Clear();
    }

    /// <summary>Render textures kept for model views (one per view that has drawn).</summary>
    internal int ModelViewTargetCount => _viewTargets.Count;

    /// <summary>
    /// Opaque parts first, then transparent ones far to near. An insertion sort: models have a handful of parts,
    /// and List.Sort with a comparer would allocate a delegate every frame.
    /// </summary>
    private static void SortViewItems(List<ViewItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool DrawsAfter(in ViewItem a, in ViewItem b) =>
        a.Transparent != b.Transparent ? a.Transparent : a.Transparent && a.Distance < b.Distance;
}
