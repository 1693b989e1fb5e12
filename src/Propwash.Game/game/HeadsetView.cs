using Propwash.Engine.Input;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The VR scene's view: a stereo camera on the drone's nose that follows the FPV camera's tilt, with the
/// location's screens put away (a headset shows no flat overlay); Escape returns to the location chooser.
/// </summary>
public sealed class HeadsetView : Behaviour
{
    /// <summary>The location's FPV camera, whose pose the headset copies.</summary>
    public Camera fpv = null!;

    /// <summary>The headset's own camera, drawn over whichever camera the location's manager shows.</summary>
    public Camera headset = null!;

    /// <summary>The location's screens: put away for good, so none of their keys (Escape's settings above all) stays live.</summary>
    public SceneObject screens = null!;

    public override void Start() => screens.SetActive(false);

    public override void Update()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape)) Runtime.Scenes.LoadScene(Game.PreloaderScene);
    }

    public override void LateUpdate()
    {
        headset.Transform.LocalPosition = fpv.Transform.LocalPosition;
        headset.Transform.LocalRotation = fpv.Transform.LocalRotation;
    }
}
