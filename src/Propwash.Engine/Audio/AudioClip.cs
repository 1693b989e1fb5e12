namespace Propwash.Engine.Audio;

/// <summary>The sounds the host synthesises at run time; no sound files are needed.</summary>
public enum AudioClip { None, EngineBuzz, GateChime, CountdownBeep, Click }
