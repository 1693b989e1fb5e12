using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Propwash.Engine.Services.Analytics;

/// <summary>
/// The one format of <see cref="FileName"/>: one JSON object a line,
/// <c>{"time":"2026-01-02T03:04:05.678Z","backend":"analytics","name":"location_visited","parameters":{"scene":"Meadow","visit_index":"0"}}</c>.
/// Text parameters are JSON strings, number parameters JSON numbers (a non-finite number, which JSON cannot
/// hold, is written as the string "NaN", "Infinity" or "-Infinity"). Parameters keep their order.
/// </summary>
public static class EventsFile
{
    public const string FileName = "events.jsonl";

    /// <summary>The line of one event, without its line break.</summary>
    public static string Format(AnalyticsEvent logged)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", logged.TimeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("backend", logged.Backend);
            json.WriteString("name", logged.Name);
            json.WriteStartObject("parameters");
            foreach (var p in logged.Parameters)
            {
                if (!p.IsNumber) json.WriteString(p.Name, p.Text);
                else if (double.IsFinite(p.Number)) json.WriteNumber(p.Name, p.Number);
                else json.WriteString(p.Name, p.Number.ToString(CultureInfo.InvariantCulture));
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Every readable event of the file at <paramref name="path"/>, oldest first; none when it does not exist.
    /// A line that is not a whole event (the torn end of a write cut short, a damaged line) is skipped.
    /// </summary>
    public static List<AnalyticsEvent> Read(string path)
    {
        var events = new List<AnalyticsEvent>();
        if (!File.Exists(path)) return events;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        while (reader.ReadLine() is { } line)
            if (Parse(line) is { } logged) events.Add(logged);
        return events;
    }

    /// <summary>The event on one line, or null when the line is not a whole event.</summary>
    public static AnalyticsEvent? Parse(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("backend", out var backend) || backend.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                return null;
            if (!DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                return null;
            var list = new List<AnalyticsParameter>();
            foreach (var p in parameters.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: list.Add(AnalyticsParameter.Of(p.Name, p.Value.GetString()!)); break;
                    case JsonValueKind.Number when p.Value.TryGetDouble(out double number) && double.IsFinite(number):
                        list.Add(AnalyticsParameter.Of(p.Name, number));
                        break;
                    default: return null;
                }
            }
            return new AnalyticsEvent(when, backend.GetString()!, name.GetString()!, list);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Half a surrogate pair is valid JSON but no .NET text: reading it throws InvalidOperationException.
            return null;
        }
    }
}
