using System.Numerics;

namespace Propwash.Desktop.Rendering.Instancing;

/// <summary>What copies in one batch share: glow (as shown on screen), gloss in [0, 1], and whether lighting is off.</summary>
internal readonly record struct InstanceSurface(Vector3 Emission, float Smoothness, bool Unlit);
