using System.Numerics;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Rendering;

/// <summary>A running particle effect and its emitter's local-to-world matrix.</summary>
internal readonly record struct ParticleDraw(ParticleEffect Effect, Matrix4x4 World);
