using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// Plays keyframe clips by name on its object and the objects below it. <see cref="Play"/> starts a clip from
/// its beginning; a clip that does not loop holds its last pose and ends. Clips come from template data.
/// </summary>
public sealed class Animator : Component
{
    private AnimationClip? _current;
    private Transform?[] _targets = [];
    private float _time;

    public List<AnimationClip> Clips { get; set; } = [];
    /// <summary>Played whenever the object is switched on, when set.</summary>
    public string? DefaultClip { get; set; }
    public float Speed { get; set; } = 1f;

    public string? CurrentClip => _current?.Name;
    public bool IsPlaying { get; private set; }
    public float Time01 => _current is { } c && c.Length > 0 ? Math.Clamp(_time / c.Length, 0f, 1f) : 1f;

    /// <summary>Raised with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string>? Finished;

    /// <summary>Starts <paramref name="clip"/> from its first frame. An unknown name is logged and nothing changes.</summary>
    public bool Play(string clip)
    {
        AnimationClip? found = null;
        foreach (var c in Clips)
            if (c.Name == clip) { found = c; break; }
        if (found is null)
        {
            Owner.World?.Log.Warning($"Animator on '{Owner.PathFromRoot()}' has no clip '{clip}'");
            return false;
        }
        _current = found;
        _time = 0f;
        IsPlaying = true;
        _targets = new Transform?[found.Tracks.Count];
        for (int i = 0; i < found.Tracks.Count; i++)
        {
            var path = found.Tracks[i].Target;
            _targets[i] = string.IsNullOrEmpty(path) ? Transform : Owner.Find(path)?.Transform;
            if (_targets[i] is null) Owner.World?.Log.Warning($"clip '{clip}' on '{Owner.PathFromRoot()}': no object '{path}'");
        }
        Apply();
        return true;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(DefaultClip)) Play(DefaultClip);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || _current is null) return;
        _time += Time.DeltaTime * Speed;
        float length = _current.Length;
        if (_time >= length)
        {
            if (_current.Loop && length > 0f) _time %= length;
            else
            {
                _time = length;
                Apply();
                IsPlaying = false;
                Finished?.Invoke(_current.Name);
                return;
            }
        }
        Apply();
    }

    private void Apply()
    {
        if (_current is null) return;
        var tracks = _current.Tracks;
        for (int i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            var t = _targets[i];
            if (t is null) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case AnimatedProperty.Position: t.LocalPosition = track.Sample(_time); break;
                case AnimatedProperty.Rotation: t.LocalRotation = track.SampleRotation(_time); break;
                case AnimatedProperty.Scale: t.LocalScale = track.Sample(_time); break;
            }
        }
    }

    protected override void AfterClone()
    {
        _current = null;
        _targets = [];
        IsPlaying = false;
        Finished = null;
    }
}
