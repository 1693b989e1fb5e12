namespace Propwash.Engine.Physics;

/// <summary>Limits that keep degenerate content from breaking the solver.</summary>
internal static class ShapeLimits
{
    /// <summary>Smallest edge length or radius a shape is built with, metres.</summary>
    public const float MinimumSize = 1e-4f;
}
