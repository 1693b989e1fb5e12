/*
 * Exercises the analytics event file from both ends: services hand events to a writer with a
 * bounded queue, which appends them as JSON lines, and the reader turns those lines back into
 * events. Every test has its own temporary folder and log, and a fixed time keeps the written text
 * predictable. Tests that read the file dispose the writer first, so that queued events are on
 * disk by then. Open functions passed to the writer imitate a stalled disk and a full one.
 */
using Propwash.Engine.Logging;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Engine.Tests.Services.Analytics;

public sealed class EventsFileTests : IDisposable
{
    /// <summary>
    /// The 890 milliseconds appear as ".890Z" in the exact line compared below, so changing this
    /// value breaks that text.
    /// </summary>
    private static readonly DateTime When = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string EventsPath => _folder.File(EventsFile.FileName);

    [Fact]
    public void Events_of_both_back_ends_are_written_one_line_each_and_read_back_with_typed_parameters()
    {
        using (var writer = new EventsFileWriter(EventsPath, _log))
        {
            var analytics = new AnalyticsService(writer, () => When);
            var engine = new EngineAnalyticsService(writer, () => When);
            analytics.LogEvent("location_visited", AnalyticsParameter.Of("scene", "Meadow"), AnalyticsParameter.Of("visit_index", "0"));
            analytics.LogAdImpression("Rewarded", 0.0125, "USD");
            engine.CustomEvent("Meadow");
        }

        var lines = File.ReadAllLines(EventsPath);
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"location_visited","parameters":{"scene":"Meadow","visit_index":"0"}}""", lines[0]);
        var read = EventsFile.Read(EventsPath);
        Assert.Equal(["analytics", "analytics", "engine"], read.Select(e => e.Backend));
        var impression = read[1];
        Assert.Equal("ad_impression", impression.Name);
        Assert.Equal(["ad_format", "value", "currency"], impression.Parameters.Select(p => p.Name));
        Assert.True(impression.Parameters[1].IsNumber);
        Assert.Equal(0.0125, impression.Parameters[1].Number);
        Assert.Equal("USD", impression.Parameters[2].Text);
        Assert.Equal(When, read[2].TimeUtc);
        Assert.Empty(read[2].Parameters);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_torn_last_line_is_skipped_by_readers_and_the_next_run_starts_a_fresh_line()
    {
        // The second record stops inside its time value and has no newline, as when a process dies
        // in the middle of a write.
        File.WriteAllText(EventsPath, "{\"time\":\"2026-03-04T05:06:07.890Z\",\"backend\":\"analytics\",\"name\":\"a\",\"parameters\":{}}\n{\"time\":\"2026-03-04T05:0");
        Assert.Equal(["a"], EventsFile.Read(EventsPath).Select(e => e.Name));

        using (var writer = new EventsFileWriter(EventsPath, _log))
            new AnalyticsService(writer, () => When).LogEvent("b");

        // "b" can be read only if the writer ended the torn fragment with a newline before
        // appending; otherwise both would form one line that does not parse.
        Assert.Equal(["a", "b"], EventsFile.Read(EventsPath).Select(e => e.Name));
        Assert.EndsWith("\n", File.ReadAllText(EventsPath));
    }

    [Fact]
    public void Two_copies_appending_at_once_write_only_whole_lines_and_lose_none()
    {
        const int perCopy = 400;
        var first = new EventsFileWriter(EventsPath, _log, capacity: 8);
        var second = new EventsFileWriter(EventsPath, _log, capacity: 8);
        // Small queues and a long parameter make many small batches that meet on the file.
        var padding = new string('x', 3000);
        var copies = new[] { (first, "a"), (second, "b") }.Select(copy => new Thread(() =>
        {
            var analytics = new AnalyticsService(copy.Item1, () => When);
            for (int i = 0; i < perCopy; i++)
            {
                analytics.LogEvent(copy.Item2 + i, AnalyticsParameter.Of("pad", padding));
                int sent = i;
                // Paces the sender so that the queue seldom overflows: after event 10, the
                // eleventh, it waits until 6 are written or dropped, leaving at most 5 outstanding
                // against a capacity of 8. The result is not checked, so after 10 seconds the loop
                // simply goes on, and the totals below still account for drops.
                SpinWait.SpinUntil(() => copy.Item1.Written + copy.Item1.Dropped >= sent - 4, 10_000);
            }
        })).ToArray();
        foreach (var copy in copies) copy.Start();
        foreach (var copy in copies) copy.Join();
        first.Dispose();
        second.Dispose();

        var lines = File.ReadAllText(EventsPath).Split('\n');
        // Splitting text that ends in a newline gives an empty last element. It proves that the
        // last line is whole, and it is why the record count below is the length minus one.
        Assert.Equal("", lines[^1]);
        Assert.All(lines[..^1], line => Assert.NotNull(EventsFile.Parse(line)));
        Assert.Equal(first.Written + second.Written, lines.Length - 1);
        Assert.Equal(2 * perCopy, first.Written + second.Written + first.Dropped + second.Dropped);
        // Drops are allowed here and are logged with the word "queue"; an error about anything
        // else, such as two writers colliding on the file, fails the test.
        Assert.DoesNotContain(_log.Errors, e => !e.Contains("queue"));
    }

    [Fact]
    public void A_full_queue_drops_events_with_one_log_line_and_never_waits()
    {
        using var gate = new ManualResetEventSlim();
        using var stalled = new ManualResetEventSlim();
        var writer = new EventsFileWriter(EventsPath, _log, capacity: 2, open: path => new HeldStream(gate, stalled));
        var analytics = new AnalyticsService(writer, () => When);
        analytics.LogEvent("first");
        // Waiting until the first event is in the stream makes the counts exact: one event held in
        // the write, two filling the queue, and the other 48 of the 50 dropped.
        Assert.True(stalled.Wait(TimeSpan.FromSeconds(5)), "the writer reached the disk");
        for (int i = 0; i < 50; i++) analytics.LogEvent("burst");

        Assert.Equal(48, writer.Dropped);
        Assert.Single(_log.Errors, l => l.Contains("queue", StringComparison.Ordinal));
        // The service's own list keeps all 51 events, whether or not the writer had room for them.
        Assert.Equal(51, analytics.Events.Count);
        // The gate opens before Dispose so that the held event and the two queued ones can be
        // written, which makes three.
        gate.Set();
        writer.Dispose();
        Assert.Equal(3, writer.Written);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_error_line_and_the_events_stay_in_memory()
    {
        var analytics = new AnalyticsService(null);
        using (var writer = new EventsFileWriter(EventsPath, _log, open: _ => throw new IOException("No space left on device")))
        {
            var failing = new AnalyticsService(writer, () => When);
            failing.LogEvent("one");
            // The second event is sent only after the first failure is logged, so the single error
            // asserted below shows that later events add no further lines.
            SpinWait.SpinUntil(() => _log.Errors.Count > 0, TimeSpan.FromSeconds(5));
            failing.LogEvent("two");
            Assert.Equal(2, failing.Events.Count);
        }
        var error = Assert.Single(_log.Errors);
        Assert.Contains("No space left on device", error);
        Assert.Empty(analytics.Events);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"time":"yesterday","backend":"analytics","name":"a","parameters":{}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"a","parameters":{"x":[1]}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","parameters":{}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"\ud800","parameters":{}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"a","parameters":{"\udc00":"x"}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"a","parameters":{"x":"\ud800"}}""")]
    [InlineData("""{"time":"\ud800","backend":"analytics","name":"a","parameters":{}}""")]
    [InlineData("""{"time":"2026-03-04T05:06:07.890Z","backend":"analytics","name":"a","parameters":{"x":1e999}}""")]
    public void A_line_that_is_not_a_whole_event_is_no_event(string line) => Assert.Null(EventsFile.Parse(line));

    /// <summary>A file whose writes wait until the test lets them through, like a stalled disk.</summary>
    private sealed class HeldStream(ManualResetEventSlim gate, ManualResetEventSlim stalled) : MemoryStream
    {
        /// <summary>
        /// Signals before it blocks, so the test knows that a write has begun while it is still
        /// held. The wait is bounded, so a test that fails before opening the gate does not block
        /// the writing thread for good.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            stalled.Set();
            gate.Wait(TimeSpan.FromSeconds(10));
            base.Write(buffer);
        }
    }
}
