namespace Propwash.Desktop.Audio;

/// <summary>
/// The drone's motor sound, made sample by sample: four slightly detuned motors, each a buzzing harmonic
/// series with a propeller "chop", over a little air noise. Pitch and volume glide to their targets over a
/// few milliseconds so changes never click. Mono, 16-bit.
/// </summary>
internal sealed class EngineBuzzSynth
{
    /// <summary>Motor fundamental at pitch 1, in hertz.</summary>
    public const float BaseHertz = 150f;

    private static readonly float[] Detune = [1f, 1.011f, 0.992f, 1.019f];
    private static readonly float[] Harmonics = [1f, 0.55f, 0.36f, 0.22f, 0.12f, 0.07f];

    private readonly float[] _phase = new float[4];
    private readonly float _sampleRate;
    private float _pitch;
    private float _volume;
    private float _noise;
    private uint _random = 0x1234567u;

    public EngineBuzzSynth(int sampleRate)
    {
        _sampleRate = sampleRate;
    }

    /// <summary>Playback-rate factor the sound glides to (1 = as made).</summary>
    public float TargetPitch { get; set; } = 1f;

    /// <summary>Loudness in [0, 1] the sound glides to.</summary>
    public float TargetVolume { get; set; }

    public float CurrentVolume => _volume;

    public void Fill(Span<short> samples)
    {
        float glide = 1f - MathF.Exp(-1f / (0.012f * _sampleRate));
        float targetPitch = Math.Clamp(TargetPitch, 0.05f, 4f);
        float targetVolume = Math.Clamp(TargetVolume, 0f, 1f);
        if (_pitch == 0f) _pitch = targetPitch;
        float norm = 0f;
        foreach (var h in Harmonics) norm += h;
        for (int i = 0; i < samples.Length; i++)
        {
            _pitch += (targetPitch - _pitch) * glide;
            _volume += (targetVolume - _volume) * glide;
            float sum = 0f;
            for (int m = 0; m < 4; m++)
            {
                float step = BaseHertz * _pitch * Detune[m] / _sampleRate;
                float phase = _phase[m] + step;
                if (phase >= 1f) phase -= MathF.Floor(phase);
                _phase[m] = phase;
                float tone = 0f;
                for (int k = 0; k < Harmonics.Length; k++) tone += Harmonics[k] * MathF.Sin(MathF.Tau * phase * (k + 1));
                // Two blades: the loudness swells twice per turn.
                float chop = 0.75f + 0.25f * MathF.Cos(MathF.Tau * phase * 2f);
                sum += tone / norm * chop;
            }
            _noise += (NextNoise() - _noise) * 0.08f;
            float value = (sum * 0.25f * 0.85f + _noise * 0.25f) * _volume;
            samples[i] = (short)(Math.Clamp(value, -1f, 1f) * 32000f);
        }
    }

    private float NextNoise()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
