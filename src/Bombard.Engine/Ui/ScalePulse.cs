namespace Bombard.Engine.Ui;

/// <summary>
/// Makes its object breathe (grow and shrink) to draw the eye. The pulse is drawn on top of the object's own
/// scale, so tweens of the scale keep working; disabling the component stops it at the rest size.
/// </summary>
public sealed class ScalePulse : Scene.Component, IUiVisualScale
{
    /// <summary>Extra scale at the top of a pulse (0.1 = 10% bigger).</summary>
    public float Amplitude { get; set; } = 0.1f;

    /// <summary>Seconds per pulse (real time, so pauses do not freeze it).</summary>
    public float Period { get; set; } = 0.8f;

    private double _startedAt;

    protected override void OnEnable()
    {
        _startedAt = World.Clock.UnscaledTime;
        UiSystem.Of(World)?.RegisterVisualScale(this);
    }

    protected override void OnDisable() => UiSystem.Of(World)?.UnregisterVisualScale(this);

    /// <summary>The current extra scale factor (1 at rest).</summary>
    public float CurrentScale
    {
        get
        {
            if (!IsActiveAndEnabled || Period <= 0 || !float.IsFinite(Period)) return 1f;
            double t = (World.Clock.UnscaledTime - _startedAt) / Period;
            return 1f + Amplitude * (float)(0.5 - 0.5 * Math.Cos(t * Math.PI * 2));
        }
    }

    Scene.SceneObject IUiVisualScale.Target => Owner;
    float IUiVisualScale.Scale => CurrentScale;
}
