namespace Propwash.Engine.Services.Analytics;

/// <summary>The analytics service: events with a name and ordered text or number parameters, and its standard ad-impression event.</summary>
public sealed class AnalyticsService(EventsFileWriter? file = null, Func<DateTime>? utcNow = null)
    : AnalyticsBackend(Name, file, utcNow)
{
    /// <summary>The back-end's name in the events file.</summary>
    public const string Name = "analytics";

    /// <summary>The standard event of one ad impression and its parameters.</summary>
    public const string AdImpressionEvent = "ad_impression";
    public const string AdFormatParameter = "ad_format";
    public const string ValueParameter = "value";
    public const string CurrencyParameter = "currency";

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Record(name, parameters.ToArray());

    /// <summary>One ad impression: its format, what it earned and in which currency, in that order.</summary>
    public void LogAdImpression(string adFormat, double value, string currency) =>
        Record(AdImpressionEvent, [AnalyticsParameter.Of(AdFormatParameter, adFormat), AnalyticsParameter.Of(ValueParameter, value),
            AnalyticsParameter.Of(CurrencyParameter, currency)]);
}
