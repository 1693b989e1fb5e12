using Propwash.Engine.Scenes;

namespace Propwash.Engine.Audio;

/// <summary>
/// Plays a clip from its object. The description is here; the host turns it into sound, or stays silent
/// without an audio device. Pitch is a playback-rate factor (1 = as made); volume in [0, 1]; spatial blend
/// 0 is flat, 1 fully positioned at the object.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathX.Clamp01(value) : 0f;
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? MathX.Clamp(value, 0f, 3f) : 1f;
    }

    public float SpatialBlend { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Grows on every <see cref="Play"/> so the host restarts a one-shot clip.</summary>
    public int PlayCount { get; private set; }

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The host reports that a non-looping clip reached its end.</summary>
    public void MarkFinished() => IsPlaying = false;
}
