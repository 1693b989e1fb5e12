/*
 * Tests for the cues that lead a pilot round a track: the screen marker (TrackerUI), the guide
 * line (LineRendererShader) and the line over marker dots (LineRendererMore). The pure functions
 * ScreenPoint and Find2ClosestPoints are called directly. The component tests build a small scene
 * in a Runtime, set targets and positions, tick, and then read back the picture, widget or line
 * positions, since those are filled in by the tick. MarkerScene and Guide build the shared scenes,
 * and the test that calls them owns and disposes the Runtime.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Tests.Racing;

public sealed class GuidanceTests
{
    /// <summary>
    /// Inputs are screen x, screen y and depth on an 800 by 400 screen. With positive depth an
    /// on-screen point is kept, and one outside is clamped per axis: (-90, 500) becomes (0, 400).
    /// With negative depth the result lies on an edge even if the projected point is on the screen,
    /// and on the opposite side horizontally: x 700 goes to the left edge at x 0, x -500 to the
    /// right one at x 800.
    /// </summary>
    [Theory]
    [InlineData(700f, 200f, -1f, 0f, 100f)]
    [InlineData(100f, 200f, -1f, 350f, 0f)]
    [InlineData(400f, 390f, -1f, 200f, 0f)]
    [InlineData(-500f, 300f, -1f, 800f, 0f)]
    [InlineData(300f, 150f, 5f, 300f, 150f)]
    [InlineData(-90f, 500f, 5f, 0f, 400f)]
    public void The_marker_sits_on_the_gate_in_front_and_at_a_screen_edge_behind(float sx, float sy, float depth, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), TrackerUI.ScreenPoint(new Vector3(sx, sy, depth), 800f, 400f));
    }

    [Fact]
    public void Whatever_the_point_the_marker_stays_on_the_screen()
    {
        // The fixed seed repeats the same 500 points on each run, so a failure can be reproduced.
        // Coordinates span -3000 to 3000 and depth -10 to 10, which covers points far off the
        // screen, both in front of the camera and behind it.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var s = new Vector3(random.NextSingle() * 6000f - 3000f, random.NextSingle() * 6000f - 3000f, random.NextSingle() * 20f - 10f);
            var p = TrackerUI.ScreenPoint(s, 800f, 400f);
            Assert.InRange(p.X, 0f, 800f);
            Assert.InRange(p.Y, 0f, 400f);
        }
    }

    /// <summary>
    /// Builds a camera left at its default pose and a gate 20 m along +z, with a marker on a canvas
    /// that fills the 800 by 400 screen. The marker aims one metre above the gate's origin. No tick
    /// has run on return, so a test can still move or tag the camera before the marker first looks
    /// for it. The caller must dispose the returned Runtime.
    /// </summary>
    private static (Runtime, TrackerUI, Camera, Transform) MarkerScene()
    {
        var runtime = new Runtime();
        runtime.Screen.Width = 800;
        runtime.Screen.Height = 400;
        var camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        var gate = runtime.CreateObject("Gate").Transform;
        gate.Position = new Vector3(0f, 0f, 20f);
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Widget>().StretchToParent();
        var markerObj = runtime.CreateObject("Marker", canvas.Transform);
        markerObj.AddComponent<Widget>().SetAnchor(Vector2.Zero);
        var image = markerObj.AddComponent<Image>();
        var marker = markerObj.AddComponent(new TrackerUI { tracker = image, correctIcon = new Picture(2, 2, "correct"), incorrectIcon = new Picture(2, 2, "incorrect") });
        marker.SetTarget(gate, Vector3.UnitY);
        return (runtime, marker, camera, gate);
    }

    [Fact]
    public void A_gate_ahead_seen_from_its_entry_side_gets_the_correct_icon_on_its_centre()
    {
        var (runtime, marker, camera, gate) = MarkerScene();
        using var _ = runtime;
        runtime.Tick(1f / 60f);

        // The expected point includes the one-metre offset given to SetTarget; projecting the
        // gate's bare position would miss the marker. Half a pixel of tolerance absorbs rounding
        // in the layout.
        var expected = camera.WorldToScreenPoint(gate.Position + Vector3.UnitY);
        var at = marker.tracker.SceneObject.GetComponent<Widget>()!.ScreenPosition;
        Assert.Equal(expected.X, at.X, 0.5f);
        Assert.Equal(expected.Y, at.Y, 0.5f);
        Assert.Equal("correct", marker.tracker.Picture!.Name);
    }

    [Fact]
    public void From_the_exit_side_the_marker_shows_the_wrong_side_icon_and_behind_it_sits_on_an_edge()
    {
        var (runtime, marker, camera, gate) = MarkerScene();
        using var _ = runtime;
        // At z 40 the camera has passed the gate at z 20 and still faces +z. One move therefore
        // sets up both conditions: the gate is seen from its exit side and lies behind the view.
        camera.Transform.Position = new Vector3(0f, 0f, 40f);
        runtime.Tick(1f / 60f);

        Assert.Equal("incorrect", marker.tracker.Picture!.Name);
        var widget = marker.tracker.SceneObject.GetComponent<Widget>()!;
        var rect = widget.ScreenRect;
        // On an edge, with the whole icon on the screen.
        const float e = 0.01f;
        // The first check needs at least one side of the icon to touch a screen edge; the second
        // needs all four sides to be within the screen. Centring the icon on the edge would pass
        // neither, because half of it would hang outside.
        Assert.True(MathF.Abs(rect.XMin) < e || MathF.Abs(rect.YMin) < e || MathF.Abs(rect.XMax - 800f) < e || MathF.Abs(rect.YMax - 400f) < e, $"marker at {rect}");
        Assert.True(rect.XMin > -e && rect.YMin > -e && rect.XMax < 800f + e && rect.YMax < 400f + e, $"marker at {rect}");
    }

    [Fact]
    public void A_tagged_camera_is_never_used_even_when_it_is_the_only_one()
    {
        var (runtime, marker, camera, _) = MarkerScene();
        using var __ = runtime;
        // The tag has to be set before the first tick, while no camera is cached yet. With its
        // only candidate excluded, the marker must cope with having no camera: the cache stays
        // null and no icon is chosen.
        camera.SceneObject.Tag = GuideCamera.ExcludeTag;
        runtime.Tick(1f / 60f);

        Assert.Null(marker.cachedCamera);
        Assert.Null(marker.tracker.Picture);
    }

    private static Vector3[] LineAlongX(int count, float spacing) => Enumerable.Range(0, count).Select(i => new Vector3(i * spacing, 0f, 0f)).ToArray();

    // A guide object drawing into its own line.
    private static (WorldLine Line, LineRendererShader Guide) Guide(Runtime runtime, Vector3[] points)
    {
        var obj = runtime.CreateObject("Guide");
        var line = obj.AddComponent<WorldLine>();
        var guide = obj.AddComponent<LineRendererShader>();
        guide.SetLineRendererAndPoints(line, points);
        return (line, guide);
    }

    // A racing line of 200 points a metre apart along x; the gate pair sits on two of them.
    [Theory]
    [InlineData(100, 110, 60, 190)]
    [InlineData(10, 150, 0, 200)]
    [InlineData(110, 100, 60, 190)]
    [InlineData(0, 0, 0, 80)]
    public void The_guide_shows_the_stretch_from_40_before_the_previous_gate_to_80_after_the_target(int previous, int target, int from, int to)
    {
        // The stretch is counted in points and clamped to the line, with an exclusive end. Gates
        // at 100 and 110 give 100 - 40 = 60 to 110 + 80 = 190. Gates at 10 and 150 would give -30
        // to 230, cut to 0 and 200. Gates 110 and 100 give the same stretch as 100 and 110, so the
        // order of the pair doesn't matter.
        using var runtime = new Runtime();
        var points = LineAlongX(200, 1f);
        var (line, guide) = Guide(runtime, points);
        var gate0 = runtime.CreateObject("Previous").Transform;
        var gate1 = runtime.CreateObject("Target").Transform;
        // The offset lifts the gate 2 m off the line without changing which point is nearest, so
        // the guide has to search for the closest point and can't rely on an exact match.
        gate0.Position = points[previous] + new Vector3(0f, 2f, 0.1f);
        gate1.Position = points[target] + new Vector3(0f, 2f, 0.1f);
        guide.SetWaypoint(gate0, gate1);
        // Already settled on the pair, so the stretch is the pair's and not a glide towards it.
        guide.smoothWaypointPos0 = gate0.Position;
        guide.smoothWaypointPos1 = gate1.Position;

        runtime.Tick(1f / 60f);

        Assert.Equal(points[from..to], line.Positions.ToArray());
    }

    [Fact]
    public void The_guide_glides_towards_a_new_pair_and_stops_recomputing_once_settled()
    {
        using var runtime = new Runtime();
        // Half-metre spacing tells points from metres: x 150 is point 300, and the settled stretch
        // is 260 to 380, so 40 and 80 are numbers of points.
        var points = LineAlongX(400, 0.5f);
        var (line, guide) = Guide(runtime, points);
        var gate = runtime.CreateObject("Gate").Transform;
        gate.Position = new Vector3(150f, 0f, 0f);
        guide.SetWaypoint(gate, gate);

        runtime.Tick(1f / 60f);
        // Once settled, the line ends at point 379, x 189.5. An end short of 150 after one frame
        // shows that the smoothed positions have only begun to move towards the gate.
        float firstEnd = line.Positions[^1].X;
        runtime.Advance(10.0);

        Assert.True(firstEnd < 150f, $"first stretch ends at {firstEnd}");
        Assert.Equal(points[(300 - 40)..380], line.Positions.ToArray());
        // The cached position equals the current smoothed one, so nothing is left that would call
        // for a new stretch.
        Assert.Equal(guide.smoothWaypointPos0, guide.cachedSmoothWaypointPoses[0]);
    }

    [Fact]
    public void A_stretch_read_later_is_the_one_of_its_frame_even_after_the_gates_or_the_points_change()
    {
        using var runtime = new Runtime();
        var points = LineAlongX(200, 1f);
        var (line, guide) = Guide(runtime, points);
        var gate = runtime.CreateObject("Gate").Transform;
        gate.Position = points[100];
        guide.SetWaypoint(gate, gate);
        guide.smoothWaypointPos0 = guide.smoothWaypointPos1 = gate.Position;

        runtime.Tick(1f / 60f);
        gate.Position = points[10];
        guide.smoothWaypointPos0 = guide.smoothWaypointPos1 = gate.Position;
        var otherLine = runtime.CreateObject("Other").AddComponent<WorldLine>();
        // The raised copy makes the two lines distinguishable. The first line isn't read until the
        // gate, the points and the target line have all changed, so it must still hold 60 to 180
        // from its own frame, while the new line gets 0 to 90 around point 10.
        var raised = points.Select(p => p + Vector3.UnitY).ToArray();
        guide.SetLineRendererAndPoints(otherLine, raised);
        runtime.Tick(1f / 60f);

        Assert.Equal(points[60..180], line.Positions.ToArray());
        Assert.Equal(raised[0..90], otherLine.Positions.ToArray());
    }

    [Fact]
    public void The_guide_hands_the_live_camera_position_to_its_material()
    {
        using var runtime = new Runtime();
        var camera = runtime.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3f, 4f, 5f);
        var obj = runtime.CreateObject("Guide");
        var line = obj.AddComponent<WorldLine>();
        // The guide is given no line and no points, so it must reach the material of the WorldLine
        // on its own object and pass the camera position even with nothing to draw.
        obj.AddComponent<LineRendererShader>();

        runtime.Tick(1f / 60f);

        Assert.Equal(new Vector4(3f, 4f, 5f, 0f), line.Material.GetVector(LineRendererShader.PlayerPositionParameter));
    }

    [Fact]
    public void The_nearest_points_come_in_ascending_order_and_an_empty_line_gives_zeros()
    {
        // The one-argument constructor fills all three components, so the points lie on a
        // diagonal. The first query, 3.2, is nearest to index 3 and the second, 0.9, to index 1;
        // the result is (1, 3), sorted by index and not by argument.
        var points = new[] { new Vector3(0f), new Vector3(1f), new Vector3(2f), new Vector3(3f) };
        Assert.Equal((1, 3), LineRendererShader.Find2ClosestPoints(points, new Vector3(3.2f), new Vector3(0.9f)));
        Assert.Equal((0, 0), LineRendererShader.Find2ClosestPoints([], Vector3.One, Vector3.One));
    }

    [Fact]
    public void The_marker_line_runs_a_metre_above_each_dot_and_follows_them()
    {
        using var runtime = new Runtime();
        var dots = new[] { runtime.CreateObject("A"), runtime.CreateObject("B"), runtime.CreateObject("C") };
        for (int i = 0; i < dots.Length; i++) dots[i].Transform.Position = new Vector3(i * 2f, 0.5f, 0f);
        var obj = runtime.CreateObject("Line");
        var line = obj.AddComponent<WorldLine>();
        obj.AddComponent(new LineRendererMore { Dots = dots });

        runtime.Tick(1f / 60f);
        Assert.Equal([new Vector3(0f, 1.5f, 0f), new Vector3(2f, 1.5f, 0f), new Vector3(4f, 1.5f, 0f)], line.Positions.ToArray());

        // Moving a dot after the first tick proves that the heights are worked out again on a
        // later frame: y 3 plus one metre gives 4.
        dots[1].Transform.Position = new Vector3(2f, 3f, 1f);
        runtime.Tick(1f / 60f);
        Assert.Equal(new Vector3(2f, 4f, 1f), line.GetPosition(1));
    }
}
