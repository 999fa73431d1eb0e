using System.Numerics;

namespace Bombard.Engine.Effects;

/// <summary>What an animation track drives on its target's local transform.</summary>
public enum AnimatedProperty
{
    Position,
    /// <summary>Euler angles in degrees.</summary>
    Rotation,
    Scale,
}

/// <summary>One key: a time in seconds and a value.</summary>
public sealed class AnimationKey
{
    public float Time { get; set; }
    public Vector3 Value { get; set; }
}

/// <summary>Keys for one property of one object, found by <see cref="Target"/>, a path below the animator's object ("" for itself).</summary>
public sealed class AnimationTrack
{
    public string Target { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public List<AnimationKey> Keys { get; set; } = [];

    /// <summary>The value at <paramref name="time"/>: linear between keys (rotations along the shortest arc), held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span > 1e-6f ? (time - a.Time) / span : 1f;
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return keys[^1].Value;
    }

    public Quaternion SampleRotation(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Quaternion.Identity;
        if (time <= keys[0].Time) return Scene.MathUtil.FromEulerDegrees(keys[0].Value);
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span > 1e-6f ? (time - a.Time) / span : 1f;
            return Quaternion.Slerp(Scene.MathUtil.FromEulerDegrees(a.Value), Scene.MathUtil.FromEulerDegrees(b.Value), t);
        }
        return Scene.MathUtil.FromEulerDegrees(keys[^1].Value);
    }

    public float EndTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
}

/// <summary>A named set of tracks ("Take 001"), played once or looped.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = [];

    /// <summary>Length in seconds: the last key of any track.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            foreach (var t in Tracks) l = MathF.Max(l, t.EndTime);
            return l;
        }
    }
}
