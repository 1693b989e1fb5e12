namespace Propwash.Benchmarks.Fuzz;

/// <summary>
/// One reader of outside input as the fuzzer drives it. <paramref name="Seeds"/> are the files it mutates (shipped
/// ones and ones the game writes); <paramref name="Read"/> reads one input as the game does and returns null when
/// the outcome keeps the reader's promise, or what is wrong with a value it accepted. An exception
/// <paramref name="Promised"/> allows (a FormatException for a reader that promises one) is a refusal; any other is
/// a finding, as is a call longer than <paramref name="Bound"/>.
/// </summary>
public sealed record FuzzReader(
    string Name,
    string Promise,
    Func<IReadOnlyList<byte[]>> Seeds,
    Func<byte[], string?> Read,
    Func<Exception, bool> Promised,
    TimeSpan Bound,
    int MaxInputBytes);
