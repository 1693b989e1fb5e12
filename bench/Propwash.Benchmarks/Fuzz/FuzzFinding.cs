namespace Propwash.Benchmarks.Fuzz;

/// <summary>One broken promise: what kind ("exception", "slow", "hang", "accepted"), what happened, and the input saved to reproduce it.</summary>
public sealed record FuzzFinding(string Kind, string Detail, string? Reproducer);
