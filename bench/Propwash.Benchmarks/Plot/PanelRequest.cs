namespace Propwash.Benchmarks.Plot;

/// <summary>One panel of a plot: its title, the columns it draws for every run, and an optional fixed value range.</summary>
internal sealed record PanelRequest(string Title, IReadOnlyList<string> Columns, double? Min, double? Max)
{
    /// <summary>"TITLE=COLUMN[,COLUMN...][@MIN:MAX]", or null when it is not that.</summary>
    public static PanelRequest? Parse(string text)
    {
        int eq = text.LastIndexOf('=');
        if (eq <= 0) return null;
        string title = text[..eq].Trim(), rest = text[(eq + 1)..];
        double? min = null, max = null;
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            var range = rest[(at + 1)..].Split(':');
            if (range.Length != 2 || !PlotRequest.Number(range[0], out var lo) || !PlotRequest.Number(range[1], out var hi) || lo >= hi) return null;
            (min, max, rest) = (lo, hi, rest[..at]);
        }
        var columns = rest.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return title.Length == 0 || columns.Length == 0 ? null : new PanelRequest(title, columns, min, max);
    }
}
