namespace Propwash.Benchmarks.Plot;

/// <summary>Axis ticks at 1, 2 or 5 times a power of ten, about as many as asked for, covering a range.</summary>
internal static class NiceTicks
{
    /// <summary>The step and the first and last tick of a range widened to whole steps.</summary>
    public static (double Step, double First, double Last) For(double min, double max, int about)
    {
        if (!(max > min)) (min, max) = (min - 1, min + 1);
        double raw = (max - min) / Math.Max(1, about);
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double fraction = raw / power;
        double step = (fraction <= 1.5 ? 1 : fraction <= 3 ? 2 : fraction <= 7 ? 5 : 10) * power;
        return (step, Math.Floor(min / step + 1e-9) * step, Math.Ceiling(max / step - 1e-9) * step);
    }

    /// <summary>Decimals a tick label needs to tell ticks of <paramref name="step"/> apart.</summary>
    public static int Decimals(double step) => Math.Clamp((int)Math.Ceiling(-Math.Log10(step) - 1e-9), 0, 6);
}
