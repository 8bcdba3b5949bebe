using System.Globalization;
using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>A colour of four 32-bit floats; values above 1 are kept (half-float targets hold them).</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static ColorF White => new(1, 1, 1, 1);

    public static ColorF Black => new(0, 0, 0, 1);

    public static ColorF Clear => new(0, 0, 0, 0);

    public Vector4 ToVector() => new(R, G, B, A);

    public static ColorF FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
