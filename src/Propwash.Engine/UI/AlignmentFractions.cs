namespace Propwash.Engine.UI;

/// <summary>An alignment as fractions of the free space: 0 left / bottom, 0.5 centre, 1 right / top (y up).</summary>
internal static class AlignmentFractions
{
    public static float Horizontal(Alignment a) => ((int)a % 3) * 0.5f;

    public static float Vertical(Alignment a) => 1f - ((int)a / 3) * 0.5f;
}
