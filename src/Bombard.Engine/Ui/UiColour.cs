/*
 * Holds a colour as four bytes that compare by value, so two colours are equal only when alpha
 * matches too. Text comes in through FromHex and goes out through ToString, whose eight-digit form
 * FromHex reads back to an equal colour. WithAlpha and Multiply return new values and leave the
 * receiver unchanged.
 */
using System.Globalization;

namespace Bombard.Engine.Ui;

/// <summary>An RGBA colour of the interface, 0-255 per channel.</summary>
public struct UiColour : IEquatable<UiColour>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public UiColour(byte r, byte g, byte b)
        : this(r, g, b, 255)
    {
    }

    public UiColour(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static UiColour White => new(255, 255, 255);
    public static UiColour Black => new(0, 0, 0);
    public static UiColour Clear => new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; white when the text is not a colour.</summary>
    public static UiColour FromHex(string hex)
    {
        // Null text becomes an empty span here, so it fails the length test and gives white rather
        // than throwing.
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return White;
        // Six digits carry no alpha, so opaque is appended: FF8000 becomes FF8000FF, and the
        // shifts below then split both forms alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>This colour with its alpha multiplied by <paramref name="alpha"/> (clamped to 0-1).</summary>
    public readonly UiColour WithAlpha(float alpha) =>
        new(R, G, B, (byte)Math.Clamp(MathF.Round(A * Math.Clamp(float.IsFinite(alpha) ? alpha : 0f, 0f, 1f)), 0, 255));

    /// <summary>
    /// Channels multiply as ints and the division truncates: 128 by 128 gives 64, while 255 leaves
    /// the other factor unchanged.
    /// </summary>
    public readonly UiColour Multiply(UiColour o) =>
        new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public readonly bool Equals(UiColour other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is UiColour c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(UiColour a, UiColour b) => a.Equals(b);
    public static bool operator !=(UiColour a, UiColour b) => !a.Equals(b);
    public override readonly string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
