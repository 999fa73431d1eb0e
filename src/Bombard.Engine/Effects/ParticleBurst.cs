using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Effects;

/// <summary>
/// A one-shot spray of soft, camera-facing particles from the object's position: muzzle flashes, explosions,
/// glass sparkle, dust. It plays when enabled (if <see cref="PlayOnEnable"/>) or on <see cref="Play"/>; each
/// particle flies out within <see cref="Spread"/> degrees of the object's forward axis (180 = every way), falls
/// with <see cref="Gravity"/>, and blends its colour and size from start to end over its life.
/// </summary>
public sealed class ParticleBurst : Component, IEffectDrawable
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    private Particle[] _particles = [];
    private int _alive;

    public int Count { get; set; } = 24;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 6f;
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float StartSize { get; set; } = 0.35f;
    public float EndSize { get; set; } = 0.05f;
    public Colour StartColour { get; set; } = new(255, 230, 140);
    public Colour EndColour { get; set; } = new(255, 120, 40, 0);
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    /// <summary>Half-angle of the cone, in degrees, around the object's forward axis.</summary>
    public float Spread { get; set; } = 180f;
    /// <summary>Fraction of the velocity kept per second (1 = no drag).</summary>
    public float Drag { get; set; } = 0.3f;
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying => _alive > 0;
    public int AliveCount => _alive;

    /// <summary>Spawns a fresh burst (the previous one, if still flying, is replaced).</summary>
    public void Play()
    {
        int n = Math.Clamp(Count, 0, 4096);
        if (_particles.Length < n) _particles = new Particle[n];
        var rng = World.CosmeticRandom;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap around +Z, then turned to the object's forward.
            float z = cosMax + (1f - cosMax) * rng.Value;
            float phi = rng.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = dir * rng.Range(SpeedMin, MathF.Max(SpeedMin, SpeedMax)),
                Life = MathF.Max(0.01f, rng.Range(LifetimeMin, MathF.Max(LifetimeMin, LifetimeMax))),
            };
        }
        _alive = n;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => _alive = 0;

    // A pooled effect plays many times: its particles are made once, when it is first shown.
    protected override void OnCreate() => _particles = new Particle[Math.Clamp(Count, 0, 4096)];

    protected override void OnEnable()
    {
        RenderSystem.Of(World).AddEffect(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Owner.World?.GetSystem<RenderSystem>()?.RemoveEffect(this);
        _alive = 0;
    }

    protected override void OnUpdate()
    {
        if (_alive == 0) return;
        float dt = Time.DeltaTime;
        float keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    void IEffectDrawable.DrawEffect(in FrameView view)
    {
        if (_alive == 0) return;
        Rlgl.SetTexture(view.SoftDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            var c = Colour.Lerp(StartColour, EndColour, t);
            float half = 0.5f * (StartSize + (EndSize - StartSize) * t);
            var r = view.Right * half;
            var u = view.Up * half;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(p.Position, r, u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    internal static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
    }

    internal static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    protected override void AfterClone()
    {
        _particles = [];
        _alive = 0;
    }
}
