/*
 * Parses the fuzz tool's arguments, runs the chosen readers one after another through Fuzzer.Run
 * and turns the outcome into an exit code. Usage and progress lines go to standard error,
 * summaries and findings to standard output, so results can be piped on their own.
 */
using System.Globalization;

namespace Propwash.Benchmarks.Fuzz;

/// <summary><c>fuzz READER|all --seconds N [--seed S] [--out DIR]</c>: fuzzes readers of outside input and prints what it found.</summary>
public static class FuzzCommand
{
    private const string Usage = "usage: fuzz READER|all --seconds N [--seed S] [--out DIR]";

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.Error.WriteLine(Usage);
            Console.Error.WriteLine("readers: " + string.Join(", ", FuzzReaders.All.Select(r => r.Name)));
            return 2;
        }
        double seconds = 10;
        // The mask clears the sign bit, as TickCount turns negative after about 25 days of uptime.
        int seed = Environment.TickCount & 0x7FFFFFFF;
        string output = Path.Combine(Directory.GetCurrentDirectory(), "fuzz-findings");
        for (int i = 1; i < args.Length; i++)
        {
            // A missing last value becomes empty text, which each option's test rejects.
            string value = i + 1 < args.Length ? args[i + 1] : "";
            bool ok = args[i] switch
            {
                "--seconds" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && double.IsFinite(seconds),
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--out" => (output = value).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"fuzz: bad option '{args[i]}' {value}\n{Usage}");
                return 2;
            }
            // Steps over the value just used; the loop's own increment then reaches the next
            // option.
            i++;
        }
        IReadOnlyList<FuzzReader> readers = args[0] == "all" ? FuzzReaders.All : FuzzReaders.Find(args[0]) is { } one ? [one] : [];
        if (readers.Count == 0)
        {
            Console.Error.WriteLine($"fuzz: no reader '{args[0]}' (readers: {string.Join(", ", FuzzReaders.All.Select(r => r.Name))})");
            return 2;
        }
        int findings = 0;
        foreach (var reader in readers)
        {
            // Each reader gets the full time and the same seed, so "all" with 10 seconds allots 90
            // seconds to the nine readers.
            var report = Fuzzer.Run(reader, TimeSpan.FromSeconds(seconds), seed, output, line => Console.Error.WriteLine(line));
            Console.WriteLine(report.Summary());
            foreach (var f in report.Findings)
                Console.WriteLine($"  {f.Kind}: {f.Detail.Split('\n')[0]}" + (f.Reproducer is null ? "" : $" (input: {f.Reproducer})"));
            findings += report.Findings.Count;
        }
        // Exit code 0 means no findings, 1 means some, and 2 above means bad arguments.
        return findings == 0 ? 0 : 1;
    }
}
