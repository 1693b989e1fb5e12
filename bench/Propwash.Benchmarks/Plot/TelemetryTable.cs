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

    /// <summary>
    /// The values of a column, or null when the file has no such column: scaled when the request ends in
    /// <c>*factor</c>, and for <c>unwrap(name)</c> an angle in degrees made continuous across its wrap at 360.
    /// </summary>
    public double[]? Column(string request)
    {
        var (name, factor) = Split(request);
        bool unwrap = name.StartsWith("unwrap(", StringComparison.Ordinal) && name.EndsWith(')');
        if (unwrap) name = name[7..^1].Trim();
        if (!_columns.TryGetValue(name, out var values)) return null;
        if (unwrap) values = Unwrapped(values);
        return factor == 1 ? values : [.. values.Select(v => v * factor)];
    }

    /// <summary>The column name of a request, without its scale.</summary>
    public static string NameOf(string request) => Split(request).Name;

    // Each step taken the short way round, starting from the first value in (-180, 180].
    private static double[] Unwrapped(double[] degrees)
    {
        var result = new double[degrees.Length];
        double previous = double.NaN, sum = 0;
        for (int i = 0; i < degrees.Length; i++)
        {
            double d = degrees[i];
            if (!double.IsFinite(d))
            {
                result[i] = double.NaN;
                continue;
            }
            if (double.IsNaN(previous)) sum = d > 180 ? d - 360 : d;
            else sum += d - previous - 360 * Math.Round((d - previous) / 360);
            previous = d;
            result[i] = sum;
        }
        return result;
    }

    private static (string Name, double Factor) Split(string request)
    {
        int star = request.LastIndexOf('*');
        if (star > 0 && double.TryParse(request[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return (request[..star].Trim(), f);
        return (request.Trim(), 1);
    }
}
