/*
 * Checks the continuous buzz by setting targets on a synth, pulling blocks from it and measuring
 * them. Consecutive Render calls on one synth continue the same sound, so a block is rendered
 * first to let pitch and volume settle before the one that is measured. Power judges pitch; peak
 * values and sample-to-sample steps judge volume and smoothness.
 */
using Propwash.Desktop.Audio;

namespace Propwash.Desktop.Tests.Audio;

public class EngineBuzzSynthTests
{
    private const int Rate = 44100;

    /// <summary>Strength of one frequency in a block (Goertzel), normalised by the block length.</summary>
    private static double Power(ReadOnlySpan<short> samples, double hz)
    {
        // The fixed coefficient c depends only on the probed frequency: at 44100 Hz, a probe of
        // 11025 Hz gives w = pi / 2 and c = 0.
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (short x in samples)
        {
            double s = x / 32768.0 + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / samples.Length;
    }

    private static short[] Render(EngineBuzzSynth synth, int samples)
    {
        var buffer = new short[samples];
        synth.Fill(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.6f)]
    public void The_buzz_sounds_at_the_motor_frequency_times_the_pitch(float pitch)
    {
        var synth = new EngineBuzzSynth(Rate) { TargetPitch = pitch, TargetVolume = 1f };
        Render(synth, Rate / 10);
        var block = Render(synth, Rate / 4);
        double fundamental = Power(block, EngineBuzzSynth.BaseHertz * pitch);
        // 1.37 is not a whole multiple, so this probe does not land on a harmonic of the buzz.
        double offPitch = Power(block, EngineBuzzSynth.BaseHertz * pitch * 1.37);
        Assert.True(fundamental > 20 * offPitch, $"{fundamental} against {offPitch}");
    }

    [Fact]
    public void Volume_zero_fades_to_silence_and_full_volume_stays_inside_the_sample_range()
    {
        var synth = new EngineBuzzSynth(Rate) { TargetVolume = 1f };
        var loud = Render(synth, Rate / 2);
        Assert.True(loud.Max(s => Math.Abs((int)s)) > 3000);
        Assert.All(loud, s => Assert.InRange((int)s, -32000, 32000));
        synth.TargetVolume = 0f;
        // Discards 8820 samples, 0.2 s, to leave time for the fade; the next 1000 must stay within
        // 40 of zero.
        Render(synth, Rate / 5);
        Assert.All(Render(synth, 1000), s => Assert.InRange((int)s, -40, 40));
    }

    [Fact]
    public void A_sudden_change_of_pitch_and_volume_glides_without_a_click()
    {
        var synth = new EngineBuzzSynth(Rate) { TargetPitch = 0.6f, TargetVolume = 0.3f };
        var before = Render(synth, Rate / 5);
        synth.TargetPitch = 2.2f;
        synth.TargetVolume = 1f;
        var after = Render(synth, 2000);
        int largestStep = 0;
        // Starting from the last old sample includes the seam between the two blocks in the
        // largest step.
        short last = before[^1];
        foreach (short s in after)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s - last));
            last = s;
        }
        Assert.True(largestStep < 6000, $"step of {largestStep}");
    }
}
