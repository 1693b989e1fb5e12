/*
 * Checks that TelemetryFile.CutTornRow trims a file back to its last newline, so that an
 * unfinished last row goes and the complete ones remain.
 */
using System.Text;
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests.Hosting;

public class TelemetryFileTests
{
    /// <summary>
    /// Each pair is the content before and after the cut; without any newline nothing counts as
    /// whole, so even a lone header goes.
    /// </summary>
    public static TheoryData<string, string> TornFiles => new()
    {
        { "time,x\n0,1\n0.02,1.5", "time,x\n0,1\n" },
        { "time,x\n0,1\n", "time,x\n0,1\n" },
        { "time,x", "" },
        { "", "" },
        // The torn part is longer than one read of the tail.
        { "time,x\n" + new string('7', 10_000), "time,x\n" },
        { "time,x\n" + new string('1', 5000) + "\n" + new string('2', 4095), "time,x\n" + new string('1', 5000) + "\n" },
    };

    [Theory]
    [MemberData(nameof(TornFiles))]
    public void A_torn_last_row_is_cut_off_and_whole_rows_stay(string written, string kept)
    {
        using var folder = new TempFolder();
        var path = folder.File("t.csv");
        File.WriteAllText(path, written, new UTF8Encoding(false));

        Assert.True(TelemetryFile.CutTornRow(path));

        Assert.Equal(kept, File.ReadAllText(path));
    }

    [Fact]
    public void A_device_is_left_alone()
    {
        // A device reports success with nothing to cut, while a path in a folder that does not
        // exist reports false.
        Assert.True(TelemetryFile.CutTornRow("/dev/null"));
        Assert.False(TelemetryFile.CutTornRow("/nonexistent-folder/t.csv"));
    }
}
