using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Game.GameFlow;

namespace Propwash.Game.MyAnalytics;

/// <summary>
/// Reports the first visit of a scene: an event at its start and one at every ten-second step whose stored total
/// passes the send test. A scene visited before (its total-time key exists at creation) switches the component
/// off for the whole visit.
/// </summary>
public sealed class FirstTimeOnLocation : Behaviour
{
    public TimeCounter.SendTimeOptions sendTimeOptions = TimeCounter.SendTimeOptions.FILTER;

    /// <summary>True when the scene had never been visited before this visit.</summary>
    public bool isNewScene { get; private set; }

    public int clampMaxTime = 60;
    public int[] filterTime = TimeCounter.DefaultFilterTime();
    public int tenSecondsCount;
    public string savedNameForPreferences = "";

    public override void Awake()
    {
        savedNameForPreferences = TimeCounter.TotalTimeKey(Runtime.Scenes.ActiveScene.Name);
        if (Runtime.Prefs.HasKey(savedNameForPreferences))
        {
            isNewScene = false;
            Enabled = false;
            return;
        }
        isNewScene = true;
        SaveController.VisitedScenesCount++;
    }

    public override void Start()
    {
        if (TimeCounter.DecideToSend(0, sendTimeOptions, clampMaxTime, filterTime)) TimeCounter.Send(EventName(0));
    }

    public override void Update()
    {
        if (!TimeCounter.TakeStep(Runtime, ref tenSecondsCount)) return;
        // The test reads the stored total kept by the total-time component; the name reports this visit's own steps.
        int storedTotal = Runtime.Prefs.GetInt(savedNameForPreferences, 0);
        if (TimeCounter.DecideToSend(storedTotal, sendTimeOptions, clampMaxTime, filterTime))
            TimeCounter.Send(EventName(TimeCounter.StepSeconds * tenSecondsCount));
    }

    private string EventName(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "scene_{0}_first_time_{1}", Runtime.Scenes.ActiveScene.Name, seconds);
}
