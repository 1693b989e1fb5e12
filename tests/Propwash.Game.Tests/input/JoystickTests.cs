/*
 * Exercises the two on-screen sticks, each of which turns finger movement into two named virtual
 * axes in the input registry. StickScene places both sticks, feeds them pointer events through
 * Press, Drag, Release and Swipe, and reads the result back with Axis. A value is the stick's
 * distance from m_StartPos divided by movementRange, which is 100 pixels at the default size, so
 * 50 pixels give 0.5. ChangeMode has to come first, because it assigns the names and registers the
 * axes.
 */
using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Game.Input;

namespace Propwash.Game.Tests.Input;

public class JoystickTests
{
    /// <summary>
    /// Each mode shares the same four names between the sticks without repeating one. "IK", the
    /// throttle, is on the left in modes 1 and 3 and on the right in modes 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, "RotateLeftRight", "IK", "TiltLeftRight", "ForwardBackward")]
    [InlineData(2, "TiltLeftRight", "ForwardBackward", "RotateLeftRight", "IK")]
    [InlineData(3, "TiltLeftRight", "IK", "RotateLeftRight", "ForwardBackward")]
    [InlineData(4, "RotateLeftRight", "ForwardBackward", "TiltLeftRight", "IK")]
    public void Each_mode_names_the_axes_of_both_sticks(int mode, string leftH, string leftV, string rightH, string rightV)
    {
        using var scene = new StickScene();
        scene.ChangeMode(mode, throttleReturn: true);
        Assert.Equal((leftH, leftV), (scene.Left.horizontalAxisName, scene.Left.verticalAxisName));
        Assert.Equal((rightH, rightV), (scene.Right.horizontalAxisName, scene.Right.verticalAxisName));
        foreach (var name in new[] { leftH, leftV, rightH, rightV })
            Assert.True(scene.Runtime.Input.IsVirtualAxisRegistered(name), name);
    }

    /// <summary>
    /// Throttle return off clears throttleCentered on the stick that holds "IK" and moves its rest
    /// position down by the full travel of 100 pixels. Its axis therefore reads -1 before any
    /// touch, while the other stick rests at its centre.
    /// </summary>
    [Theory]
    [InlineData(1, Joystick.JoystickLocation.Left)]
    [InlineData(2, Joystick.JoystickLocation.Right)]
    [InlineData(3, Joystick.JoystickLocation.Left)]
    [InlineData(4, Joystick.JoystickLocation.Right)]
    public void With_throttle_return_off_only_the_throttle_stick_rests_at_the_bottom(int mode, Joystick.JoystickLocation throttleSide)
    {
        using var scene = new StickScene();
        scene.ChangeMode(mode, throttleReturn: false);
        var throttle = throttleSide == Joystick.JoystickLocation.Left ? scene.Left : scene.Right;
        var other = throttleSide == Joystick.JoystickLocation.Left ? scene.Right : scene.Left;

        Assert.False(throttle.throttleCentered);
        Assert.True(other.throttleCentered);
        Assert.Equal(throttle.m_StartPos.Y - 100f, throttle.Position.Y, 3);
        Assert.Equal(throttle.m_StartPos.X, throttle.Position.X, 3);
        Assert.Equal(other.m_StartPos, other.Position);
        Assert.Equal(-1f, scene.Axis("IK"));
    }

    /// <summary>
    /// Building the sticks registers nothing, so the axis field is null and must not be used until
    /// ChangeMode has run.
    /// </summary>
    [Fact]
    public void No_virtual_axis_exists_before_the_first_mode_change()
    {
        using var scene = new StickScene();
        Assert.False(scene.Runtime.Input.IsVirtualAxisRegistered("IK"));
        Assert.Null(scene.Left.m_VerticalVirtualAxis);
    }

