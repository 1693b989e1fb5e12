using System.Numerics;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward) meets OpenGL's right-handed
/// one: every position, direction and matrix handed to raylib passes through here with z mirrored. Raylib-cs
/// also reads a <see cref="Matrix4x4"/> as the transpose of System.Numerics' (column vectors, translation in
/// M14/M24/M34), so matrices are transposed here too and nowhere else.
/// </summary>
internal static class GlSpace
{
    /// <summary>The mirror S = diag(1, 1, -1, 1); its own inverse.</summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// A model matrix for raylib from an engine local-to-world matrix (System.Numerics, row vectors). Conjugating
    /// by the mirror keeps the determinant's sign, so raylib's own primitives (wound for OpenGL and symmetric in
    /// z) keep their front faces. Built meshes are mirrored into OpenGL coordinates when uploaded.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineLocalToWorld) =>
        Matrix4x4.Transpose(Mirror * engineLocalToWorld * Mirror);

    /// <summary>
    /// Mirroring turns the engine's clockwise front faces into OpenGL's counter-clockwise ones only once the
    /// order of each triangle is reversed as well.
    /// </summary>
    public static (int A, int B, int C) Triangle(int a, int b, int c) => (a, c, b);

    /// <summary>A System.Numerics matrix (row vectors) in raylib's layout, with no change of frame.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>An engine local-to-world matrix from a pose and scale (row vectors).</summary>
    public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
