using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

/// <summary>A behaviour-only touch area moving a knob inside a square travel, the way an on-screen stick does.</summary>
public class TouchSurfaceTests
{
    private sealed class StickSurface : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Widget Knob = null!;
        public Vector2 Rest;
        public float TravelPixels = 100f;

        public override void Awake() => Rest = Knob.ScreenPosition;

        public void OnPointerDown(PointerEvent e) { }

        public void OnDrag(PointerEvent e)
        {
            var d = Vector2.Clamp(e.Position - Rest, new Vector2(-TravelPixels), new Vector2(TravelPixels));
            Knob.ScreenPosition = Rest + d;
        }

        public void OnPointerUp(PointerEvent e) => Knob.ScreenPosition = Rest;
    }

    [Fact]
    public void A_handler_without_image_catches_the_finger_and_moves_its_knob_to_pixels()
    {
        using var f = new UiFixture(1920, 1080);
        StickSurface? surface = null;
        f.Runtime.Scenes.Register("Location", rt =>
        {
            var area = rt.CreateObject("left stick area").AddComponent<Widget>();
            area.SetAnchor(Vector2.Zero);
            area.Pivot = Vector2.Zero;
            area.SizeDelta = new Vector2(400, 400);
            var knob = rt.CreateObject("knob", area.Transform).AddComponent<Widget>();
            knob.SizeDelta = new Vector2(80, 80);
            knob.SceneObject.AddComponent<Image>();
            surface = area.SceneObject.AddComponent<StickSurface>();
            surface.Knob = knob;
        });
        f.Runtime.Scenes.LoadSceneNow("Location");
        var s = surface!;
        Assert.Equal(new Vector2(300, 300), s.Rest);   // the area's centre at 1.5 px a reference px

        // A keyboard finger (its own id) grabs the knob: the knob has no handler, so its parent takes it.
        const int finger = 7;
        f.Press(new Vector2(300, 300), finger);
        f.Drag(new Vector2(600, 350), finger);
        f.Tick();
        Assert.Equal(new Vector2(400, 350), s.Knob.ScreenPosition);

        // A press in the empty corner of the area also reaches the surface.
        Assert.Equal(s.SceneObject, f.Runtime.Ui.HandlerObjectAt(new Vector2(20, 20)));

        f.Release(new Vector2(900, 900), finger);
        f.Tick();
        Assert.Equal(s.Rest, s.Knob.ScreenPosition);
    }
}
