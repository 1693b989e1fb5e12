using System.Globalization;
using Propwash.Engine.Timing;

namespace Propwash.Engine.Input;

/// <summary>
/// A controller that replays a CSV script of axis values over game time, standing in for a transmitter in
/// headless runs and tests. Header: <c>time,Joystick 1,Joystick 3,…</c>; each row holds its values from its
/// game time (seconds) until the next row's; before the first row every axis reads 0, after the last the
/// last row holds. Axes not named in the header read 0.
/// </summary>
public sealed class ScriptedController : IControllerDevice
{
    private readonly GameClock _clock;
    private readonly double[] _times;
    private readonly float[][] _rows;
    private readonly int[] _columnAxis;
    private readonly float[] _current;
    private int _row = -1;

    private ScriptedController(string name, GameClock clock, double[] times, float[][] rows, int[] columnAxis, int axisCount)
    {
        Name = name;
        _clock = clock;
        _times = times;
        _rows = rows;
        _columnAxis = columnAxis;
        _current = new float[axisCount];
    }

    public string Name { get; }

    public bool IsConnected => true;

    public int AxisCount => _current.Length;

    /// <summary>Game time of the last row, seconds.</summary>
    public double Duration => _times.Length == 0 ? 0 : _times[^1];

    public float ReadAxis(int index) => (uint)index < (uint)_current.Length ? _current[index] : 0f;

    public void Poll()
    {
        double now = _clock.GameTime;
        int row = _row;
        while (row + 1 < _times.Length && _times[row + 1] <= now) row++;
        if (row == _row) return;
        _row = row;
        Array.Clear(_current);
        var values = _rows[row];
        for (int c = 0; c < values.Length; c++) _current[_columnAxis[c]] = values[c];
    }

    /// <summary>Reads a script file; a bad file throws <see cref="FormatException"/> naming file, line and reason.</summary>
    /// <param name="minimumAxes">Axes the controller provides at least, however few its header names (those read 0).</param>
    public static ScriptedController Load(string path, GameClock clock, int minimumAxes = 0)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the controller script: {e.Message}", e);
        }
        return Parse(text, clock, path, minimumAxes);
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in error messages.</summary>
    /// <param name="minimumAxes">Axes the controller provides at least, however few its header names (those read 0).</param>
    public static ScriptedController Parse(string text, GameClock clock, string source = "script", int minimumAxes = 0)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int lineNo = 0;
        string? header = null;
        while (lineNo < lines.Length && header is null)
        {
            var l = lines[lineNo++].Trim();
            if (l.Length > 0 && !l.StartsWith('#')) header = l;
        }
        if (header is null) throw new FormatException($"{source}: empty controller script (expected a header 'time,Joystick 1,…').");

        var names = header.Split(',');
        if (names[0].Trim() != "time") throw new FormatException($"{source}:{lineNo}: the first column must be 'time', not '{names[0].Trim()}'.");
        var columnAxis = new int[names.Length - 1];
        int axisCount = Math.Clamp(minimumAxes, 0, InputRegistry.MaxJoystickAxes);
        for (int c = 1; c < names.Length; c++)
        {
            var name = names[c].Trim();
            const string prefix = "Joystick ";
            if (!name.StartsWith(prefix, StringComparison.Ordinal)
                || !int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n < 1 || n > InputRegistry.MaxJoystickAxes)
                throw new FormatException($"{source}:{lineNo}: column {c + 1} '{name}' is not an axis name 'Joystick 1' … 'Joystick 28'.");
            columnAxis[c - 1] = n - 1;
            axisCount = Math.Max(axisCount, n);
        }

        var times = new List<double>();
        var rows = new List<float[]>();
        while (lineNo < lines.Length)
        {
            var l = lines[lineNo++].Trim();
            if (l.Length == 0 || l.StartsWith('#')) continue;
            var cells = l.Split(',');
            if (cells.Length != names.Length)
                throw new FormatException($"{source}:{lineNo}: {cells.Length} values where the header has {names.Length}.");
            if (!double.TryParse(cells[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"{source}:{lineNo}: time '{cells[0]}' is not a number of seconds ≥ 0.");
            if (times.Count > 0 && t < times[^1])
                throw new FormatException($"{source}:{lineNo}: time {t} comes before the previous row's {times[^1]}.");
            var values = new float[cells.Length - 1];
            for (int c = 1; c < cells.Length; c++)
            {
                if (!float.TryParse(cells[c], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    throw new FormatException($"{source}:{lineNo}: '{cells[c].Trim()}' in column '{names[c].Trim()}' is not a number.");
                values[c - 1] = Math.Clamp(v, -1f, 1f);
            }
            times.Add(t);
            rows.Add(values);
        }
        return new ScriptedController($"Script {Path.GetFileName(source)}", clock, times.ToArray(), rows.ToArray(), columnAxis, axisCount);
    }
}
