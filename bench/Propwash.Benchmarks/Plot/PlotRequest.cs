/*
 * Turns the words after "plot" into a checked request that the plotting code can draw without
 * further checks on its options. Parse takes the output path first, then reads option and value
 * pairs; each switch arm either stores its value through Add or Set, which report no problem, or
 * yields the message to show. Once the pairs are read, it checks what no single option can tell:
 * that there is a run, a panel and a window that runs forwards.
 */
using System.Globalization;

namespace Propwash.Benchmarks.Plot;

/// <summary>What a <c>plot</c> command line asks for: the file to write, the runs to overlay, the panels, the time window.</summary>
internal sealed class PlotRequest
{
    public const string Usage = """
        plot OUT.png --run NAME=FILE.csv [--run NAME=FILE.csv ...] --panel "TITLE=COLUMN[,COLUMN...][@MIN:MAX]" [--panel ...]
             [--title TEXT] [--from SECONDS] [--to SECONDS] [--mark SECONDS=TEXT ...] [--width PIXELS] [--panel-height PIXELS]
          COLUMN is a header name of the CSVs, optionally scaled (rate_roll*57.29578); unwrap(roll) makes an angle continuous
          across 360; speed is |vx,vy,vz| when the file has no speed column; RUN:COLUMN draws that run's column only.
        """;

    public required string Output { get; init; }
    public string Title { get; set; } = "";
    /// <summary>
    /// Order matters: a run's place here picks its colour or its dash style in the plot.
    /// </summary>
    public List<(string Name, string File)> Runs { get; } = [];
    public List<PanelRequest> Panels { get; } = [];
    public List<(double Time, string Text)> Marks { get; } = [];
    public double? From { get; set; }
    public double? To { get; set; }
    public int Width { get; set; } = 1400;
    public int PanelHeight { get; set; } = 230;

    /// <summary>The request <paramref name="args"/> (after "plot") make, or null with the reason in <paramref name="error"/>.</summary>
    public static PlotRequest? Parse(string[] args, out string error)
    {
        error = "";
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            error = "the first argument is the PNG file to write";
            return null;
        }
        var request = new PlotRequest { Output = args[0] };
        for (int i = 1; i < args.Length; i += 2)
        {
            // Options step by two, so an odd word left at the end is an option without its value.
            if (i + 1 >= args.Length)
            {
                error = $"{args[i]} needs a value";
                return null;
            }
            string option = args[i], value = args[i + 1];
            // Null means the option was stored. List options add up when repeated; for the others
            // the last one given wins.
            string? problem = option switch
            {
                "--run" => Pair(value, out var name, out var file) ? Add(request.Runs, (name, file)) : "--run takes NAME=FILE.csv",
                "--panel" => PanelRequest.Parse(value) is { } panel ? Add(request.Panels, panel) : "--panel takes \"TITLE=COLUMN[,COLUMN...][@MIN:MAX]\" with MIN below MAX",
                "--mark" => Pair(value, out var at, out var text) && Number(at, out var t) ? Add(request.Marks, (t, text)) : "--mark takes SECONDS=TEXT",
                "--title" => Set(() => request.Title = value),
                "--from" => Number(value, out var from) ? Set(() => request.From = from) : "--from takes seconds",
                "--to" => Number(value, out var to) ? Set(() => request.To = to) : "--to takes seconds",
                "--width" => int.TryParse(value, CultureInfo.InvariantCulture, out var w) && w is >= 400 and <= 6000 ? Set(() => request.Width = w) : "--width takes 400 to 6000 pixels",
                "--panel-height" => int.TryParse(value, CultureInfo.InvariantCulture, out var h) && h is >= 80 and <= 2000 ? Set(() => request.PanelHeight = h) : "--panel-height takes 80 to 2000 pixels",
                _ => $"unknown option {option}",
            };
            if (problem is not null)
            {
                error = problem;
                return null;
            }
        }
        // From and To are nullable, and a comparison with null is false, so a window with just one
        // end given passes here.
        if (request.Runs.Count == 0) error = "give at least one --run NAME=FILE.csv";
        else if (request.Panels.Count == 0) error = "give at least one --panel \"TITLE=COLUMN\"";
        else if (request.From >= request.To) error = "--from must come before --to";
        return error.Length > 0 ? null : request;
    }

    /// <summary>
    /// Returns null, meaning "no problem", so that storing an item can stand as a switch arm beside
    /// the error messages.
    /// </summary>
    private static string? Add<T>(List<T> list, T item)
    {
        list.Add(item);
        return null;
    }

    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static bool Pair(string value, out string left, out string right)
    {
        // Splits at the first '=', so later ones stay in the right half: "A=b=c.csv" gives "A" and
        // "b=c.csv". An empty side fails.
        int eq = value.IndexOf('=');
        left = eq > 0 ? value[..eq].Trim() : "";
        right = eq > 0 ? value[(eq + 1)..].Trim() : "";
        return left.Length > 0 && right.Length > 0;
    }

    /// <summary>
    /// Reads with a point as decimal mark whatever the machine's culture, and turns down NaN and
    /// infinities, which would break the axis arithmetic.
    /// </summary>
    internal static bool Number(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
