/*
 * Runs the mutation fuzzer briefly over the readers in FuzzReaders.All, then checks the fuzzer
 * itself with two toy readers. The first toy misbehaves on chosen pieces of text, to show that
 * each kind of finding is reported once with its input saved. The second blocks for good, to show
 * that a hang ends the run early.
 */
using System.Text;
using Propwash.Benchmarks.Fuzz;

namespace Propwash.Desktop.Tests.Fuzz;

public sealed class ReaderFuzzTests
{
    /// <summary>
    /// Passes names instead of reader objects, so each test case is a plain string; the test looks
    /// the reader up again with Find.
    /// </summary>
    public static TheoryData<string> Readers => new(FuzzReaders.All.Select(r => r.Name));

    // A short run of each; longer ones by hand: `Propwash.Benchmarks fuzz READER --seconds 300`.
    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_reader_of_outside_input_keeps_its_promise_on_mutated_files(string name)
    {
        using var folder = new TempFolder();
        var reader = FuzzReaders.Find(name)!;

        // The budget is elapsed time, so the number of inputs read depends on the machine even
        // with a fixed seed.
        var report = Fuzzer.Run(reader, TimeSpan.FromSeconds(2), seed: 31, folder.Path);

        // Without this, a run that got no further than the seeds would pass with no findings.
        Assert.True(report.Inputs > reader.Seeds().Count, $"only {report.Inputs} inputs were read");
        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings.Select(f => $"{f.Kind}: {f.Detail} ({f.Reproducer})")));
    }

    [Fact]
    public void A_broken_promise_an_accepted_value_out_of_bounds_and_a_slow_call_are_each_reported_once_with_the_input_saved()
    {
        using var folder = new TempFolder();
        // The seed contains none of the trigger texts, so mutation has to produce them.
        // FormatException is the permitted refusal, a returned string is a complaint about an
        // accepted value, and null means all is well. The 100 ms sleep overruns the 50 ms limit.
        var reader = new FuzzReader("toy", "FormatException", () => ["{\"a\": [1, 2, 3], \"b\": \"text\"}"u8.ToArray()], input =>
        {
            string text = Encoding.UTF8.GetString(input);
            if (text.Contains("NaN", StringComparison.Ordinal)) throw new InvalidOperationException("NaN read");
            if (text.Contains("null", StringComparison.Ordinal)) throw new FormatException("refused");
            if (text.Contains("1e308", StringComparison.Ordinal)) return "accepted 1e308";
            if (text.Contains("-0", StringComparison.Ordinal)) Thread.Sleep(100);
            return null;
        }, e => e is FormatException, TimeSpan.FromMilliseconds(50), 1 << 16);

        var report = Fuzzer.Run(reader, TimeSpan.FromSeconds(2), seed: 7, folder.Path);

        Assert.True(report.Refused > 0);
        // Single fails on a second match, so repeated hits on the same fault must be merged.
        var exception = Assert.Single(report.Findings, f => f.Kind == "exception");
        Assert.StartsWith("System.InvalidOperationException: NaN read", exception.Detail);
        Assert.Contains("NaN", Encoding.UTF8.GetString(File.ReadAllBytes(exception.Reproducer!)));
        Assert.Contains("1e308", Encoding.UTF8.GetString(File.ReadAllBytes(Assert.Single(report.Findings, f => f.Kind == "accepted").Reproducer!)));
        Assert.Contains("-0", Encoding.UTF8.GetString(File.ReadAllBytes(Assert.Single(report.Findings, f => f.Kind == "slow").Reproducer!)));
        Assert.True(report.SlowestCall >= TimeSpan.FromMilliseconds(100));
    }

    [Fact]
    public void A_call_that_never_returns_ends_the_run_as_a_hang_with_its_input()
    {
        using var folder = new TempFolder();
        var never = new ManualResetEventSlim();
        var reader = new FuzzReader("stuck", "nothing throws", () => ["[1, 2]"u8.ToArray()], input =>
        {
            // The seed "[1, 2]" is 6 bytes long and returns; the first input of another length
            // blocks.
            if (input.Length != 6) never.Wait();
            return null;
        }, _ => false, TimeSpan.FromMilliseconds(100), 1 << 16);

        var report = Fuzzer.Run(reader, TimeSpan.FromSeconds(30), seed: 3, folder.Path);

        // Far below the 30 s budget, so it was the hang that ended the run.
        Assert.True(report.Elapsed < TimeSpan.FromSeconds(10));
        var hang = Assert.Single(report.Findings);
        Assert.Equal("hang", hang.Kind);
        Assert.NotEqual(6, File.ReadAllBytes(hang.Reproducer!).Length);
        // Releases the call still blocked in the reader.
        never.Set();
    }
}