    /// <summary>
    /// Without throttle return a release treats the two directions differently: the vertical one
    /// keeps its place and the horizontal one springs back to 0.
    /// </summary>
    [Fact]
    public void Mode_1_without_throttle_return_keeps_the_throttle_where_the_pilot_leaves_it()
    {
        using var scene = new StickScene();
        scene.ChangeMode(1, throttleReturn: false);
        Assert.Equal(-1f, scene.Axis("IK"));
        Assert.Equal(0f, scene.Axis("RotateLeftRight"));

        // Up to the middle of the travel, a little to the right on the way.
        scene.Swipe(scene.Left, new Vector2(20f, 100f), release: false);
        Assert.Equal(0f, scene.Axis("IK"), 4);
        Assert.Equal(0.2f, scene.Axis("RotateLeftRight"), 4);

        scene.Release(StickScene.At(scene.Left));
        Assert.Equal(0f, scene.Axis("IK"), 4);
        Assert.Equal(0f, scene.Axis("RotateLeftRight"));
        Assert.Equal(scene.Left.m_StartPos.X, scene.Left.Position.X, 3);
    }

    /// <summary>
    /// In mode 2 the throttle is on the right stick. With throttle return on, the release takes
    /// both its axes to 0 and the stick to m_StartPos.
    /// </summary>
    [Fact]
    public void Mode_2_with_throttle_return_springs_the_right_stick_back_to_centre()
    {
        using var scene = new StickScene();
        scene.ChangeMode(2, throttleReturn: true);
        scene.Swipe(scene.Right, new Vector2(-40f, 70f), release: false);
        Assert.Equal(0.7f, scene.Axis("IK"), 4);
        Assert.Equal(-0.4f, scene.Axis("RotateLeftRight"), 4);

        scene.Release(StickScene.At(scene.Right));
        Assert.Equal(0f, scene.Axis("IK"));
        Assert.Equal(0f, scene.Axis("RotateLeftRight"));
        Assert.Equal(scene.Right.m_StartPos, scene.Right.Position);
    }

    [Fact]
    public void A_drag_is_held_to_a_square_each_axis_by_itself()
    {
        using var scene = new StickScene();
        scene.ChangeMode(1, throttleReturn: true);
        var start = scene.Right.m_StartPos;
        // Calls OnDrag directly, with no press before it, so the pointer's distance from
        // m_StartPos counts in full. The 300 pixels are cut to 100 and give 1, while the 50 pixels
        // on the other axis stay 0.5; a limit on the length of the vector would have shrunk them
        // too.
        scene.Right.OnDrag(new PointerEvent(PointerPhase.Dragged, new Vector2(start.X + 300f, start.Y + 50f), 0));
        Assert.Equal(1f, scene.Axis("TiltLeftRight"));
        Assert.Equal(0.5f, scene.Axis("ForwardBackward"), 4);

        // The corner of the square is reachable: both axes at full deflection together.
        scene.Right.OnDrag(new PointerEvent(PointerPhase.Dragged, new Vector2(start.X - 500f, start.Y - 500f), 0));
        Assert.Equal((-1f, -1f), (scene.Axis("TiltLeftRight"), scene.Axis("ForwardBackward")));
        Assert.Equal(new Vector3(start.X - 100f, start.Y - 100f, 0f), scene.Right.Position);
    }

    /// <summary>
    /// Travel is 100 pixels per 720 of screen width, so 1280 gives 100 * 1280 / 720 = 177.7778.
    /// Half of that travel has to read 0.5 at each width.
    /// </summary>
    [Theory]
    [InlineData(720, 100f)]
    [InlineData(1440, 200f)]
    [InlineData(1280, 177.7778f)]
    public void Travel_scales_with_the_screen_width(int width, float expectedTravel)
    {
        using var scene = new StickScene(width: width, height: 720);
        Assert.Equal(expectedTravel, scene.Left.movementRange, 3);
        scene.ChangeMode(1, throttleReturn: true);
        scene.Swipe(scene.Right, new Vector2(expectedTravel / 2f, 0f), release: false);
        Assert.Equal(0.5f, scene.Axis("TiltLeftRight"), 4);
    }

