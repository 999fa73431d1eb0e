using Bombard.Engine.Scene;
using Raylib_cs;

namespace Bombard.Engine.Ui;

/// <summary>
/// Draws 3D models inside a <see cref="ModelView"/>'s rectangle. The rendering system provides it as a world
/// service (world.SetService&lt;IModelViewRenderer&gt;); without one, model views stay empty.
/// </summary>
public interface IModelViewRenderer
{
    /// <summary>Draws <paramref name="model"/>'s renderers into <paramref name="screenRect"/> (window pixels), turned by the view's yaw.</summary>
    void DrawModel(ModelView view, SceneObject model, Rectangle screenRect);
}

/// <summary>
/// A 3D model shown inside the interface (the reward box): the <see cref="Model"/> object (by default the
/// first child) is drawn by the world's <see cref="IModelViewRenderer"/> into this widget's rectangle, in
/// its place in the draw order. The model's objects are moved to <see cref="ModelLayer"/> so the main 3D
/// pass can leave them out.
/// </summary>
public sealed class ModelView : Widget
{
    /// <summary>Layer of objects drawn only through model views.</summary>
    public const int ModelLayer = 5;

    public SceneObject? Model { get; set; }

    /// <summary>Turn of the model about its vertical axis, degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees per second of turning (real time); 0 keeps it still.</summary>
    public float SpinSpeed { get; set; }

    public float FieldOfView { get; set; } = 30f;

    /// <summary>Camera distance from the model's origin, along the view's forward axis.</summary>
    public float Distance { get; set; } = 6f;

    /// <summary>Camera height above the model's origin.</summary>
    public float CameraHeight { get; set; } = 1.5f;

    public SceneObject? ModelObject => Model is { IsDestroyed: false } m ? m : Owner.Children.Count > 0 ? Owner.Children[0] : null;

    protected override void OnEnable()
    {
        if (ModelObject is { } m) SetLayer(m);
    }

    private static void SetLayer(SceneObject o)
    {
        o.Layer = ModelLayer;
        foreach (var c in o.Children) SetLayer(c);
    }

    protected override void OnUpdate()
    {
        if (SpinSpeed != 0) Yaw = (Yaw + SpinSpeed * Time.UnscaledDeltaTime) % 360f;
    }

    internal override bool Draws => true;

    internal override void Draw(UiDrawContext ctx)
    {
        if (ModelObject is not { } model || Owner.World?.GetService<IModelViewRenderer>() is not { } renderer) return;
        Rlgl.DrawRenderBatchActive();
        renderer.DrawModel(this, model, ctx.ToScreen(CanvasRect));
        Rlgl.DrawRenderBatchActive();
    }
}
