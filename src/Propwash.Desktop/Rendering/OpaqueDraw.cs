namespace Propwash.Desktop.Rendering;

/// <summary>
/// A solid mesh part waiting to be drawn: its place in the frame's list, which of its mesh's parts, its level of
/// detail, and how far the nearest point of its bounding sphere lies from the eye (metres, negative inside it).
/// </summary>
internal readonly record struct OpaqueDraw(int Index, int Part, int Level, float Nearness)
{
    /// <summary>
    /// Front to back, so nearer surfaces fill the depth buffer first and hidden pixels behind them are never shaded.
    /// A cached delegate: sorting with it allocates nothing.
    /// </summary>
    public static readonly Comparison<OpaqueDraw> NearestFirst = static (a, b) => a.Nearness.CompareTo(b.Nearness);
}
