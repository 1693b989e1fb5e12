using System.Globalization;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Flight;

/// <summary>
/// Writes one CSV row per physics step of the player's drone (the first <see cref="ITelemetrySource"/> in the
/// loaded scenes, else the first <see cref="DroneController"/>) to a writer it owns, under the fixed <see cref="Header"/>. Numbers use the invariant culture;
/// armed and crashed are 1 or 0. Steps without a drone write nothing. Put it on an object kept across loads so
/// one file covers the whole run; it looks for the drone again after every scene load.
/// </summary>
public sealed class TelemetryRecorder : Behaviour, IDisposable
{
    /// <summary>Columns are only ever appended, so an older header stays a prefix of this one.</summary>
    public const string Header = "time,x,y,z,vx,vy,vz,pitch,yaw,roll,thrust,cmd_pitch,cmd_roll,cmd_throttle,cmd_yaw,armed,crashed,race_time,gate,rate_roll,rate_pitch,rate_yaw,motor_1,motor_2,motor_3,motor_4";

    // Rows are flushed in batches so a crash loses at most about a second of flight.
    private const int FlushEveryRows = 50;
    private const int RetryFindEverySteps = 50;

    private readonly TextWriter _writer;
    private readonly char[] _row = new char[512];
    private ITelemetrySource? _source;
    private int _stepsUntilFind;
    private int _unflushedRows;
    private bool _failed;
    private bool _disposed;
    private string? _unreportedFailure;
    private bool _awake;

    /// <summary>Takes ownership of <paramref name="writer"/> and writes the header line at once.</summary>
    public TelemetryRecorder(TextWriter writer)
    {
        _writer = writer;
        Write(Header.AsSpan());
        Flush();
    }

    /// <summary>Rows written so far.</summary>
    public long RowCount { get; private set; }

    /// <summary>Why the file stopped taking rows (the writer's error message), or null while every row reached it.</summary>
    public string? Failure { get; private set; }

    public override void Awake()
    {
        _awake = true;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        if (_unreportedFailure is not null) Log.Error(_unreportedFailure);
        _unreportedFailure = null;
    }

    public override void OnDestroy()
    {
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        Dispose();
    }

    public override void FixedUpdate()
    {
        if (_failed || _disposed) return;
        if (_source is Component { IsDestroyed: true } or DroneTelemetrySource { Drone.IsDestroyed: true }) _source = null;
        if (_source is null)
        {
            if (--_stepsUntilFind > 0) return;
            _source = Runtime.FindObjectOfType<ITelemetrySource>()
                      ?? (Runtime.FindObjectOfType<DroneController>() is { } drone ? new DroneTelemetrySource(drone) : null);
            _stepsUntilFind = RetryFindEverySteps;
            if (_source is null) return;
        }
        WriteRow(Runtime.Clock.GameTime, _source.ReadTelemetry());
    }

    /// <summary>Formats one row (public so the row layout can be pinned by tests without a scene).</summary>
    public void WriteRow(double time, in TelemetrySample s)
    {
        var span = _row.AsSpan();
        int n = 0;
        Append(span, ref n, time, "0.####");
        Append(span, ref n, s.Position.X, "0.#####");
        Append(span, ref n, s.Position.Y, "0.#####");
        Append(span, ref n, s.Position.Z, "0.#####");
        Append(span, ref n, s.Velocity.X, "0.#####");
        Append(span, ref n, s.Velocity.Y, "0.#####");
        Append(span, ref n, s.Velocity.Z, "0.#####");
        Append(span, ref n, s.EulerAngles.X, "0.###");
        Append(span, ref n, s.EulerAngles.Y, "0.###");
        Append(span, ref n, s.EulerAngles.Z, "0.###");
        Append(span, ref n, s.Thrust, "0.####");
        Append(span, ref n, s.CommandPitch, "0.####");
        Append(span, ref n, s.CommandRoll, "0.####");
        Append(span, ref n, s.CommandThrottle, "0.####");
        Append(span, ref n, s.CommandYaw, "0.####");
        span[n++] = ',';
        span[n++] = s.Armed ? '1' : '0';
        span[n++] = ',';
        span[n++] = s.Crashed ? '1' : '0';
        Append(span, ref n, s.RaceTime, "0.####");
        Append(span, ref n, s.Gate, "0");
        Append(span, ref n, s.BodyRates.X, "0.##");
        Append(span, ref n, s.BodyRates.Y, "0.##");
        Append(span, ref n, s.BodyRates.Z, "0.##");
        Append(span, ref n, s.Motors.X, "0.####");
        Append(span, ref n, s.Motors.Y, "0.####");
        Append(span, ref n, s.Motors.Z, "0.####");
        Append(span, ref n, s.Motors.W, "0.####");
        Write(span[..n]);
        RowCount++;
        if (++_unflushedRows >= FlushEveryRows) Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            ReportFailure(e);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        _source = null;
        _stepsUntilFind = 0;
    }

    private static void Append(Span<char> span, ref int n, double value, string format)
    {
        if (n > 0) span[n++] = ',';
        if (!double.IsFinite(value)) value = 0;
        // "-0" reads oddly in a plot's data file.
        if (value == 0) value = 0;
        value.TryFormat(span[n..], out int written, format, CultureInfo.InvariantCulture);
        if (written == 2 && span[n] == '-' && span[n + 1] == '0') { span[n] = '0'; written = 1; }
        n += written;
    }

    private void Write(ReadOnlySpan<char> line)
    {
        if (_failed) return;
        try
        {
            _writer.Write(line);
            _writer.Write('\n');
        }
        catch (IOException e)
        {
            ReportFailure(e);
        }
    }

    private void Flush()
    {
        _unflushedRows = 0;
        if (_failed) return;
        try
        {
            _writer.Flush();
        }
        catch (IOException e)
        {
            ReportFailure(e);
        }
    }

    private void ReportFailure(IOException e)
    {
        if (_failed) return;
        _failed = true;
        string line = $"Telemetry stopped: the file cannot be written ({e.Message}).";
        Failure = e.Message;
        // Before Awake there is no log to reach yet; the line waits for it.
        if (_awake) Log.Error(line);
        else _unreportedFailure = line;
    }
}
