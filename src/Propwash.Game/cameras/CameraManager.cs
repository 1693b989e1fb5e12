using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Game.Cameras;

/// <summary>
/// Holds the location's three cameras (follow, on-board, look-at), keeps exactly one of them active and
/// remembers the choice under "Camera".
/// </summary>
public sealed class CameraManager : Behaviour
{
    public const string CameraKey = "Camera";

    public List<Camera> cameras = new();
    public SettingsFileScene? settingsFileScene;

    private FixedCamera? _onboard;

    public void Init()
    {
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true);
        ForceUpdateCameras();
        UpdateFixedCameraAngle();
        EnableLastCamera();
    }

    public void ForceUpdateCameras()
    {
        // Rigs sit on the camera objects or on a holder above them; the camera is the one at or below the rig.
        cameras.Add(CameraOf(Runtime.FindObjectOfType<CameraScript>(includeInactive: true)));
        _onboard = Runtime.FindObjectOfType<FixedCamera>(includeInactive: true);
        cameras.Add(CameraOf(_onboard));
        cameras.Add(CameraOf(Runtime.FindObjectOfType<PlayerCameraLookAt>(includeInactive: true)));
    }

    /// <summary>The on-board camera's tilt and lens: the Pilot mode's own while it is on, else the record's tilt and the built lens.</summary>
    public void UpdateFixedCameraAngle()
    {
        bool pilot = PilotSettings.Read(Runtime.Prefs).Enabled;
        float tilt = pilot ? PilotCamera.Uptilt(Runtime.Prefs) : settingsFileScene?.settingsFile?.sliderCameraTilt ?? 0f;
        cameras[1].Transform.LocalEulerAngles = new(-tilt, 0f, 0f);
        if (pilot) _onboard?.UsePilotLens(PilotCamera.FieldOfView(Runtime.Prefs));
        else _onboard?.UseBuiltLens();
    }

    public void SetTarget(Transform target)
    {
        var follow = cameras[0].SceneObject.GetComponent<CameraScript>() ?? Runtime.FindObjectOfType<CameraScript>(includeInactive: true);
        if (follow is not null) follow.target = target;
        var lookAt = cameras[2].SceneObject.GetComponent<PlayerCameraLookAt>();
        if (lookAt is not null) lookAt.target = target;
    }

    public void EnableCamera(int cameraMode)
    {
        Runtime.Prefs.SetInt(CameraKey, cameraMode);
        for (int i = 0; i < cameras.Count; i++) cameras[i].SceneObject.SetActive(i == cameraMode);
    }

    public void EnableLastCamera()
    {
        int mode = Runtime.Prefs.GetInt(CameraKey, 0);
        if (mode < 0 || mode >= cameras.Count)
        {
            // A store edited by hand must not leave the pilot looking at nothing.
            Log.Error($"Stored camera mode {mode} is not one of 0 to {cameras.Count - 1}; using the follow camera.");
            mode = 0;
        }
        EnableCamera(mode);
    }

    public void NextCamera()
    {
        int mode = Runtime.Prefs.GetInt(CameraKey, 0) + 1;
        if (mode >= cameras.Count) mode = 0;
        EnableCamera(mode);
    }

    private static Camera CameraOf(Behaviour? rig)
    {
        if (rig is null) throw new InvalidOperationException("A location needs a follow, an on-board and a look-at camera rig.");
        return rig.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)
            ?? throw new InvalidOperationException($"The camera rig on '{rig.SceneObject.Name}' has no camera.");
    }
}
