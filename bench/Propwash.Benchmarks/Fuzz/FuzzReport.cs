using System.Globalization;

namespace Propwash.Benchmarks.Fuzz;

/// <summary>What one fuzz run of a reader did: how many inputs, how many it refused, its slowest call and every finding.</summary>
public sealed record FuzzReport(string Reader, int Seed, TimeSpan Elapsed, long Inputs, long Refused, TimeSpan SlowestCall,
    int SlowestInputBytes, IReadOnlyList<FuzzFinding> Findings)
{
    /// <summary>One JSON line, as the soak tool prints its figures.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"reader\":\"{Reader}\",\"seed\":{Seed},\"seconds\":{Elapsed.TotalSeconds:0.0},\"inputs\":{Inputs},\"refused\":{Refused},\"slowest_ms\":{SlowestCall.TotalMilliseconds:0.0},\"slowest_input_bytes\":{SlowestInputBytes},\"findings\":{Findings.Count}}}");
}
