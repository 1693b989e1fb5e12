/*
 * Renders one-shot clips through ClipSynth at 44100 Hz and checks their length, loudness, decay
 * and last sample, and that two other clip values render to nothing.
 */
using Propwash.Desktop.Audio;
using Propwash.Engine.Audio;

namespace Propwash.Desktop.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Samples are scaled to the range -1 to 1 first; an empty span gives 0, because the divisor is
    /// at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s) sum += (x / 32768.0) * (x / 32768.0);
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [InlineData(AudioClip.GateChime, 0.5, 1.2, true)]
    [InlineData(AudioClip.CountdownBeep, 0.1, 0.3, false)]
    [InlineData(AudioClip.Click, 0.005, 0.05, true)]
    public void Each_clip_has_a_sensible_length_and_ends_without_a_click(AudioClip clip, double minSeconds, double maxSeconds, bool ringsOut)
    {
        var samples = ClipSynth.Render(clip, 44100);
        Assert.InRange(samples.Length / 44100.0, minSeconds, maxSeconds);
        Assert.True(Rms(samples) > 0.05, "audible");
        int tenth = samples.Length / 10;
        // The first 30% is measured against the last 10%.
        if (ringsOut)
            Assert.True(Rms(samples.AsSpan(0, tenth * 3)) > 4 * Rms(samples.AsSpan(samples.Length - tenth)), "louder at the start than at the end");
        // Widened to int because Math.Abs throws on short.MinValue.
        Assert.True(Math.Abs((int)samples[^1]) < 1500, "ends near silence");
    }

    [Fact]
    public void The_engine_buzz_is_a_stream_and_none_is_nothing()
    {
        Assert.Empty(ClipSynth.Render(AudioClip.EngineBuzz, 44100));
        Assert.Empty(ClipSynth.Render(AudioClip.None, 44100));
    }
}
