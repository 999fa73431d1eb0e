using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>A shard made by <see cref="MeshExploder"/>: fades out over its last <see cref="FadeTime"/> seconds, then removes itself.</summary>
public sealed class ExploderFragment : Component
{
    private float _age;
    private MeshRenderer? _renderer;
    private byte _alpha = 255;

    public float Lifetime { get; set; } = 3f;
    public float FadeTime { get; set; } = 1f;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null) _alpha = _renderer.Color.A;
        World.Destroy(Owner, Lifetime);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        if (_renderer is null) return;
        float left = Lifetime - _age;
        if (left < FadeTime && FadeTime > 0f)
            _renderer.Color = _renderer.Color.WithAlpha((byte)(_alpha * Math.Clamp(left / FadeTime, 0f, 1f)));
    }
}
