using System.Numerics;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) axis, with +X to the right of the picture and
/// +Y up. The maths is plain System.Numerics so that ray casts through screen points work without a window.
/// </summary>
public sealed class Camera : Component
{
    private float _fov = 60f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>
    /// Narrowest width/height the picture keeps its horizontal view for (0: off). In a window narrower than
    /// this, the vertical view widens instead of the sides being cut, so the scene keeps the framing it has at
    /// this aspect (a portrait game letterboxes its 9:16 interface in a tall window, and the scene stays in step).
    /// </summary>
    public float FitAspect { get; set; }

    /// <summary>Tangent of half the vertical view actually used at <paramref name="aspect"/> (see <see cref="FitAspect"/>).</summary>
    public float TanHalfFov(float aspect)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return FitAspect > 0 && aspect > 0 && aspect < FitAspect ? t * FitAspect / aspect : t;
    }

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>A drawing-only offset in camera space (screen shake); ray casts ignore it so the aim stays steady.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>The camera the scene is seen through: the render system's choice, else one tagged "MainCamera", else any enabled one.</summary>
    public static Camera? Main(World world)
    {
        if (world.GetSystem<RenderSystem>()?.MainCamera is { IsActiveAndEnabled: true } chosen) return chosen;
        var list = Registry(world).Cameras;
        Camera? any = null;
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Owner.Tag == "MainCamera") return c;
            any ??= c;
        }
        return any;
    }

    public float Aspect => World.ScreenHeight > 0 ? (float)World.ScreenWidth / World.ScreenHeight : 1f;

    /// <summary>The ray from the camera through a point of the window, in pixels from the top-left corner.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixels)
    {
        var t = Transform;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float w = Math.Max(1, World.ScreenWidth), h = Math.Max(1, World.ScreenHeight);
        float ndcX = screenPixels.X / w * 2f - 1f;
        float ndcY = 1f - screenPixels.Y / h * 2f;
        float tanHalf = TanHalfFov(w / h);
        var dir = forward + right * (ndcX * tanHalf * (w / h)) + up * (ndcY * tanHalf);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a world point appears in the window, in pixels from the top-left corner.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, out _);

    /// <summary>As <see cref="WorldToScreenPoint(Vector3)"/>; <paramref name="depth"/> is the distance in front of the camera (negative behind it).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, out float depth)
    {
        var t = Transform;
        var rot = t.Rotation;
        var d = world - t.Position;
        depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float w = Math.Max(1, World.ScreenWidth), h = Math.Max(1, World.ScreenHeight);
        float tanHalf = TanHalfFov(w / h);
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = x / (z * tanHalf * (w / h));
        float ndcY = y / (z * tanHalf);
        return new Vector2((ndcX + 1f) * 0.5f * w, (1f - ndcY) * 0.5f * h);
    }

    /// <summary>
    /// World-to-view matrix (System.Numerics convention, row vectors) with the shake applied. View space looks
    /// down -Z with +X to the picture's right, which mirrors a right-handed look-at: the picture keeps the
    /// scene's +X on the right.
    /// </summary>
    public Matrix4x4 ViewMatrix()
    {
        var t = Transform;
        var rot = t.Rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var eye = t.Position + r * ShakeOffset.X + u * ShakeOffset.Y + f * ShakeOffset.Z;
        return new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1f);
    }

    /// <summary>OpenGL-style projection (clip z in [-1, 1]), System.Numerics convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(1e-3f, Near), fa = MathF.Max(n + 1e-3f, Far);
        float f = 1f / TanHalfFov(aspect);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    protected override void OnEnable() => Registry(World).Cameras.Add(this);

    protected override void OnDisable()
    {
        if (Owner.World is { } w) Registry(w).Cameras.Remove(this);
    }

    private static CameraRegistry Registry(World world)
    {
        var reg = world.GetService<CameraRegistry>();
        if (reg is null)
        {
            reg = new CameraRegistry();
            world.SetService(reg);
        }
        return reg;
    }

    private sealed class CameraRegistry
    {
        public List<Camera> Cameras { get; } = [];
    }
}
