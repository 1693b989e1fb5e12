using System.Diagnostics;
using System.Text;

namespace Propwash.Benchmarks.Fuzz;

/// <summary>
/// Feeds one reader mutated inputs for a while. The calls run on a worker thread that a watchdog on the caller's
/// thread times: a call past the reader's bound is a finding, and one still running at twice the bound and a second is a hang
/// that ends the run (the worker is left behind). Every finding's input is saved to the output folder as a
/// reproducer; equal findings (same kind and first line) are saved once. The inputs follow from the seed alone,
/// so a run that kills the process outright is reproduced by running the same seed again.
/// </summary>
public static class Fuzzer
{
    private const int MaxSavedFindings = 20;

    public static FuzzReport Run(FuzzReader reader, TimeSpan duration, int seed, string outputFolder, Action<string>? progress = null)
    {
        var seeds = reader.Seeds();
        if (seeds.Count == 0) throw new InvalidOperationException($"the reader {reader.Name} has no seed files to mutate");
        var state = new RunState(reader, seeds, seed, outputFolder);
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var worker = new Thread(() => state.Work(stopAt)) { IsBackground = true, Name = "fuzz " + reader.Name };
        var started = Stopwatch.GetTimestamp();
        worker.Start();
        long nextProgress = started + 10 * Stopwatch.Frequency;
        // Past its bound a call is slow; well past it, it is taken for one that will never return.
        var hangAfter = reader.Bound * 2 + TimeSpan.FromSeconds(1);
        while (!worker.Join(50))
        {
            long now = Stopwatch.GetTimestamp();
            long callStart = Volatile.Read(ref state.CallStart);
            if (callStart != 0 && now - callStart > hangAfter.TotalSeconds * Stopwatch.Frequency)
            {
                state.Stop = true;
                state.Report("hang", $"a call was still running after {hangAfter.TotalSeconds:0.#} s", Volatile.Read(ref state.Current));
                break;
            }
            if (progress is not null && now >= nextProgress)
            {
                nextProgress = now + 10 * Stopwatch.Frequency;
                progress($"{reader.Name}: {state.Inputs} inputs, {state.Findings.Count} findings");
            }
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        lock (state.Findings)
            return new FuzzReport(reader.Name, seed, elapsed, state.Inputs, state.Refused, state.Slowest, state.SlowestBytes, state.Findings.ToList());
    }

    private sealed class RunState(FuzzReader reader, IReadOnlyList<byte[]> seeds, int seed, string outputFolder)
    {
        public long CallStart;
        public byte[]? Current;
        public volatile bool Stop;
        public long Inputs, Refused;
        public TimeSpan Slowest;
        public int SlowestBytes;
        public readonly List<FuzzFinding> Findings = new();
        private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

        public void Work(long stopAt)
        {
            var random = new Random(seed);
            var mutator = new Mutator(seed, reader.MaxInputBytes);
            byte[] previous = seeds[0];
            // The seeds themselves first, unchanged.
            for (long n = 0; !Stop && Stopwatch.GetTimestamp() < stopAt; n++)
            {
                byte[] input = n < seeds.Count ? seeds[(int)n]
                    : mutator.Mutate(random.Next(4) == 0 ? previous : seeds[random.Next(seeds.Count)]);
                previous = input;
                Call(input);
            }
        }

        private void Call(byte[] input)
        {
            Volatile.Write(ref Current, input);
            long start = Stopwatch.GetTimestamp();
            Volatile.Write(ref CallStart, start);
            string? problem = null;
            Exception? thrown = null;
            try
            {
                problem = reader.Read(input);
            }
            catch (Exception e)
            {
                thrown = e;
            }
            var took = Stopwatch.GetElapsedTime(start);
            Volatile.Write(ref CallStart, 0);
            if (Stop) return;
            Inputs++;
            if (took > Slowest)
            {
                Slowest = took;
                SlowestBytes = input.Length;
            }
            if (thrown is not null)
            {
                if (reader.Promised(thrown)) Refused++;
                else Report("exception", $"{thrown.GetType().FullName}: {thrown.Message}\n{thrown.StackTrace}", input);
            }
            else if (problem is not null) Report("accepted", problem, input);
            if (took > reader.Bound) Report("slow", $"a call took {took.TotalMilliseconds:0} ms (bound {reader.Bound.TotalMilliseconds:0} ms)", input);
        }

        public void Report(string kind, string detail, byte[]? input)
        {
            string firstLine = detail.Split('\n')[0];
            lock (Findings)
            {
                if (!_seen.Add(kind + ": " + Shape(firstLine))) return;
                string? saved = null;
                if (input is not null && Findings.Count < MaxSavedFindings)
                {
                    Directory.CreateDirectory(outputFolder);
                    saved = Path.Combine(outputFolder, $"{reader.Name}-{seed}-{Findings.Count + 1}.input");
                    File.WriteAllBytes(saved, input);
                    File.WriteAllText(Path.ChangeExtension(saved, ".txt"), $"{reader.Name} ({reader.Promise}): {kind}\n{detail}\n", Encoding.UTF8);
                }
                Findings.Add(new FuzzFinding(kind, detail, saved));
            }
        }

        // Findings differing only in the numbers they quote are one finding.
        private static string Shape(string line)
        {
            var shape = new StringBuilder(line.Length);
            foreach (char c in line) if (!char.IsDigit(c)) shape.Append(c);
            return shape.ToString();
        }
    }
}
