using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Rendering matrices act on column vectors (<c>p' = M × p</c>, so <c>P × V</c> applies V first), carried in
/// <see cref="Matrix4x4"/> with <c>Mrc</c> = row r, column c (1-based): the translation is <c>M14, M24, M34</c>.
/// The scene's <see cref="Transform"/> matrices are row-vector matrices (<c>v × M</c>); <see cref="FromTransform"/>
/// converts once. The <see cref="Matrix4x4"/> product operator then multiplies in the column-vector order written.
/// Rows and columns counted from 0 in <see cref="Get"/> and <see cref="Set"/>; flat index = column × 4 + row.
/// </summary>
public static class RenderMatrix
{
    /// <summary>The column-vector form of a row-vector matrix such as <see cref="Transform.LocalToWorldMatrix"/>.</summary>
    public static Matrix4x4 FromTransform(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    public static float Get(in Matrix4x4 m, int row, int column) => m[row, column];

    public static void Set(ref Matrix4x4 m, int row, int column, float value) => m[row, column] = value;

    /// <summary>Element at column-major flat index <paramref name="index"/> (column × 4 + row).</summary>
    public static float GetFlat(in Matrix4x4 m, int index) => m[index % 4, index / 4];

    public static void SetFlat(ref Matrix4x4 m, int index, float value) => m[index % 4, index / 4] = value;

    public static Matrix4x4 Translation(Vector3 t) => new(
        1, 0, 0, t.X,
        0, 1, 0, t.Y,
        0, 0, 1, t.Z,
        0, 0, 0, 1);

    public static Matrix4x4 Scale(Vector3 s) => Matrix4x4.CreateScale(s);

    public static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse)
        ? inverse
        : throw new InvalidOperationException("The matrix has no inverse (its determinant is 0).");

    /// <summary>M × (p, 1), divided by w.</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        var v = Multiply(m, new Vector4(p, 1));
        return v.W == 0 ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>M × (p, 1) for an affine matrix (no division).</summary>
    public static Vector3 MultiplyPoint3x4(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>M × (d, 0): a direction, without the translation.</summary>
    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 d) => new(
        m.M11 * d.X + m.M12 * d.Y + m.M13 * d.Z,
        m.M21 * d.X + m.M22 * d.Y + m.M23 * d.Z,
        m.M31 * d.X + m.M32 * d.Y + m.M33 * d.Z);

    public static Vector4 Multiply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>
    /// Perspective projection into clip space with x right, y up and z from −1 (near) to 1 (far), for a camera
    /// space that looks along −Z; <paramref name="fieldOfView"/> is vertical, in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>Orthographic projection; <paramref name="size"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1 / (size * aspect), 0, 0, 0,
        0, 1 / size, 0, 0,
        0, 0, -2 / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    /// <summary>
    /// World-to-camera matrix of a viewer at <paramref name="position"/> looking along <paramref name="forward"/>:
    /// camera space has x right, y up and looks along −Z (the scene's forward axis +Z becomes −Z).
    /// </summary>
    public static Matrix4x4 LookAlong(Vector3 position, Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        return new Matrix4x4(
            r.X, r.Y, r.Z, -Vector3.Dot(r, position),
            u.X, u.Y, u.Z, -Vector3.Dot(u, position),
            -f.X, -f.Y, -f.Z, Vector3.Dot(f, position),
            0, 0, 0, 1);
    }
}
