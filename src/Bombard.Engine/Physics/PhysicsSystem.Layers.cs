/*
 * Keeps a 32 by 32 table of layer pairs and applies it in the broad phase, so a barred pair is
 * dropped before contacts are computed. LayerFilter maps both shapes back to colliders through
 * _shapes and reads their objects' current layers.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Bombard.Engine.Physics;

/// <summary>Which layers touch each other.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Bit b of entry a mirrors bit a of entry b: barring 3 and 5 clears bit 5 of entry 3 and bit 3
    /// of entry 5.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[32];
    private bool _allLayersCollide = true;

    /// <summary>Lets colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (true) or pass through each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        // Lets the filter skip both lookups while no pair is barred.
        _allLayersCollide = Array.TrueForAll(_layerMasks, m => m == uint.MaxValue);
    }

    public bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerMasks[a] & (1u << b)) != 0;

    private bool LayersCollide(Collider a, Collider b) => (_layerMasks[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0;

    private sealed class LayerFilter(PhysicsSystem owner, IBroadPhaseFilter? inner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (!owner._allLayersCollide && a is RigidBodyShape sa && b is RigidBodyShape sb
                && owner._shapes.TryGetValue(sa.ShapeId, out var ca) && owner._shapes.TryGetValue(sb.ShapeId, out var cb)
                && !owner.LayersCollide(ca, cb))
                return false;
            // Unmapped shapes and permitted pairs still face the filter that was installed before.
            return inner?.Filter(a, b) ?? true;
        }
    }
}
