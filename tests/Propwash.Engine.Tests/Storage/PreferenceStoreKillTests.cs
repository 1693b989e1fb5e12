/*
 * Runs a writer process many times, kills it at a random point each time and compares prefs.json
 * with the last save the process reported. RunAndKill starts the child, follows its "saved n"
 * lines and returns the last n; the test then opens the store, which must load without a log line,
 * and AssertHoldsSave works out what each slot should contain after that save. DotnetHost picks
 * the host that runs the child and is also used by PreferenceSharingTests.
 */
using System.Diagnostics;
using System.Reflection;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.PrefsWriter;
using Xunit.Abstractions;

namespace Propwash.Engine.Tests.Storage;

/// <summary>
/// Starts a real process that saves the store in a tight loop, kills it at a random moment, and checks that
/// prefs.json still loads and holds exactly the state of the last completed save (or the one after it, when
/// the kill fell between the save and its report).
/// </summary>
public class PreferenceStoreKillTests(ITestOutputHelper output)
{
    private const int Runs = 30;

    [Fact]
    public void A_process_killed_mid_save_burst_leaves_the_last_completed_save()
    {
        var writer = typeof(PreferenceStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(writer), $"{writer} is missing; it is built with this test project");
        // Printed so that a failing run's random delays can be drawn again; the exact moment of
        // the kill still depends on the machine.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        output.WriteLine($"seed {seed}");

        var killedMidWrite = 0;
        var killedBeforeReport = 0;
        for (var run = 0; run < Runs; run++)
        {
            using var folder = new TempFolder();
            var (reported, stderr) = RunAndKill(writer, folder.Path, random);

            var log = new Log();
            using var store = PreferenceStore.Open(folder.Path, log);
            Assert.True(log.Lines.Count == 0, $"run {run}: {string.Join(" | ", log.Lines)} (child stderr: {stderr})");
            // The default of -1 keeps a missing count apart from a real save number.
            var count = store.GetInt("count", -1);
            Assert.True(count == reported || count == reported + 1,
                $"run {run}: the file holds save {count}, the child reported save {reported}");
            AssertHoldsSave(store, count);

            // These two tallies are only printed. They show whether the kills landed at
            // interesting moments, which chance decides, so no check depends on them.
            if (count == reported + 1)
                killedBeforeReport++;
            if (Directory.GetFiles(folder.Path, "prefs.json" + AtomicFile.TemporarySuffix + "*").Length > 0)
                killedMidWrite++;
        }
        output.WriteLine($"{Runs} runs: {killedMidWrite} killed while writing a temporary file, "
            + $"{killedBeforeReport} between a save and its report");
    }

    private static (int Reported, string Stderr) RunAndKill(string writer, string dataDir, Random random)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dataDir);

        var reported = 0;
        using var firstSave = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        var stderr = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                // Six is the length of "saved ". The number is stored before the event is set, so
                // whoever wakes from the wait sees at least the first save.
                Volatile.Write(ref reported, int.Parse(line.AsSpan(6)));
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
                stderr.AppendLine(e.Data);
        };
        child.Start();
        // Both streams are read in the background; a child writing to a full pipe that nobody
        // reads would stall.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            // Waiting for the first report keeps the runtime's start-up out of the random delay
            // and ensures there is a completed save to compare with.
            if (!firstSave.Wait(TimeSpan.FromSeconds(20)))
                Assert.Fail($"the writer never saved; exited {child.HasExited}, stderr: {stderr}");
            // Sleep is coarse, so a busy wait of up to one millisecond follows to spread the kill
            // over finer moments within a save.
            Thread.Sleep(random.Next(0, 60));
            var spin = Stopwatch.StartNew();
            var spinTicks = random.Next(0, (int)(Stopwatch.Frequency / 1000));
            while (spin.ElapsedTicks < spinTicks)
            {
            }
            Assert.False(child.HasExited, $"the writer stopped on its own; stderr: {stderr}");
        }
        finally
        {
            // Runs after a failed assertion too, so no writer process is left behind.
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            // Also drains the output, so every "saved n" printed before the kill is counted.
            child.WaitForExit();
        }
        lock (stderr)
            return (Volatile.Read(ref reported), stderr.ToString());
    }

    private static void AssertHoldsSave(PreferenceStore store, int n)
    {
        // Finds the highest save number up to n that has the same remainder as the slot. If there
        // were 4 slots, n = 10 and slot 3 give 10 - 3 = 7. For n = 1 and slot 3 the remainder of
        // -2 is negative; adding the slot count and reducing again makes it 2, so last is -1 and
        // the slot was never written.
        for (var slot = 0; slot < PrefsWriterValues.Slots; slot++)
        {
            // The last save that wrote this slot.
            var last = n - ((n - slot) % PrefsWriterValues.Slots + PrefsWriterValues.Slots) % PrefsWriterValues.Slots;
            if (last < 1)
            {
                Assert.False(store.HasKey($"slot {slot} int"));
                continue;
            }
            Assert.Equal(last, store.GetInt($"slot {slot} int", -1));
            // Comparing bits tells -0 from 0 and lets a NaN match itself, so the float must come
            // back exactly.
            Assert.Equal(BitConverter.SingleToInt32Bits(PrefsWriterValues.FloatFor(last)),
                BitConverter.SingleToInt32Bits(store.GetFloat($"slot {slot} float", -1f)));
            Assert.Equal(PrefsWriterValues.TextFor(last), store.GetString($"slot {slot} text", "<missing>"));
        }
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    internal static string DotnetHost()
    {
        // The SDK's variable is tried first, then the current process if it is dotnet itself; a
        // test runner with its own executable falls through to the dotnet found on the path.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