    [Fact]
    public void Touching_the_surface_away_from_the_stick_moves_it_by_the_finger_displacement_only()
    {
        using var scene = new StickScene();
        scene.ChangeMode(1, throttleReturn: true);
        var stick = StickScene.At(scene.Right);
        // The touch lands 150 pixels left of the stick, more than its whole travel, so a stick
        // that jumped to the finger would read -1 sideways. The assertion after it makes sure the
        // point still lies on the touch surface.
        var touch = stick - new Vector2(150f, 0f);
        Assert.True(scene.Sticks.RightSurface.GetComponent<Engine.UI.Widget>()!.ContainsScreenPoint(touch));

        // A press alone must not move the stick; it sets the point from which the drag is
        // measured. The 30 pixels upwards then give 0.3.
        scene.Press(touch);
        Assert.Equal(stick, StickScene.At(scene.Right));
        scene.Drag(touch + new Vector2(0f, 30f));

        Assert.Equal(0.3f, scene.Axis("ForwardBackward"), 4);
        Assert.Equal(0f, scene.Axis("TiltLeftRight"), 4);
        Assert.Equal(stick.X, scene.Right.Position.X, 3);
        Assert.Equal(stick.Y + 30f, scene.Right.Position.Y, 3);
    }

    [Fact]
    public void Switching_mode_1_to_2_moves_the_throttle_to_the_right_stick_and_recentres_the_left()
    {
        using var scene = new StickScene();
        scene.ChangeMode(1, throttleReturn: false);
        Assert.False(scene.Left.throttleCentered);

        // The left stick gives up "IK" and must also lose its low rest position, while the right
        // stick takes both over. The throttle reads -1 before and after, so the change causes no
        // jump in it.
        scene.ChangeMode(2, throttleReturn: false);
        Assert.True(scene.Left.throttleCentered);
        Assert.Equal(scene.Left.m_StartPos, scene.Left.Position);
        Assert.False(scene.Right.throttleCentered);
        Assert.Equal(-1f, scene.Axis("IK"));

        // One round of mode changes leaves every name with its new stick: the left stick's pitch works.
        scene.Swipe(scene.Left, new Vector2(0f, 50f), release: false);
        Assert.Equal(0.5f, scene.Axis("ForwardBackward"), 4);
        Assert.Equal("ForwardBackward", scene.Left.m_VerticalVirtualAxis!.Name);
        Assert.True(scene.Left.m_VerticalVirtualAxis.IsHeld);
    }

    /// <summary>
    /// Both sticks change mode one after the other, so for a moment two of them refer to the same
    /// name. The name belongs to the stick that took it last, and writes through the older
    /// reference must have no effect.
    /// </summary>
    [Fact]
    public void A_stick_that_gave_its_axis_name_up_cannot_overwrite_it()
    {
        using var scene = new StickScene();
        scene.ChangeMode(1, throttleReturn: true);
        // Halfway through a change to mode 2: the left stick already holds the right stick's names.
        scene.Left.ChangeMode(2, true);
        // The right stick still refers to "ForwardBackward" from mode 1. Its 80 pixels would read
        // 0.8 if the write got through, but the left stick now owns the name and is centred, so it
        // reads 0.
        scene.Swipe(scene.Right, new Vector2(0f, 80f), release: false);
        Assert.Equal(0f, scene.Axis("ForwardBackward"));
        // While changing, the right stick gives up its old names. That must not remove
        // "ForwardBackward", which the left stick holds by now, and "IK", given up by the left
        // stick, has to be registered again.
        scene.Right.ChangeMode(2, true);
        Assert.True(scene.Runtime.Input.IsVirtualAxisRegistered("ForwardBackward"));
        Assert.True(scene.Runtime.Input.IsVirtualAxisRegistered("IK"));
    }

