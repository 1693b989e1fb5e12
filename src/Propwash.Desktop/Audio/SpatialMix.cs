using System.Numerics;
using Propwash.Engine;

namespace Propwash.Desktop.Audio;

/// <summary>
/// Where a source sits for the listener: gain falls off with distance and the sound pans towards the side it is
/// on, both scaled by the source's spatial blend (0 flat, 1 fully placed).
/// </summary>
internal static class SpatialMix
{
    /// <summary>Distance in metres at which a fully spatial source is at half loudness.</summary>
    public const float HalfGainMetres = 6f;

    /// <summary>Gain in [0, 1] and pan in [-1 (left), 1 (right)].</summary>
    public static (float Gain, float Pan) For(Vector3 source, Vector3 listener, Vector3 listenerRight, float spatialBlend)
    {
        float blend = float.IsFinite(spatialBlend) ? MathX.Clamp01(spatialBlend) : 0f;
        if (blend == 0f) return (1f, 0f);
        var offset = source - listener;
        float distance = offset.Length();
        float falloff = 1f / (1f + (distance / HalfGainMetres) * (distance / HalfGainMetres));
        float side = distance > 1e-4f ? Vector3.Dot(offset / distance, listenerRight) : 0f;
        return (MathX.Lerp(1f, falloff, blend), side * 0.8f * blend);
    }

    /// <summary>Raylib's pan: 0.5 is centre and larger values lean left.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
}
