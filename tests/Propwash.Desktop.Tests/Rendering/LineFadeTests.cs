/*
 * Pins a guide line's opacity by distance: zero up to 1 m, full from 5 to 18 m, then falling to
 * about 0.2 at 200 m.
 */
using Propwash.Desktop.Rendering;

namespace Propwash.Desktop.Tests.Rendering;

public sealed class LineFadeTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2.5f, 0.2f, 0.8f)]
    [InlineData(5f, 1f, 1f)]
    [InlineData(18f, 1f, 1f)]
    [InlineData(45f, 0.4f, 0.8f)]
    [InlineData(200f, 0.19f, 0.21f)]
    public void A_guide_line_is_clear_at_the_eye_full_ahead_and_faint_far_away(float metres, float min, float max)
    {
        Assert.InRange(LineFade.Alpha(metres), min, max);
    }
}
