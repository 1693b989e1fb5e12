using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// Works out the light arriving at a point of an indoor location: the even ambient light plus every point light
/// in range, each falling off with the square of its distance, fading to nothing at its range, and blocked by the
/// solids between (hard shadows, as cast by the lamps' small sources). Done once at load, so the hall costs
/// nothing per frame for its lamps.
/// </summary>
public sealed class LightBaker
{
    // Lifted off the surface before looking for the light, so a face never shadows itself.
    private const float RayLiftMetres = 0.03f;

    private readonly Vector3 _ambient;
    private readonly Lamp[] _lamps;

    /// <param name="lights">The lights with world positions (y absolute).</param>
    /// <param name="occluders">Every solid that casts a shadow, as world boxes.</param>
    public LightBaker(Color ambient, IReadOnlyList<LightSourceDefinition> lights, IReadOnlyList<Occluder> occluders)
    {
        _ambient = ToLinear(ambient);
        _lamps = new Lamp[lights.Count];
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            var blockers = new List<Occluder>();
            foreach (var o in occluders)
                if (Vector3.Distance(o.Centre, l.Position) <= l.RangeMetres + o.Half.Length()) blockers.Add(o);
            _lamps[i] = new Lamp(l.Position, ToLinear(l.Colour) * l.Intensity, l.RangeMetres, l.Fixture == LightFixture.HighBay, blockers.ToArray());
        }
    }

    /// <summary>Light arriving at <paramref name="point"/> on a surface facing <paramref name="normal"/>, linear, 1 = full white.</summary>
    public Vector3 LightAt(Vector3 point, Vector3 normal)
    {
        // Surfaces facing up see more of the lit ceiling and floor bounce than those facing down.
        var light = _ambient * (0.8f + 0.2f * normal.Y);
        var from = point + normal * RayLiftMetres;
        foreach (var lamp in _lamps)
        {
            var towards = lamp.Position - point;
            float distance = towards.Length();
            if (distance >= lamp.Range || distance < 1e-4f) continue;
            float facing = Vector3.Dot(normal, towards / distance);
            if (facing <= 0f) continue;
            float fade = 1f - MathF.Pow(distance / lamp.Range, 4f);
            float falloff = fade * fade / MathF.Max(distance * distance, 0.5f);
            // A high-bay's shade sends its light down: above the lamp only a little spills past the rim.
            if (lamp.Shaded) falloff *= 0.08f + 0.92f * TerrainHeightField.SmoothStep(-0.05f, 0.3f, towards.Y / distance);
            if (Blocked(from, lamp.Position, lamp.Blockers)) continue;
            light += lamp.Radiance * (facing * falloff);
        }
        return light;
    }

    /// <summary>The colour a surface of <paramref name="albedo"/> shows under the baked light, as seen on screen.</summary>
    public Color Shade(Color albedo, Vector3 point, Vector3 normal)
    {
        var lit = ToLinear(albedo) * LightAt(point, normal);
        return new Color(ToDisplay(lit.X), ToDisplay(lit.Y), ToDisplay(lit.Z), albedo.A);
    }

    private static bool Blocked(Vector3 from, Vector3 to, Occluder[] blockers)
    {
        foreach (var b in blockers)
            if (b.Crosses(from, to)) return true;
        return false;
    }

    // The renderer's light curve: screen colours are a 2.2 power of the light.
    private static Vector3 ToLinear(Color c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));

    private static float ToDisplay(float linear) => MathF.Pow(Math.Clamp(linear, 0f, 1f), 1f / 2.2f);

    private sealed record Lamp(Vector3 Position, Vector3 Radiance, float Range, bool Shaded, Occluder[] Blockers);

    /// <summary>A box that blocks light: centre, rotation and half size in world metres.</summary>
    public readonly record struct Occluder(Vector3 Centre, Quaternion Rotation, Vector3 Half)
    {
        /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            var inverse = Quaternion.Conjugate(Rotation);
            var p = Vector3.Transform(a - Centre, inverse);
            var d = Vector3.Transform(b - a, inverse);
            float enter = 0f, leave = 1f;
            return Slab(p.X, d.X, Half.X, ref enter, ref leave) && Slab(p.Y, d.Y, Half.Y, ref enter, ref leave) && Slab(p.Z, d.Z, Half.Z, ref enter, ref leave);
        }

        private static bool Slab(float start, float step, float half, ref float enter, ref float leave)
        {
            if (MathF.Abs(step) < 1e-9f) return MathF.Abs(start) <= half;
            float t0 = (-half - start) / step, t1 = (half - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            return enter <= leave;
        }
    }
}
