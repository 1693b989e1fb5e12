using System.Diagnostics;

namespace Propwash.Game.Content;

/// <summary>
/// The time and memory reading and checking one location file may take. <see cref="LocationFile"/> reads each
/// file inside <see cref="Enter"/> and refuses one that runs out; the loops whose work grows with what a file asks for (ground points, line segments,
/// scattered props, props against tracks) call <see cref="Check"/>, which stops the file with
/// <see cref="LocationBudgetExceededException"/> once it has used up either. Outside a budget Check does nothing,
/// so building a scene that was read in time is never cut short.
/// </summary>
public sealed record LocationLoadBudget(TimeSpan Time, long Bytes)
{
    /// <summary>About fifty times the slowest shipped location (40 ms) and two hundred times its memory (1.3 MB).</summary>
    public static LocationLoadBudget Default { get; } = new(TimeSpan.FromSeconds(2), 256L * 1024 * 1024);

    [ThreadStatic] private static Round? t_round;

    /// <summary>Starts this budget for the file read next on this thread; disposing it ends the budget.</summary>
    public IDisposable Enter()
    {
        var round = new Round(this, t_round);
        t_round = round;
        return round;
    }

    /// <summary>Throws <see cref="LocationBudgetExceededException"/> when the file being read has used up its budget.</summary>
    public static void Check()
    {
        if (t_round is not { } round) return;
        if (Stopwatch.GetTimestamp() > round.Deadline) throw round.OutOfTime();
        if (GC.GetAllocatedBytesForCurrentThread() - round.BytesAtStart > round.Budget.Bytes)
            throw new LocationBudgetExceededException($"needed more than {round.Budget.Bytes / (1024 * 1024)} MB to read and check");
    }

    /// <summary>
    /// A check for work this thread hands to other threads while it waits: it stops that work once the time is up
    /// (their memory is not this thread's to count); outside a budget it does nothing.
    /// </summary>
    public static Action TimeCheckForHelpers()
    {
        if (t_round is not { } round) return static () => { };
        return () =>
        {
            if (Stopwatch.GetTimestamp() > round.Deadline) throw round.OutOfTime();
        };
    }

    private sealed class Round(LocationLoadBudget budget, Round? outer) : IDisposable
    {
        public LocationLoadBudget Budget { get; } = budget;
        public long Deadline { get; } = Stopwatch.GetTimestamp() + (long)(budget.Time.TotalSeconds * Stopwatch.Frequency);
        public long BytesAtStart { get; } = GC.GetAllocatedBytesForCurrentThread();

        public LocationBudgetExceededException OutOfTime() =>
            new($"took longer than {Budget.Time.TotalSeconds:0.###} s to read and check");

        public void Dispose() => t_round = outer;
    }
}
