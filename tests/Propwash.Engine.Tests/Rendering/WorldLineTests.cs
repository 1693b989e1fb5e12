/*
 * Checks a line whose positions can come from a callback that is put off until they are needed.
 * One theory registers such a fill, does one kind of write or none, then compares the X values,
 * the count and how often the fill ran.
 */
using System.Numerics;
using Propwash.Engine.Rendering;
using Xunit;

namespace Propwash.Engine.Tests.Rendering;

public class WorldLineTests
{
    private static readonly Vector3[] Filled = [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f)];

    public static TheoryData<string, float[]> WritesAfterAWaitingFill => new()
    {
        // What is read is the fill's work, run once, then what was written after it.
        { "read", [1f, 2f, 3f] },
        { "set one position", [1f, 9f, 3f] },
        { "shorten", [1f, 2f] },
        { "replace all", [7f] },
    };

    [Theory]
    [MemberData(nameof(WritesAfterAWaitingFill))]
    public void A_waiting_fill_runs_once_when_the_line_is_read_or_written_in_part(string write, float[] expectedX)
    {
        using var runtime = new Runtime();
        var line = runtime.CreateObject("Line").AddComponent<WorldLine>();
        // The point at -1 is in no expected row, so a fill that was skipped by mistake would show
        // in the X values.
        line.SetPositions([new Vector3(-1f, 0f, 0f)]);
        int fills = 0;
        line.SetPositionsWhenRead(() =>
        {
            fills++;
            line.SetPositions(Filled);
        });
        Assert.Equal(0, fills);

        switch (write)
        {
            case "set one position": line.SetPosition(1, new Vector3(9f, 0f, 0f)); break;
            case "shorten": line.SetPositionCount(2); break;
            case "replace all": line.SetPositions([new Vector3(7f, 0f, 0f)]); break;
        }

        Assert.Equal(expectedX, line.Positions.ToArray().Select(p => p.X).ToArray());
        Assert.Equal(expectedX.Length, line.PositionCount);
        // Replacing everything makes the waiting fill pointless, so it must not run; setting index
        // 1 needs the filled points first, giving 1, 9, 3.
        Assert.Equal(write == "replace all" ? 0 : 1, fills);
    }
}
