using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.RemoteConfig;

namespace Propwash.Game.Services;

/// <summary>
/// Fetches the two remotely tunable values at start-up, settles them once for the whole run (on the fetch
/// notice or after a 3-second fall-back, whichever comes first) and tells the start-up scene. Kept across
/// scene loads so location scenes can read the values.
/// </summary>
public sealed class RemoteConfigsManager : Behaviour
{
    private const float FallbackSeconds = 3f;

    /// <summary>Raised once, when the values are settled.</summary>
    public event Action? OnSettingsLoaded;

    /// <summary>Ad frequency in seconds; also a full battery's seconds of flight.</summary>
    public int ad_frequency = 120;

    /// <summary>Rating delay; only reported.</summary>
    public int rate_delay = 100;

    /// <summary>Set once the values are settled; later settling does nothing.</summary>
    public bool isNextSceneIsAlreadyLoaded;

    private RemoteConfigService? _service;

    /// <summary>Starts the fetch; the start-up scene subscribes to <see cref="OnSettingsLoaded"/> first.</summary>
    public void Load()
    {
        SceneObject.KeepAcrossLoads();
        Invoke(SetValues, FallbackSeconds);
        if (!SceneObject.ActiveInHierarchy) return;
        _service = Runtime.Services.Get<RemoteConfigService>();
        // Without the service the fall-back settles on the defaults.
        if (_service is null) return;
        _service.FetchCompleted += ApplyRemoteSettings;
        _service.FetchConfigs();
    }

    /// <summary>The service's fetch notice: one line naming the origin, then settle.</summary>
    public void ApplyRemoteSettings(RemoteConfigResponse configResponse)
    {
        switch (configResponse.Origin)
        {
            case RemoteConfigOrigin.Remote:
                Log.Info("New Settings loaded this session; update values accordingly");
                break;
            case RemoteConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                break;
            case RemoteConfigOrigin.Default:
                Log.Info("No settings Loaded this session; using default values");
                break;
        }
        SetValues();
    }

    /// <summary>Fixes the values for the run; only the first call does anything.</summary>
    public void SetValues()
    {
        if (isNextSceneIsAlreadyLoaded) return;
        isNextSceneIsAlreadyLoaded = true;
        // Read from the service at this moment (cache or nothing when the fetch has not answered yet).
        var service = _service ?? Runtime.Services.Get<RemoteConfigService>();
        ad_frequency = service?.GetInt("ad_frequency", 120) ?? 120;
        rate_delay = service?.GetInt("rate_delay", 100) ?? 100;
        Runtime.FindObjectOfType<IAdFrequencyReceiver>()?.SetAdFrequency(ad_frequency);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote Config: {0}={1}, {2}={3};", "ad_frequency", ad_frequency, "rate_delay", rate_delay));
        OnSettingsLoaded?.Invoke();
    }

    public override void OnDestroy()
    {
        if (_service is not null) _service.FetchCompleted -= ApplyRemoteSettings;
    }
}
