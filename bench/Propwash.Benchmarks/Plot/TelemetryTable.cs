using System.Globalization;

namespace Propwash.Benchmarks.Plot;

/// <summary>
/// A CSV of numbers under a header row, read column by column (a telemetry file of the game). A cell that is
/// not a number reads NaN and is left out of the plot. Besides its own columns it offers <c>speed</c>, the
/// length of (vx, vy, vz), when the file has those and no speed column of its own; a column name may end in
/// <c>*factor</c> to scale it (<c>rate_roll*57.29578</c>).
/// </summary>
internal sealed class TelemetryTable
{
    private readonly Dictionary<string, double[]> _columns;

    private TelemetryTable(string path, Dictionary<string, double[]> columns, int rows)
    {
        Path = path;
        _columns = columns;
        Rows = rows;
    }

    public string Path { get; }
    public int Rows { get; }
    public IEnumerable<string> Names => _columns.Keys;

    public static TelemetryTable Read(string path)
    {
        using var reader = new StreamReader(path);
        var header = reader.ReadLine() ?? throw new InvalidDataException($"{path} is empty: it needs a header row.");
        var names = header.Split(',').Select(n => n.Trim()).ToArray();
        var cells = names.Select(_ => new List<double>()).ToArray();
        int rows = 0;
        for (string? line; (line = reader.ReadLine()) is not null;)
        {
            if (line.Length == 0) continue;
            var parts = line.Split(',');
            for (int c = 0; c < names.Length; c++)
            {
                cells[c].Add(c < parts.Length && double.TryParse(parts[c], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN);
            }
            rows++;
        }
        var columns = new Dictionary<string, double[]>(StringComparer.Ordinal);
        for (int c = 0; c < names.Length; c++) columns.TryAdd(names[c], [.. cells[c]]);
        if (!columns.ContainsKey("speed") && columns.TryGetValue("vx", out var vx) && columns.TryGetValue("vy", out var vy) && columns.TryGetValue("vz", out var vz))
            columns["speed"] = [.. vx.Select((x, i) => Math.Sqrt(x * x + vy[i] * vy[i] + vz[i] * vz[i]))];
        return new TelemetryTable(path, columns, rows);
    }

    /// <summary>The values of a column (scaled when the name ends in <c>*factor</c>), or null when the file has no such column.</summary>
    public double[]? Column(string spec)
    {
        var (name, factor) = Split(spec);
        if (!_columns.TryGetValue(name, out var values)) return null;
        return factor == 1 ? values : [.. values.Select(v => v * factor)];
    }

    /// <summary>The column name of a spec, without its scale.</summary>
    public static string NameOf(string spec) => Split(spec).Name;

    private static (string Name, double Factor) Split(string spec)
    {
        int star = spec.LastIndexOf('*');
        if (star > 0 && double.TryParse(spec[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return (spec[..star].Trim(), f);
        return (spec.Trim(), 1);
    }
}
