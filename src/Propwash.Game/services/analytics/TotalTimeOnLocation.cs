using System.Globalization;
using Propwash.Engine.Scenes;

namespace Propwash.Game.MyAnalytics;

/// <summary>
/// Keeps the total time spent in a scene over all visits, in ten-second steps, and reports the totals that
/// pass its send test: at the first frame of every visit and at every step.
/// </summary>
public sealed class TotalTimeOnLocation : Behaviour
{
    public TimeCounter.SendTimeOptions sendTimeOptions = TimeCounter.SendTimeOptions.FILTER;
    public int clampMaxTime = 60;
    public int[] filterTime = TimeCounter.DefaultFilterTime();
    public string savedNameForPreferences = "";
    public int tenSecondsCount;

    public override void Start()
    {
        savedNameForPreferences = TimeCounter.TotalTimeKey(Runtime.Scenes.ActiveScene.Name);
        var prefs = Runtime.Prefs;
        // Writing the value back creates the key on a first visit: from now on the scene counts as visited.
        prefs.SetInt(savedNameForPreferences, prefs.GetInt(savedNameForPreferences, 0));
        SendIfDue(prefs.GetInt(savedNameForPreferences, 0));
    }

    public override void Update()
    {
        if (!TimeCounter.TakeStep(Runtime, ref tenSecondsCount)) return;
        var prefs = Runtime.Prefs;
        prefs.SetInt(savedNameForPreferences, prefs.GetInt(savedNameForPreferences, 0) + TimeCounter.StepSeconds);
        SendIfDue(prefs.GetInt(savedNameForPreferences, 0));
    }

    private void SendIfDue(int total)
    {
        if (TimeCounter.DecideToSend(total, sendTimeOptions, clampMaxTime, filterTime))
            TimeCounter.Send(string.Format(CultureInfo.InvariantCulture, "scene_{0}_total_time_{1}", Runtime.Scenes.ActiveScene.Name, total));
    }
}
