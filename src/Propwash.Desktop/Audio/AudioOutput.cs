/*
 * Turns a per-frame list of sound sources into raylib playback. TryOpen readies the device and
 * renders the shared clips; after each tick Update gives a source its voice, created on first
 * sight and found again by identity, and has that voice copy pitch, volume and pan to raylib. One
 * kind of voice feeds a stream with synthesised samples, the other plays an alias of a shared
 * clip. Update stamps the voices it visits with a frame number, and that stamp is how it finds the
 * ones whose sources have gone.
 */
using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Engine.Audio;
using Propwash.Engine.Logging;
using Raylib_cs;

namespace Propwash.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through raylib. The engine buzz is synthesised continuously into a stream per
/// source (pitch and volume follow the source as it plays); the short clips are rendered once and played as
/// sound aliases. Sources are placed around the listener by their spatial blend. Made only when an audio device
/// opened; otherwise the game runs silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>
    /// Length of one refill, about 46 ms at 44100 Hz. The scratch buffer and raylib's stream buffer
    /// size both come from it, so one filled scratch array is one half of a stream's buffer.
    /// </summary>
    private const int StreamFrames = 2048;

    private readonly Dictionary<AudioClip, Sound> _clips = new();
    /// <summary>
    /// Keyed by reference, so each source object keeps a voice of its own.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    /// <summary>
    /// One scratch array serves all buzz voices in turn: a voice fills it and hands it to raylib,
    /// which copies it, before the next voice writes to it.
    /// </summary>
    private readonly short[] _buffer = new short[StreamFrames];
    private int _frame;

    private AudioOutput()
    {
        foreach (var clip in Enum.GetValues<AudioClip>())
        {
            var samples = ClipSynth.Render(clip, SampleRate);
            // Clips without a generator, the engine buzz among them, render to an empty array and
            // get no entry here.
            if (samples.Length == 0) continue;
            fixed (short* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
                // Raylib converts the samples into a buffer of its own, so the array need only
                // stay pinned for this call.
                _clips[clip] = Raylib.LoadSoundFromWave(wave);
            }
        }
        // Applies to streams loaded afterwards, so it must run before the first buzz voice is
        // created.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>Opens the audio device, or logs one line and returns null when there is none.</summary>
    public static AudioOutput? TryOpen(Log log)
    {
        try
        {
            AlsaErrors.Install();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new AudioOutput();
            log.Info(AlsaErrors.Reported > 0
                ? $"No audio device (ALSA reported {AlsaErrors.Reported} errors opening it): the game runs silent."
                : "No audio device: the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached when the native library or one of its functions is missing; other exceptions
            // pass through to the caller.
            log.Info($"No audio: {e.Message}; the game runs silent.");
        }
        return null;
    }

    /// <summary>Once a frame after the tick: follows every running source; <paramref name="listenerRight"/> from the active camera.</summary>
    public void Update(SceneSnapshot snapshot, Vector3 listener, Vector3 listenerRight)
    {
        _frame++;
        var sounds = snapshot.Sounds;
        for (int i = 0; i < sounds.Count; i++)
        {
            var (source, position) = sounds[i];
            // A source set to None is not stamped, so a voice it had before is released by the
            // sweep below.
            if (source.Clip == AudioClip.None) continue;
            // A voice is bound to one clip for life, so a changed clip needs a new voice.
            if (!_voices.TryGetValue(source, out var voice) || voice.Clip != source.Clip)
            {
                voice?.Release();
                voice = Create(source.Clip);
                if (voice is null) continue;
                _voices[source] = voice;
            }
            voice.LastFrame = _frame;
            var (gain, pan) = SpatialMix.For(position, listener, listenerRight, source.SpatialBlend);
            voice.Follow(source, gain, SpatialMix.ToRaylibPan(pan), _buffer);
        }
        // Sources that stopped running (destroyed, disabled, their scene unloaded) fall silent.
        foreach (var (source, voice) in _voices)
            if (voice.LastFrame != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            _voices[source].Release();
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    /// <summary>
    /// The order matters: aliases share the sample data of the clip sounds, so voices go before the
    /// sounds, and the device closes last.
    /// </summary>
    public void Dispose()
    {
        foreach (var voice in _voices.Values) voice.Release();
        _voices.Clear();
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice? Create(AudioClip clip)
    {
        if (clip == AudioClip.EngineBuzz) return new BuzzVoice(Raylib.LoadAudioStream(SampleRate, 16, 1));
        return _clips.TryGetValue(clip, out var sound) ? new ClipVoice(clip, Raylib.LoadSoundAlias(sound)) : null;
    }

    private abstract class Voice(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public int LastFrame;

        public abstract void Follow(AudioSource source, float gain, float pan, short[] scratch);

        public abstract void Release();
    }

    private sealed class BuzzVoice(AudioStream stream) : Voice(AudioClip.EngineBuzz)
    {
        private readonly EngineBuzzSynth _synth = new(SampleRate);
        private bool _started;

        public override void Follow(AudioSource source, float gain, float pan, short[] scratch)
        {
            _synth.TargetPitch = source.Pitch;
            // A stopped source only gets a target of zero. The stream keeps running and glides to
            // silence, so there is no click.
            _synth.TargetVolume = source.IsPlaying ? source.Volume * gain : 0f;
            Raylib.SetAudioStreamPan(stream, pan);
            if (!_started)
            {
                if (!source.IsPlaying) return;
                // Prime both halves of the stream's buffer before it starts.
                Feed(scratch);
                Feed(scratch);
                Raylib.PlayAudioStream(stream);
                _started = true;
            }
            while (Raylib.IsAudioStreamProcessed(stream)) Feed(scratch);
        }

        public override void Release()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }

        /// <summary>
        /// Runs once per half that raylib has used up, so a long frame may feed twice. The synth
        /// keeps its phase between calls, which makes the pieces join smoothly.
        /// </summary>
        private void Feed(short[] scratch)
        {
            _synth.Fill(scratch);
            fixed (short* data = scratch) Raylib.UpdateAudioStream(stream, data, scratch.Length);
        }
    }

    private sealed class ClipVoice(AudioClip clip, Sound sound) : Voice(clip)
    {
        /// <summary>
        /// The last PlayCount acted on. It starts at 0, so a playing source whose count is already
        /// 1 when the voice is made starts at once.
        /// </summary>
        private int _playCount;
        private bool _playing;

        public override void Follow(AudioSource source, float gain, float pan, short[] scratch)
        {
            Raylib.SetSoundVolume(sound, source.Volume * gain);
            // The floor keeps a zero or negative pitch from reaching raylib.
            Raylib.SetSoundPitch(sound, MathF.Max(0.05f, source.Pitch));
            Raylib.SetSoundPan(sound, pan);
            // Comparing counts rather than IsPlaying lets a clip that is played again before it
            // ends restart from the beginning.
            if (source.PlayCount != _playCount)
            {
                _playCount = source.PlayCount;
                if (source.IsPlaying)
                {
                    Raylib.PlaySound(sound);
                    _playing = true;
                }
            }
            if (!source.IsPlaying)
            {
                if (_playing) Raylib.StopSound(sound);
                _playing = false;
                return;
            }
            // Raylib has reached the end of the clip by itself. A loop is restarted from here;
            // otherwise clearing the flag makes sure the source is told only once per play.
            if (_playing && !Raylib.IsSoundPlaying(sound))
            {
                if (source.Loop) Raylib.PlaySound(sound);
                else
                {
                    _playing = false;
                    source.MarkFinished();
                }
            }
        }

        public override void Release()
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }
}
