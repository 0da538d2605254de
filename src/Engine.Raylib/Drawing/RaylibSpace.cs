using System.Numerics;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Our world is left-handed (Y up, Z forward) with row-vector matrices (world = S * R * T); raylib is
/// right-handed and reads a matrix's memory as its own column-major layout. Mirroring Z maps one onto the
/// other: points and directions become (x, y, -z), and a world matrix W becomes Transpose(F * W * F) with
/// F = diag(1, 1, -1, 1). Conjugating by F keeps the determinant's sign, so winding and culling stay right.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>A point or direction of our world in raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A row-vector left-handed world matrix, ready for raylib's DrawMesh: Transpose(F * w * F).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 w) => new(
        w.M11, w.M21, -w.M31, w.M41,
        w.M12, w.M22, -w.M32, w.M42,
        -w.M13, -w.M23, w.M33, -w.M43,
        w.M14, w.M24, -w.M34, w.M44);
}
