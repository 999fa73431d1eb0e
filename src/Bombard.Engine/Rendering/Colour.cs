using System.Numerics;

namespace Bombard.Engine.Rendering;

/// <summary>An RGBA colour of bytes (templates write it as [r, g, b] or [r, g, b, a]).</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A)
{
    public Colour(byte r, byte g, byte b) : this(r, g, b, 255) { }

    public static Colour White => new(255, 255, 255);
    public static Colour Black => new(0, 0, 0);
    public static Colour Clear => new(255, 255, 255, 0);

    public Colour WithAlpha(byte a) => this with { A = a };

    /// <summary>Components in 0..1.</summary>
    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static Colour FromVector4(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    public static Colour Lerp(Colour a, Colour b, float t) => FromVector4(Vector4.Lerp(a.ToVector4(), b.ToVector4(), Math.Clamp(t, 0f, 1f)));

    internal Raylib_cs.Color ToRaylib() => new(R, G, B, A);

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