    [Fact]
    public void A_resized_window_moves_the_rest_position_and_travel_but_keeps_the_deflection()
    {
        using var scene = new StickScene(width: 1280, height: 720);
        scene.ChangeMode(1, throttleReturn: false);
        // Half the travel up from the bottom leaves the throttle at -0.5, and with throttle return
        // off it stays there after the release.
        scene.Swipe(scene.Left, new Vector2(0f, 0.5f * scene.Left.movementRange));
        Assert.Equal(-0.5f, scene.Axis("IK"), 3);

        scene.Runtime.Screen.Width = 1920;
        scene.Runtime.Screen.Height = 1080;
        // The sticks pick up the new size during a tick. At 1920 the travel is 266.667 pixels, so
        // the kept -0.5 puts the stick about 133.3 pixels below its new rest position.
        scene.Tick();

        Assert.Equal(100f * 1920f / 720f, scene.Left.movementRange, 3);
        Assert.Equal(-0.5f, scene.Axis("IK"), 3);
        Assert.Equal(scene.Left.m_StartPos.Y - 0.5f * scene.Left.movementRange, scene.Left.Position.Y, 2);
        var surfaceCentre = scene.Sticks.LeftSurface.GetComponent<Engine.UI.Widget>()!.ScreenRect.Center;
        Assert.Equal(surfaceCentre.X, scene.Left.m_StartPos.X, 2);
    }

    /// <summary>
    /// LangIndex picks the column in the picture arrays. Indonesian has a column of its own
    /// although its caption reads like the English one, and a language without a column, such as
    /// German, falls back to column 0.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "MODE 3")]
    [InlineData("ru", 1, "РЕЖИМ 3")]
    [InlineData("id", 2, "MODE 3")]
    [InlineData("pt", 3, "MODO 3")]
    [InlineData("de", 0, "MODE 3")]
    public void The_mode_picture_follows_the_system_language(string language, int column, string caption)
    {
        using var scene = new StickScene(language: language);
        Assert.Equal(column, scene.Left.LangIndex);
        scene.ChangeMode(3, throttleReturn: true);
        Assert.Same(scene.Left.modeSprite3[column], scene.Left.JText!.Picture);
        Assert.Equal(caption, scene.Left.JText.Picture!.Name);
    }

    [Theory]
    [InlineData("en", "MODE 2")]
    [InlineData("ru", "РЕЖИМ 2")]
    public void The_mode_is_named_in_text_of_the_UI_font_not_in_painted_letters(string language, string caption)
    {
        using var scene = new StickScene(language: language);
        scene.ChangeMode(2, throttleReturn: true);
        scene.Tick();

        foreach (var stick in new[] { scene.Left, scene.Right })
        {
            var holder = stick.JText!.SceneObject;
            var texts = new List<Engine.UI.Text>();
            holder.GetComponentsInChildren(texts);
            // Needed because Assert.All passes on an empty list, so a caption with no text at all
            // would go unnoticed.
            Assert.NotEmpty(texts);
            Assert.All(texts, t => Assert.Equal(caption, t.Content));
            // The picture is a record of the mode, drawn as nothing.
            Assert.Equal(0f, stick.JText.Color.A);
        }
    }

    /// <summary>
    /// An unknown mode number leaves the last valid mode in force: names, picture and the
    /// registered throttle axis all remain, so the sticks do not end up without axes.
    /// </summary>
    [Fact]
    public void A_mode_outside_1_to_4_keeps_the_names_and_the_picture()
    {
        using var scene = new StickScene();
        scene.ChangeMode(2, throttleReturn: true);
        var picture = scene.Left.JText!.Picture;
        scene.ChangeMode(0, throttleReturn: true);
        Assert.Equal(("TiltLeftRight", "ForwardBackward"), (scene.Left.horizontalAxisName, scene.Left.verticalAxisName));
        Assert.Same(picture, scene.Left.JText.Picture);
        Assert.True(scene.Runtime.Input.IsVirtualAxisRegistered("IK"));
    }
}
