using System.Collections;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Game.GameFlow;

/// <summary>A location button's opener: reports the very first location opened on this installation, then loads its scene.</summary>
public sealed class DDOL : Behaviour
{
    public const string SentFirstLocationKey = "SentFirstLocation";

    public string locName = "";
    public SceneObject? Panel;

    public void OpenLocation()
    {
        if (!Runtime.Prefs.HasKey(SentFirstLocationKey))
        {
            Runtime.Services.Get<EngineAnalyticsService>()?.CustomEvent(locName);
            Runtime.Prefs.SetInt(SentFirstLocationKey, 0);
        }
        Panel?.SetActive(true);
        StartCoroutine(LoadAfterOneFrame());
    }

    // A load asked for now would happen before this frame is drawn: the loading panel would never be seen.
    private IEnumerator LoadAfterOneFrame()
    {
        yield return null;
        Runtime.Scenes.LoadScene(locName);
    }
}
