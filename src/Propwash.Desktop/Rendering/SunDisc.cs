using System.Numerics;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// Where the sky pass draws the sun: a centre and a radius in render pixels. The disc is measured on the
/// screen rather than as a cone of directions, because a wide lens stretches a cone into an ellipse towards
/// the edges (a 130° FPV lens nearly fourfold); a real lens shows the sun round wherever it stands.
/// </summary>
internal readonly record struct SunDisc(Vector2 Centre, float Radius, bool InFront)
{
    /// <summary>Apparent radius at the centre of the view. Larger than the real sun's 0.27° so it reads at game resolutions.</summary>
    public const float AngularRadiusDeg = 1.5f;

    /// <summary>A long lens would blow the disc up over the drone it frames; no larger than this share of the height.</summary>
    public const float MaxRadiusOfHeight = 0.035f;

    /// <summary>Smallest radius in pixels, so a very wide lens still shows a sun.</summary>
    public const float MinRadiusPixels = 3f;

    /// <summary>The sun in the direction <paramref name="towardsSun"/> (engine frame) seen through <paramref name="view"/> on a render target of the given size.</summary>
    public static SunDisc Project(in FrameView view, Vector3 towardsSun, int renderWidth, int renderHeight)
    {
        float radius = Math.Clamp(MathF.Tan(AngularRadiusDeg * MathF.PI / 180f) / view.TanHalfVertical * renderHeight * 0.5f,
            MinRadiusPixels, MathF.Max(MinRadiusPixels, MaxRadiusOfHeight * renderHeight));
        float z = Vector3.Dot(towardsSun, view.Forward);
        if (z <= 1e-4f || renderWidth <= 0 || renderHeight <= 0) return new SunDisc(default, radius, false);
        float x = Vector3.Dot(towardsSun, view.Right) / z / view.TanHalfHorizontal;
        float y = Vector3.Dot(towardsSun, view.Up) / z / view.TanHalfVertical;
        // A sun far past the edge leaves no glow on screen; keep the numbers small for the shader.
        x = Math.Clamp(x, -8f, 8f);
        y = Math.Clamp(y, -8f, 8f);
        return new SunDisc(new Vector2((x + 1f) * 0.5f * renderWidth, (y + 1f) * 0.5f * renderHeight), radius, true);
    }
}
