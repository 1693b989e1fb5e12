namespace Propwash.Desktop.Rendering;

/// <summary>A see-through mesh waiting to be drawn after the opaque ones: its place in the frame's list, its distance and level of detail.</summary>
internal readonly record struct TransparentDraw(int Index, float DistanceSquared, int Level)
{
    /// <summary>Back to front, so nearer glass blends over farther glass. A cached delegate: sorting with it allocates nothing.</summary>
    public static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
}
