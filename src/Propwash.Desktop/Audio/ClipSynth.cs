/*
 * Computes short sounds from formulas, with no recordings to load. Render picks a generator by
 * clip; each generator sizes its buffer from the sample rate, shapes sine tones or noise with an
 * envelope and converts the result through ToSample. A clip without a generator gives an empty
 * array.
 */
using Propwash.Engine.Audio;

namespace Propwash.Desktop.Audio;

/// <summary>The one-shot sounds, rendered once at start-up: a gate chime, a count-down beep and a click. Mono, 16-bit.</summary>
internal static class ClipSynth
{
    public static short[] Render(AudioClip clip, int sampleRate) => clip switch
    {
        AudioClip.GateChime => Chime(sampleRate),
        AudioClip.CountdownBeep => Beep(sampleRate),
        AudioClip.Click => Click(sampleRate),
        _ => [],
    };

    /// <summary>A bright two-note bell, E6 then B6, ringing out over about 0.9 s.</summary>
    private static short[] Chime(int rate)
    {
        var s = new short[(int)(rate * 0.9f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float first = Bell(t, 1318.5f);
            // The second note's clock starts at its own onset, so its sines begin at zero.
            float second = t > 0.09f ? Bell(t - 0.09f, 1975.5f) : 0f;
            float attack = MathF.Min(1f, t / 0.004f);
            s[i] = ToSample((first * 0.5f + second * 0.45f) * attack);
        }
        return s;
    }

    /// <summary>
    /// The 2.76 overtone fades faster than the fundamental, so the note grows purer as it rings.
    /// </summary>
    private static float Bell(float t, float hz) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.4f * MathF.Sin(MathF.Tau * hz * 2.76f * t) * MathF.Exp(-t * 9f)) * MathF.Exp(-t * 4.2f);

    /// <summary>A short soft-edged 880 Hz tone.</summary>
    private static short[] Beep(int rate)
    {
        var s = new short[(int)(rate * 0.18f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // Rises over 5 ms and falls over the last 30 ms; at 0.165 s it is at half.
            float envelope = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (0.18f - t) / 0.03f);
            float tone = MathF.Sin(MathF.Tau * 880f * t) + 0.2f * MathF.Sin(MathF.Tau * 1760f * t);
            s[i] = ToSample(tone * 0.55f * envelope);
        }
        return s;
    }

    /// <summary>A 15 ms tick of decaying noise.</summary>
    private static short[] Click(int rate)
    {
        var s = new short[(int)(rate * 0.015f)];
        // Xorshift needs a non-zero seed, as zero would stay zero.
        uint x = 0xACE1u;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            // The top 24 bits fit a float exactly: 0 maps to -1, the largest value to just under
            // 1.
            float noise = (x >> 8) * (2f / 16777216f) - 1f;
            low += (noise - low) * 0.35f;
            s[i] = ToSample(low * 0.8f * MathF.Exp(-i / (rate * 0.003f)));
        }
        return s;
    }

    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000f);
}
