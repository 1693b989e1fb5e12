namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// Which of the lit shader's programs draws a surface. Each leaves out the maths the others need: the software
/// rasteriser runs both sides of every branch for every pixel, so work skipped by a branch is still paid for.
/// </summary>
internal enum LitSurface
{
    /// <summary>Too dull for a highlight worth one step of 8-bit colour (the ground).</summary>
    Matte,

    /// <summary>Sun, shadow and ambient light with a highlight.</summary>
    Glossy,

    /// <summary>Its own colour and the fog only (baked interiors, markers).</summary>
    Unlit,
}
