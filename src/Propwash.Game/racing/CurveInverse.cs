using Propwash.Engine.Curves;
using Propwash.Game.Input;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The raw stick travel that the response curve shapes to a wanted command: a bisection on the curve, 24 halvings
/// deep, rounded up. The first halvings always compare against the curve at the same points, so those values are
/// worked out once for each shape of the curve and looked up; the answer is the one of halving all the way.
/// </summary>
public sealed class CurveInverse
{
    private const int Halvings = 24;
    private const int TabledHalvings = 10;

    // The curve at each point the first halvings try, as a binary heap: node n tries between its bounds, 2n
    // holds the lower half and 2n + 1 the upper.
    private readonly float[] _shaped = new float[1 << TabledHalvings];
    private Curve? _curve;
    private Keyframe[] _keys = [];

    /// <summary>The raw axis, with the sign of <paramref name="command"/>, that <paramref name="curve"/> shapes to it; 0 for 0.</summary>
    public float RawFor(Curve curve, float command)
    {
        float target = MathF.Abs(command);
        if (target <= 0f) return 0f;
        if (!ReferenceEquals(curve, _curve) || !curve.Keys.SequenceEqual(_keys)) Tabulate(curve);
        float lo = 0f, hi = 1f;
        int node = 1;
        for (int i = 0; i < Halvings; i++)
        {
            float mid = (lo + hi) * 0.5f;
            float shaped = i < TabledHalvings ? _shaped[node] : ResponseCurve.Shape(curve, mid);
            if (shaped < target)
            {
                lo = mid;
                node = 2 * node + 1;
            }
            else
            {
                hi = mid;
                node = 2 * node;
            }
        }
        return MathF.CopySign(hi, command);
    }

    private void Tabulate(Curve curve)
    {
        _curve = curve;
        _keys = curve.Keys.ToArray();
        Fill(curve, 1, 0f, 1f);
    }

    private void Fill(Curve curve, int node, float lo, float hi)
    {
        if (node >= _shaped.Length) return;
        float mid = (lo + hi) * 0.5f;
        _shaped[node] = ResponseCurve.Shape(curve, mid);
        Fill(curve, 2 * node, lo, mid);
        Fill(curve, 2 * node + 1, mid, hi);
    }
}
