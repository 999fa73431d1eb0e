using System.Numerics;

namespace Bombard.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix is derived
/// lazily and cached; any local change marks this transform and every descendant dirty.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Grows on every change of this transform or of an ancestor; lets followers (bodies) notice moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y, like a yaw-pitch-roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is { } p ? local * p.WorldMatrix : local;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        // Hamilton order: the local turn first, then the parent's (matches WorldMatrix = local * parent).
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale ignoring shear (product of the local scales up the tree).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public int ChildCount => Owner.Children.Count;
    public Transform GetChild(int index) => Owner.Children[index].Transform;

    public Transform? Find(string path) => Owner.Find(path)?.Transform;

    public void SetParent(Transform? parent, bool worldPositionStays = false) => Owner.SetParent(parent?.Owner, worldPositionStays);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>Turns the object so that its forward (+Z) axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Sets world position and rotation together (one dirty pass), used by physics to write poses back.</summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (Parent is not null)
        {
            Rotation = rotation;
            Position = position;
        }
        else
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
        }
    }

    internal void MarkDirty()
    {
        Version++;
        if (_dirty && Owner.Children.Count == 0) return;
        _dirty = true;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
