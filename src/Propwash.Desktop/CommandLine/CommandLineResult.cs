namespace Propwash.Desktop.CommandLine;

/// <summary>Parsed options, or the reason the command line was refused.</summary>
internal sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public static CommandLineResult Ok(CommandLineOptions options) => new(options, null);

    public static CommandLineResult Fail(string error) => new(null, error);
}
