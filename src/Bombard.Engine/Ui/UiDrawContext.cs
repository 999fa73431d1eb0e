using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Engine.Ui;

/// <summary>Drawing state of one interface pass in the window: textures, canvas-to-window mapping, clipping.</summary>
internal sealed class UiDrawContext
{
    private bool _scissorOn;
    private UiRect _scissor;
    private bool _baseHasClip;
    private UiRect _baseClip;

    public Texture2D AtlasTexture;
    public Texture2D FontTexture;
    public SpriteAtlas Atlas = null!;
    public UiFont Font = null!;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale;

    /// <summary>Window pixel position of the canvas origin.</summary>
    public Vector2 Centre;

    public Vector2 ToScreen(Vector2 canvas) => new(Centre.X + canvas.X * Scale, Centre.Y - canvas.Y * Scale);

    public float ToPixels(float canvasUnits) => canvasUnits * Scale;

    /// <summary>The window rectangle of a canvas rectangle (top-left origin).</summary>
    public Rectangle ToScreen(UiRect r) => new(Centre.X + r.X * Scale, Centre.Y - r.YMax * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Sets the panel clip of the next widget.</summary>
    public void SetClip(bool hasClip, UiRect clip)
    {
        _baseHasClip = hasClip;
        _baseClip = clip;
        Apply(hasClip, clip);
    }

    /// <summary>Narrows the clip for one draw (fills of sliced sprites).</summary>
    public void PushClip(UiRect r)
    {
        Apply(true, _baseHasClip ? _baseClip.Intersect(r) : r);
    }

    public void PopClip()
    {
        Apply(_baseHasClip, _baseClip);
    }

    private void Apply(bool on, UiRect r)
    {
        if (on == _scissorOn && (!on || r == _scissor)) return;
        if (_scissorOn) EndScissorMode();
        _scissorOn = on;
        _scissor = r;
        if (on)
        {
            var s = ToScreen(r);
            int x0 = (int)MathF.Floor(s.X), y0 = (int)MathF.Floor(s.Y);
            int x1 = (int)MathF.Ceiling(s.X + s.Width), y1 = (int)MathF.Ceiling(s.Y + s.Height);
            BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public void End()
    {
        if (_scissorOn) EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>Draws the part <paramref name="part"/> (unit square, y up) of a sprite stretched over <paramref name="rect"/>.</summary>
    public void DrawPart(in SpriteInfo s, UiRect rect, UiRect part, Color tint)
    {
        var src = new Rectangle(s.X + part.X * s.Width, s.Y + (1 - part.YMax) * s.Height, part.Width * s.Width, part.Height * s.Height);
        var dst = ToScreen(new UiRect(rect.X + part.X * rect.Width, rect.Y + part.Y * rect.Height, part.Width * rect.Width, part.Height * rect.Height));
        if (dst.Width <= 0 || dst.Height <= 0) return;
        DrawTexturePro(AtlasTexture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine-slice: corners keep their natural size (shrunk only when the rectangle is smaller).</summary>
    public void DrawSliced(in SpriteInfo s, UiRect rect, Color tint)
    {
        var dst = ToScreen(rect);
        float pxPerAtlas = Scale / s.Density;
        float l = s.BorderLeft * pxPerAtlas, r = s.BorderRight * pxPerAtlas, t = s.BorderTop * pxPerAtlas, b = s.BorderBottom * pxPerAtlas;
        float fx = l + r > dst.Width && l + r > 0 ? dst.Width / (l + r) : 1f;
        float fy = t + b > dst.Height && t + b > 0 ? dst.Height / (t + b) : 1f;
        l *= fx; r *= fx; t *= fy; b *= fy;
        Span<float> sx = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + s.BorderTop, s.Y + s.Height - s.BorderBottom, s.Y + s.Height];
        Span<float> dx = [dst.X, dst.X + l, dst.X + dst.Width - r, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + t, dst.Y + dst.Height - b, dst.Y + dst.Height];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float sw = sx[i + 1] - sx[i], sh = sy[j + 1] - sy[j];
            float dw = dx[i + 1] - dx[i], dh = dy[j + 1] - dy[j];
            if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
            DrawTexturePro(AtlasTexture, new Rectangle(sx[i], sy[j], sw, sh), new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0f, tint);
        }
    }

    public void DrawRadial(SpriteInfo s, UiRect rect, FillOrigin origin, bool clockwise, float amount, Color tint)
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = SpriteFill.Radial(origin, clockwise, amount, fan);
        if (n < 3) return;
        float tw = AtlasTexture.Width, th = AtlasTexture.Height;
        // Same batching as a textured quad (texture first, then quads): each fan triangle is a quad
        // with its last corner doubled, so no render state changes and no extra draw call.
        Rlgl.SetTexture(AtlasTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            // Front faces wind counter-clockwise as seen: a clockwise sweep is emitted backwards.
            var a = clockwise ? fan[i + 1] : fan[i];
            var b = clockwise ? fan[i] : fan[i + 1];
            Vertex(fan[0]);
            Vertex(a);
            Vertex(b);
            Vertex(b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 u)
        {
            Rlgl.TexCoord2f((s.X + u.X * s.Width) / tw, (s.Y + (1 - u.Y) * s.Height) / th);
            var p = ToScreen(new Vector2(rect.X + u.X * rect.Width, rect.Y + u.Y * rect.Height));
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
