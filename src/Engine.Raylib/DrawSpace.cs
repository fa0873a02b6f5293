using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The engine's left-handed frame (x right, y up, z forward) against OpenGL's right-handed one, in which
/// a camera looks along −z: drawing mirrors z. Matrices here follow System.Numerics' row-vector
/// convention; <see cref="ToRaylib"/> gives raylib's layout.
/// </summary>
internal static class DrawSpace
{
    /// <summary>The z mirror between the two frames (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An engine point or direction in the drawing frame.</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The drawing-frame model matrix of an engine local-to-world matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>The drawing-frame view matrix of a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        // GL world → engine world → engine camera space → GL camera space (looking along −z)
        return Mirror * worldToCam * Mirror;
    }

    /// <summary>An OpenGL perspective projection (depth −1 … 1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * MathF.PI / 180f);
        var p = new Matrix4x4();
        p.M11 = f / aspect;
        p.M22 = f;
        p.M33 = (far + near) / (near - far);
        p.M34 = -1f;
        p.M43 = 2f * far * near / (near - far);
        return p;
    }

    /// <summary>A row-vector matrix in raylib's layout (raylib-cs hands Matrix4x4 to C as raylib's Matrix).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
