using System.Numerics;
using Raylib_cs;

namespace Bombard.Engine.Ui;

/// <summary>
/// A picture from the sprite atlas by name. Sprites with nine-slice borders in the atlas stretch without
/// distorting their corners. <see cref="FillAmount"/> with a <see cref="FillMode"/> shows only part of it
/// (gauges, count-downs, lock overlays). Takes part in hit testing by default, so panels block the pointer.
/// </summary>
public sealed class Sprite : Widget
{
    private float _fill = 1f;

    public Sprite() => RaycastTarget = true;

    public string SpriteName { get; set; } = "";

    public FillMode FillMode { get; set; } = FillMode.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share shown, 0-1 (clamped; not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = SpriteFill.Clamp01(value);
    }

    public UiColour Tint { get; set; } = UiColour.White;

    /// <summary>Stretch by the atlas's nine-slice borders when the sprite has them.</summary>
    public bool Sliced { get; set; } = true;

    /// <summary>The sprite's size in canvas units as drawn in the atlas; zero when the name is unknown.</summary>
    public Vector2 NaturalSize => Atlas is { } a && a.TryGet(SpriteName, out var info) ? info.NaturalSize : Vector2.Zero;

    /// <summary>Sizes the widget to the sprite's natural size (kept when the name is unknown).</summary>
    public void SetNativeSize()
    {
        var n = NaturalSize;
        if (n != Vector2.Zero) Size = n;
    }

    /// <summary>Changes the sprite, optionally at its natural size.</summary>
    public void SetSprite(string name, bool nativeSize = false)
    {
        SpriteName = name ?? "";
        if (nativeSize) SetNativeSize();
    }

    internal override bool Draws => SpriteName.Length > 0;

    private SpriteAtlas? Atlas => Owner?.World is { } w ? UiSystem.Of(w)?.Atlas : null;

    internal override void Draw(UiDrawContext ctx)
    {
        if (SpriteName.Length == 0 || ctx.AtlasTexture.Id == 0) return;
        if (FillMode != FillMode.None && _fill <= 0) return;
        if (!ctx.Atlas.TryGet(SpriteName, out var info)) return;
        var c = Tint.WithAlpha(DrawAlpha);
        if (c.A == 0) return;
        var tint = new Color(c.R, c.G, c.B, c.A);
        var rect = CanvasRect;
        bool fill = FillMode != FillMode.None && _fill < 1f;

        if (fill && FillMode == FillMode.Radial360)
        {
            ctx.DrawRadial(info, rect, FillOrigin, FillClockwise, _fill, tint);
            return;
        }
        if (fill)
        {
            var part = SpriteFill.Linear(FillMode, FillOrigin, _fill);
            if (Sliced && info.IsSliced)
            {
                var shown = new UiRect(rect.X + part.X * rect.Width, rect.Y + part.Y * rect.Height, part.Width * rect.Width, part.Height * rect.Height);
                ctx.PushClip(shown);
                ctx.DrawSliced(info, rect, tint);
                ctx.PopClip();
            }
            else ctx.DrawPart(info, rect, part, tint);
            return;
        }
        if (Sliced && info.IsSliced) ctx.DrawSliced(info, rect, tint);
        else ctx.DrawPart(info, rect, new UiRect(0, 0, 1, 1), tint);
    }
}
