using Propwash.Engine.Scenes;
using Propwash.Game.Services;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The start-up scene's driver: starts the remote configuration and the crash reporter at its first frame and
/// opens the next scene once both have reported, whichever reports first.
/// </summary>
public sealed class RemoteConfigLoadScene : Behaviour
{
    public int childServicesEndedInit;
    public int targetChildServicesEndedInit = 2;

    /// <summary>The scene opened once the services have reported: the location chooser, or the location a command line asked for.</summary>
    public string nextScene = Game.PreloaderScene;

    public override void Start()
    {
        var remote = Runtime.FindObjectOfType<RemoteConfigsManager>(includeInactive: true)!;
        remote.OnSettingsLoaded += ServiceReported;
        remote.Load();
        var crashes = Runtime.FindObjectOfType<CrashReporterInit>(includeInactive: true)!;
        crashes.OnFinishedInit += ServiceReported;
        crashes.Init();
    }

    /// <summary>Opens the next scene when exactly every service has reported; a count above the target never loads.</summary>
    public void TryToLoad()
    {
        if (childServicesEndedInit == targetChildServicesEndedInit) Runtime.Scenes.LoadScene(nextScene);
    }

    private void ServiceReported()
    {
        childServicesEndedInit++;
        TryToLoad();
    }
}
