/*
 * Runs the built game through ScreensRig and checks the FPV camera's field of view, its uptilt and
 * the flight mode text on the OSD. Prefs prepares the stored settings before the rig starts, Fpv
 * finds the camera, and Tilt and Osd read what the player would see. The Pilot test then changes
 * window size and flight mode in the running game, so its steps depend on one another. A last
 * theory checks the lens conversion by itself.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Rendering;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Cameras;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;
using Propwash.Game.Tests.UI;

namespace Propwash.Game.Tests.Cameras;

/// <summary>The FPV camera and the OSD's flight mode over the Meadow as the game builds it, the FPV camera chosen.</summary>
public class PilotLensTests
{
    /// <summary>
    /// Save comes before the single keys are set, because it stores a whole settings record for the
    /// drone and would otherwise replace them. Those keys are the drone's key, a space and the
    /// field name. In these tests a stableAcro of -1 shows as STABILIZED and 1 as ACRO.
    /// </summary>
    private static PreferenceStore Prefs(bool pilot, int stableAcro = -1)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(CameraManager.CameraKey, 1);
        FirstRunSettings.Create().Save(SettingsKeys.DefaultDrone, prefs);
        prefs.SetInt(SettingsKeys.DefaultDrone + " " + nameof(SettingsFile.toggleStableAcro), stableAcro);
        prefs.SetFloat(SettingsKeys.DefaultDrone + " " + nameof(SettingsFile.sliderCameraTilt), 12f);
        if (pilot) PilotSettings.WriteEnabled(prefs, true);
        return prefs;
    }

    private static (Camera Lens, FixedCamera Rig) Fpv(ScreensRig rig)
    {
        var fpv = rig.Runtime.FindObjectOfType<FixedCamera>(includeInactive: true)!;
        return (fpv.GetComponent<Camera>()!, fpv);
    }

    /// <summary>
    /// An upward tilt is a negative pitch that the engine reports wrapped below 360, so a local X
    /// of 348 reads as 12 degrees.
    /// </summary>
    private static float Tilt(FixedCamera fpv) => 360f - fpv.Transform.LocalEulerAngles.X;

    private static string Osd(ScreensRig rig) => rig.UI.gameUI.FlightModeText!.Content;

    /// <summary>
    /// The toggle is looked up only after the settings screen is open, and Single throws unless
    /// exactly one carries the option's name. Press and release are queued together and the one
    /// tick handles both as a click.
    /// </summary>
    private static void ChooseFlightMode(ScreensRig rig, string option)
    {
        rig.Click("Settings Button");
        var toggles = new List<Toggle>();
        rig.Runtime.FindObjectsOfType(toggles);
        var at = toggles.Single(t => t.SceneObject.Name == option + " Option").Widget.ScreenRect.Center;
        rig.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, at, 0));
        rig.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, at, 0));
        rig.Tick();
        rig.Click("Close Button");
    }

    [Theory]
    [InlineData(-1, "STABILIZED")]
    [InlineData(1, "ACRO")]
    public void With_pilot_off_the_fpv_camera_keeps_its_built_lens_and_the_records_tilt(int stableAcro, string osd)
    {
        using var rig = new ScreensRig(Prefs(pilot: false, stableAcro));
        var (lens, fpv) = Fpv(rig);
        Assert.True(lens.SceneObject.ActiveInHierarchy);
        Assert.Equal(CameraRigBuilder.FpvVerticalFieldOfView, lens.FieldOfView);
        Assert.Equal(12f, Tilt(fpv), 3);
        Assert.Null(fpv.HorizontalFieldOfView);
        // The height stays at 720, so the aspect goes from 16:9 to 24:9. With no horizontal angle
        // set, the vertical one must not react.
        rig.Runtime.Screen.Width = 1920;
        rig.Tick();
        Assert.Equal(CameraRigBuilder.FpvVerticalFieldOfView, lens.FieldOfView);
        Assert.Equal(osd, Osd(rig));
    }

    [Fact]
    public void Pilot_flies_its_own_lens_across_the_picture_and_its_uptilt_until_it_is_turned_off()
    {
        var prefs = Prefs(pilot: true);
        prefs.SetFloat(PilotCamera.FieldOfViewKey, 110f);
        using var rig = new ScreensRig(prefs);
        var (lens, fpv) = Fpv(rig);
        // The stored 110 degrees run across the picture, while the lens holds a vertical angle: 2
        // * atan(tan(55) / 1.778) is about 77.5 degrees. At 2560 by 1080 the same lens gives about
        // 62.1.
        Assert.Equal(FixedCamera.VerticalFieldOfView(110f, 1280f / 720f), lens.FieldOfView, 3);
        Assert.Equal(PilotCamera.FirstRunUptilt, Tilt(fpv), 3);
        Assert.Equal("PILOT", Osd(rig));

        // A wider window keeps the lens across and narrows it up and down.
        rig.Runtime.Screen.Width = 2560;
        rig.Runtime.Screen.Height = 1080;
        rig.Tick();
        Assert.Equal(FixedCamera.VerticalFieldOfView(110f, 2560f / 1080f), lens.FieldOfView, 3);
        // Back to 16:9, since the check after Pilot is chosen again expects the angle for that
        // shape.
        rig.Runtime.Screen.Width = 1280;
        rig.Runtime.Screen.Height = 720;
        rig.Tick();

        ChooseFlightMode(rig, "Acro");
        Assert.Equal(CameraRigBuilder.FpvVerticalFieldOfView, lens.FieldOfView);
        Assert.Equal(12f, Tilt(fpv), 3);
        Assert.Equal("ACRO", Osd(rig));

        ChooseFlightMode(rig, "Pilot");
        Assert.Equal(FixedCamera.VerticalFieldOfView(110f, 1280f / 720f), lens.FieldOfView, 3);
        Assert.Equal("PILOT", Osd(rig));

        // The OSD names what the drone flies: the autopilot flies stabilized with Pilot still stored.
        new Propwash.Game.RacingTrack.RacingAutopilot(rig.Runtime).Bind(rig.Game);
        rig.Game.ReturnToDrones();
        Assert.Equal("STABILIZED", Osd(rig));
        Assert.True(PilotSettings.Read(rig.Runtime.Prefs).Enabled);
    }

    /// <summary>
    /// The rule is vertical = 2 * atan(tan(across / 2) / aspect). For 120 degrees at 16:9 that is
    /// tan(60) = 1.732, divided by 1.778 = 0.974, whose arctangent of 44.25 doubles to 88.51. A
    /// square picture leaves the angle unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 90f)]
    [InlineData(120f, 16f / 9f, 88.51f)]
    [InlineData(130f, 4f / 3f, 116.26f)]
    [InlineData(100f, 21f / 9f, 54.1f)]
    public void A_lens_across_the_picture_turns_into_the_vertical_angle_of_the_screens_shape(float across, float aspect, float vertical) =>
        Assert.Equal(vertical, FixedCamera.VerticalFieldOfView(across, aspect), 1);
}
