using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Effects;

/// <summary>
/// A fading ribbon behind a moving object (a ball in flight). Points are recorded after each frame's movement and
/// live for <see cref="Lifetime"/> seconds; the ribbon narrows and fades towards its tail and always faces the
/// camera. Switching the component off stops and forgets the trail, so a pooled ball starts clean.
/// </summary>
public sealed class TrailRenderer : Component, IEffectDrawable
{
    private const int MaxPoints = 128;
    private Vector3[] _points = new Vector3[MaxPoints];
    private float[] _times = new float[MaxPoints];
    private int _head;
    private int _count;

    public float Lifetime { get; set; } = 0.35f;
    public float StartWidth { get; set; } = 0.35f;
    public float EndWidth { get; set; }
    public Colour StartColour { get; set; } = new(255, 255, 255, 200);
    public Colour EndColour { get; set; } = new(255, 255, 255, 0);
    /// <summary>A new point is recorded once the object has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>When false, no new points are added but the existing ones fade out.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Forgets every point (after a teleport, so no streak joins the old place to the new one).</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    protected override void OnEnable()
    {
        Clear();
        RenderSystem.Of(World).AddEffect(this);
    }

    protected override void OnDisable()
    {
        Owner.World?.GetSystem<RenderSystem>()?.RemoveEffect(this);
        Clear();
    }

    protected override void OnLateUpdate()
    {
        float now = (float)Time.Time;
        // Drop points older than the lifetime from the tail.
        while (_count > 0 && now - _times[Index(_count - 1)] > Lifetime) _count--;
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _points[_head]) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }
        _head = (_head + 1) % MaxPoints;
        _points[_head] = p;
        _times[_head] = now;
        if (_count < MaxPoints) _count++;
    }

    /// <summary>The i-th newest point's slot (0 = newest).</summary>
    private int Index(int i) => ((_head - i) % MaxPoints + MaxPoints) % MaxPoints;

    void IEffectDrawable.DrawEffect(in FrameView view)
    {
        if (_count < 2) return;
        float now = (float)Time.Time;
        // The head follows the object between recorded points.
        var prev = Transform.Position;
        float prevT = 0f;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _count; i++)
        {
            var cur = _points[Index(i)];
            float curT = Math.Clamp((now - _times[Index(i)]) / MathF.Max(Lifetime, 1e-3f), 0f, 1f);
            var seg = cur - prev;
            if (seg.LengthSquared() < 1e-8f) { prevT = curT; continue; }
            var side0 = Side(prev, seg, view.Eye) * (0.5f * Width(prevT));
            var side1 = Side(cur, seg, view.Eye) * (0.5f * Width(curT));
            var c0 = Colour.Lerp(StartColour, EndColour, prevT);
            var c1 = Colour.Lerp(StartColour, EndColour, curT);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); ParticleBurst.Vertex(prev + side0);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); ParticleBurst.Vertex(prev - side0);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); ParticleBurst.Vertex(cur - side1);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); ParticleBurst.Vertex(cur + side1);
            prev = cur;
            prevT = curT;
        }
        Rlgl.End();
    }

    private float Width(float t) => StartWidth + (EndWidth - StartWidth) * t;

    private static Vector3 Side(Vector3 at, Vector3 seg, Vector3 eye)
    {
        var s = Vector3.Cross(seg, eye - at);
        return s.LengthSquared() > 1e-10f ? Vector3.Normalize(s) : Vector3.UnitY;
    }

    protected override void AfterClone()
    {
        _points = new Vector3[MaxPoints];
        _times = new float[MaxPoints];
        Clear();
    }
}
