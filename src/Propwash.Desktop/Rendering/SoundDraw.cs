using System.Numerics;
using Propwash.Engine.Audio;

namespace Propwash.Desktop.Rendering;

/// <summary>A running audio source and where it is in the world.</summary>
internal readonly record struct SoundDraw(AudioSource Source, Vector3 Position);
