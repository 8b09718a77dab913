/*
 * Represents a colour as four floats and converts it to and from hex text, with blending and
 * arithmetic for the engine's effects and rendering data. Parsing packs the digits into one 32-bit
 * RGBA number and splits it into bytes, while ToHex goes the other way. The constructor and
 * operators do not clamp, so sums and products may leave the 0 to 1 range until ToHex limits them.
 */
using System.Globalization;
using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>A linear RGBA colour with components in [0, 1] (authored colours are sRGB hex and used as they are).</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        // On failure the caller is left with white; Hex ignores that and substitutes magenta.
        color = White;
        if (string.IsNullOrEmpty(hex))
        {
            return false;
        }

        // The leading # is optional, and the length is checked after it is removed.
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and get an opaque one: FF8000
            // becomes FF8000FF, read below as 1, 128/255, 0 and 1.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses a hex colour; invalid text gives magenta so a content mistake is visible.</summary>
    public static Color Hex(string hex) => TryParseHex(hex, out var c) ? c : new Color(1, 0, 1);

    /// <summary>
    /// Alpha is written even when opaque, so the text has eight digits. Gray gives 0.5 * 255 =
    /// 127.5, rounded to 128, hence #808080FF.
    /// </summary>
    public readonly string ToHex() =>
        $"#{(int)MathF.Round(Math.Clamp(R, 0, 1) * 255):X2}{(int)MathF.Round(Math.Clamp(G, 0, 1) * 255):X2}{(int)MathF.Round(Math.Clamp(B, 0, 1) * 255):X2}{(int)MathF.Round(Math.Clamp(A, 0, 1) * 255):X2}";

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between the two colours, so overshooting input stops at a or
        // b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to dim a colour without making it more
    /// transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Components are compared exactly, so colours that print the same hex can still be unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public override readonly string ToString() => ToHex();
}
