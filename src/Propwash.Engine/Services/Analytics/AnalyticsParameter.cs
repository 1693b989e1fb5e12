using System.Globalization;

namespace Propwash.Engine.Services.Analytics;

/// <summary>One named parameter of an analytics event: a text or a double, never both.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number)
    {
        Name = name;
        Text = text;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The text value; null for a number parameter.</summary>
    public string? Text { get; }

    /// <summary>The number value; 0 for a text parameter.</summary>
    public double Number { get; }

    public bool IsNumber => Text is null;

    public static AnalyticsParameter Of(string name, string text) => new(name, text ?? "", 0);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, number);

    public override string ToString() =>
        IsNumber ? $"{Name}={Number.ToString("R", CultureInfo.InvariantCulture)}" : $"{Name}=\"{Text}\"";
}
