using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// The active camera for one frame: its pose in the engine frame, and view and projection matrices in
/// OpenGL's frame and raylib's layout, built from the camera's own field of view and clip planes.
/// </summary>
internal readonly struct FrameView
{
    /// <param name="eyeOffset">Metres along the camera's right axis: one eye of a stereo pair.</param>
    /// <param name="farLimitMetres">Brings the camera's far plane nearer (a lower graphics quality).</param>
    public FrameView(Camera camera, int width, int height, float eyeOffset = 0f, float farLimitMetres = float.PositiveInfinity)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Eye = t.Position + Right * eyeOffset;
        Near = MathF.Max(camera.NearClip, 1e-3f);
        Far = MathF.Max(MathF.Min(camera.FarClip, farLimitMetres), Near * 2f);
        Aspect = height > 0 ? (float)width / height : 16f / 9f;
        float fov = MathX.Clamp(camera.FieldOfView, 1f, 179f) * MathX.Deg2Rad;
        float tanV = MathF.Tan(fov * 0.5f), tanH = tanV * Aspect;
        TanHalfVertical = tanV;
        TanHalfHorizontal = tanH;
        _cosV = 1f / MathF.Sqrt(1f + tanV * tanV);
        _sinV = tanV * _cosV;
        _cosH = 1f / MathF.Sqrt(1f + tanH * tanH);
        _sinH = tanH * _cosH;
        FocalPixels = MathF.Max(height, 1) * 0.5f / tanV;
        View = Raymath.MatrixLookAt(GlSpace.Point(Eye), GlSpace.Point(Eye + Forward), GlSpace.Direction(Up));
        Projection = Raymath.MatrixPerspective(fov, Aspect, Near, Far);
        ViewProjection = Raymath.MatrixMultiply(View, Projection);
        InverseViewProjection = Raymath.MatrixInvert(ViewProjection);
    }

    private readonly float _cosV, _sinV, _cosH, _sinH;

    public Vector3 Eye { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float Near { get; }
    public float Far { get; }
    public float Aspect { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    public Matrix4x4 InverseViewProjection { get; }

    /// <summary>Tangent of half the vertical field of view: the view's top edge at one metre ahead.</summary>
    public float TanHalfVertical { get; }

    /// <summary>Tangent of half the horizontal field of view.</summary>
    public float TanHalfHorizontal { get; }

    /// <summary>Pixels on screen per metre across, for something one metre in front of the eye.</summary>
    public float FocalPixels { get; }

    /// <summary>Whether a sphere (engine frame, metres) reaches into the view's frustum.</summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up), z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return false;
        // Distances past the four side planes, whose normals point out of the frustum.
        if (x * _cosH - z * _sinH > radius || -x * _cosH - z * _sinH > radius) return false;
        if (y * _cosV - z * _sinV > radius || -y * _cosV - z * _sinV > radius) return false;
        return true;
    }

    /// <summary>
    /// Whether a sphere swept from <paramref name="from"/> to <paramref name="to"/> (a caster along the sun's rays)
    /// may reach into the frustum: it is left out only when both ends lie beyond the same plane.
    /// </summary>
    public bool CanSee(Vector3 from, Vector3 to, float radius)
    {
        var a = from - Eye;
        var b = to - Eye;
        float ax = Vector3.Dot(a, Right), ay = Vector3.Dot(a, Up), az = Vector3.Dot(a, Forward);
        float bx = Vector3.Dot(b, Right), by = Vector3.Dot(b, Up), bz = Vector3.Dot(b, Forward);
        if (MathF.Max(az, bz) + radius < Near || MathF.Min(az, bz) - radius > Far) return false;
        if (MathF.Min(ax * _cosH - az * _sinH, bx * _cosH - bz * _sinH) > radius) return false;
        if (MathF.Min(-ax * _cosH - az * _sinH, -bx * _cosH - bz * _sinH) > radius) return false;
        if (MathF.Min(ay * _cosV - az * _sinV, by * _cosV - bz * _sinV) > radius) return false;
        if (MathF.Min(-ay * _cosV - az * _sinV, -by * _cosV - bz * _sinV) > radius) return false;
        return true;
    }

    /// <summary>Like raylib's BeginMode3D, but with the given matrices (raylib's own fixes the clip planes).</summary>
    public static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
