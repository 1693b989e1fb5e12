using Propwash.Engine;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Game.MyAnalytics;

/// <summary>What the visit-time components share: the send test, the send itself and the ten-second step count.</summary>
public static class TimeCounter
{
    /// <summary>How a time is tested before its event is sent.</summary>
    public enum SendTimeOptions
    {
        /// <summary>Sent while the time is at most the clamp bound.</summary>
        CLAMP = 0,

        /// <summary>Sent only at the listed times.</summary>
        FILTER = 1,
    }

    /// <summary>Length of one counting step in seconds.</summary>
    public const int StepSeconds = 10;

    /// <summary>The times (seconds) at which events are sent by default.</summary>
    public static int[] DefaultFilterTime() =>
        [0, 10, 20, 30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 360, 390, 420, 450, 480, 510, 1000, 1500, 2000];

    /// <summary>Writes the name to the debug log, then logs the analytics event of that name without parameters.</summary>
    public static void Send(string eventName)
    {
        var runtime = Runtime.Current;
        runtime.Log.Info(eventName);
        runtime.Services.Get<AnalyticsService>()?.LogEvent(eventName);
    }

    /// <summary>True when <paramref name="currentTime"/> passes the test <paramref name="sendTimeOptions"/> chooses.</summary>
    public static bool DecideToSend(int currentTime, SendTimeOptions sendTimeOptions, int clampMaxTime, int[] filterTime) =>
        sendTimeOptions switch
        {
            SendTimeOptions.CLAMP => currentTime <= clampMaxTime,
            SendTimeOptions.FILTER => filterTime is not null && Array.IndexOf(filterTime, currentTime) >= 0,
            _ => false,
        };

    /// <summary>
    /// Takes one ten-second step when the scaled time since the scene loaded has passed more of them than
    /// <paramref name="tenSecondsCount"/> counts; at most one a call, so a long frame catches up one frame at a time.
    /// </summary>
    internal static bool TakeStep(Runtime runtime, ref int tenSecondsCount)
    {
        long periods = (long)(runtime.Clock.TimeSinceSceneLoad / StepSeconds);
        if (periods <= tenSecondsCount) return false;
        tenSecondsCount++;
        return true;
    }

    /// <summary>The key of a scene's stored total time in seconds; its presence marks the scene as visited before.</summary>
    internal static string TotalTimeKey(string sceneName) => sceneName + TotalTimeSuffix;

    internal const string TotalTimeSuffix = "_total_time";
}
