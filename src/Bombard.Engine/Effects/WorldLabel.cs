using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// Text standing in the 3D world at its object's position (plus <see cref="Offset"/>), always facing the camera,
/// <see cref="Size"/> world units tall, so it shrinks with distance like the scene. Drawn right after the scene,
/// under the interface, with the render system's label font.
/// </summary>
public sealed class WorldLabel : Component, IScreenDrawable
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>Drawn under the text, one pixel around, for contrast on any background; alpha 0 turns it off.</summary>
    public Colour OutlineColour { get; set; } = new(40, 30, 30, 200);
    public Vector3 Offset { get; set; }

    /// <summary>Where the label's centre is in the window and how many pixels tall it is; false when behind the camera.</summary>
    public bool TryGetScreenPlacement(Camera camera, out Vector2 centre, out float pixels)
    {
        var p = Transform.Position + Offset;
        centre = camera.WorldToScreenPoint(p, out float depth);
        pixels = 0f;
        if (depth <= camera.Near) return false;
        float h = Math.Max(1, camera.World.ScreenHeight);
        pixels = Size * h / (2f * depth * camera.TanHalfFov(camera.Aspect));
        return pixels >= 1f;
    }

    void IScreenDrawable.DrawScreen(Camera camera, ILabelFont font)
    {
        if (string.IsNullOrEmpty(Text) || !TryGetScreenPlacement(camera, out var centre, out float px)) return;
        var size = font.Measure(Text, px);
        var topLeft = centre - size * 0.5f;
        if (OutlineColour.A > 0)
        {
            float o = MathF.Max(1f, px / 16f);
            font.Draw(Text, topLeft + new Vector2(o, o), px, OutlineColour);
            font.Draw(Text, topLeft + new Vector2(-o, o), px, OutlineColour);
        }
        font.Draw(Text, topLeft, px, Colour);
    }

    protected override void OnEnable() => RenderSystem.Of(World).AddOverlay(this);

    protected override void OnDisable() => Owner.World?.GetSystem<RenderSystem>()?.RemoveOverlay(this);
}
