namespace Propwash.Game.Settings;

/// <summary>How much picture the renderer draws: each step up costs frame time for sharpness, shadows and distance.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}
