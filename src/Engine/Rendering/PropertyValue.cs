using System.Numerics;

namespace Gildmere.Engine.Rendering;

public enum PropertyKind
{
    None,
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
}

/// <summary>One shader property value: a float, an integer, a 4-float vector (colours too), a matrix or a texture.</summary>
public readonly struct PropertyValue
{
    private PropertyValue(PropertyKind kind, float f = 0, int i = 0, Vector4 v = default, Matrix4x4 m = default, Texture? t = null)
    {
        Kind = kind;
        Float = f;
        Int = i;
        Vector = v;
        Matrix = m;
        Texture = t;
    }

    public PropertyKind Kind { get; }

    public float Float { get; }

    public int Int { get; }

    public Vector4 Vector { get; }

    /// <summary>A rendering matrix (column vectors, see <see cref="RenderMatrix"/>).</summary>
    public Matrix4x4 Matrix { get; }

    public Texture? Texture { get; }

    public static PropertyValue Of(float value) => new(PropertyKind.Float, f: value);

    public static PropertyValue Of(int value) => new(PropertyKind.Int, i: value);

    public static PropertyValue Of(Vector4 value) => new(PropertyKind.Vector, v: value);

    public static PropertyValue Of(in Matrix4x4 value) => new(PropertyKind.Matrix, m: value);

    public static PropertyValue Of(Texture? value) => new(PropertyKind.Texture, t: value);

    /// <summary>The value as a float, converting an integer (a shader may declare either).</summary>
    public float AsFloat => Kind == PropertyKind.Int ? Int : Float;

    /// <summary>The value as an integer, truncating a float.</summary>
    public int AsInt => Kind == PropertyKind.Float ? (int)Float : Int;

    public override string ToString() => Kind switch
    {
        PropertyKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PropertyKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PropertyKind.Vector => Vector.ToString(),
        PropertyKind.Matrix => Matrix.ToString(),
        PropertyKind.Texture => Texture?.ToString() ?? "no texture",
        _ => "none",
    };
}
