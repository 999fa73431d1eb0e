using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// A shard made by <see cref="MeshExploder"/>: it shrinks away over its last <see cref="ShrinkTime"/> seconds and
/// then goes back to its <see cref="FragmentPool"/> (a shard without a pool removes itself). Shrinking instead of
/// fading keeps it opaque, so it is drawn with the other blocks and casts its shadow to the end.
/// </summary>
public sealed class ExploderFragment : Component
{
    private float _age;
    private Vector3 _size = Vector3.One;
    private bool _started;

    public float Lifetime { get; set; } = 2f;
    public float ShrinkTime { get; set; } = 0.5f;

    internal FragmentPool? Pool { get; set; }
    private MeshRenderer? _renderer;
    private BoxCollider? _collider;
    private RigidBody? _body;
    internal MeshRenderer? Renderer => _renderer ??= GetComponent<MeshRenderer>();
    internal BoxCollider? Collider => _collider ??= GetComponent<BoxCollider>();
    internal RigidBody? Body => _body ??= GetComponent<RigidBody>();

    /// <summary>Starts a new flight of a pooled shard.</summary>
    internal void Begin(Vector3 size, float lifetime, float shrinkTime)
    {
        _size = size;
        _age = 0f;
        _started = true;
        Lifetime = lifetime;
        ShrinkTime = shrinkTime;
    }

    protected override void OnStart()
    {
        if (_started) return;
        _started = true;
        _size = Renderer?.Size ?? Vector3.One;
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        float left = Lifetime - _age;
        if (left <= 0f)
        {
            _started = false;
            if (Pool is { } pool) pool.Return(this);
            else World.Destroy(Owner);
            return;
        }
        if (left < ShrinkTime && ShrinkTime > 0f && Renderer is { } r)
            r.Size = _size * Math.Clamp(left / ShrinkTime, 0.05f, 1f);
    }
}
