using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Game.MyAnalytics;

/// <summary>Counts the visits of a location scene and reports each one with the number of visits before it.</summary>
public sealed class LocVisited : Behaviour
{
    public const string EventName = "location_visited";
    internal const string CountKeyPrefix = "location_visited_count ";

    public override void Start()
    {
        string scene = Runtime.Scenes.ActiveScene.Name;
        string key = CountKeyPrefix + scene;
        var prefs = Runtime.Prefs;
        int before = prefs.GetInt(key, 0);
        Runtime.Services.Get<AnalyticsService>()?.LogEvent(EventName,
            AnalyticsParameter.Of("scene", scene),
            AnalyticsParameter.Of("visit_index", before.ToString(CultureInfo.InvariantCulture)));
        prefs.SetInt(key, before + 1);
    }
}
