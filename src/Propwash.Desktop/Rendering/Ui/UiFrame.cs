using System.Numerics;
using Propwash.Engine.UI;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Ui;

/// <summary>
/// Maps a widget's local pixels (lower-left origin, y up, along its own axes) to raylib's screen (top-left
/// origin, y down). A turned widget pushes a turned matrix, and points come out relative to its pivot.
/// </summary>
internal readonly struct UiFrame
{
    private readonly Vector2 _origin;
    private readonly float _screenHeight;

    private UiFrame(Vector2 origin, float screenHeight, bool rotated)
    {
        _origin = origin;
        _screenHeight = screenHeight;
        Rotated = rotated;
    }

    public bool Rotated { get; }

    /// <summary>Sets up the frame of <paramref name="widget"/>; call <see cref="End"/> after drawing.</summary>
    public static UiFrame Begin(Widget widget, int screenHeight)
    {
        float rotation = widget.ScreenRotation;
        if (MathF.Abs(rotation) < 1e-3f)
        {
            var rect = widget.ScreenRect;
            return new UiFrame(rect.Min, screenHeight, rotated: false);
        }
        var pivot = widget.ScreenPosition;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, screenHeight - pivot.Y, 0f);
        // Counter-clockwise on a y-up screen is clockwise in raylib's y-down one.
        Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
        var localPivot = widget.Pivot * widget.PixelSize;
        return new UiFrame(-localPivot, 0f, rotated: true);
    }

    public void End()
    {
        if (!Rotated) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>A local point in raylib coordinates.</summary>
    public Vector2 Point(Vector2 local)
    {
        var p = _origin + local;
        return Rotated ? new Vector2(p.X, -p.Y) : new Vector2(p.X, _screenHeight - p.Y);
    }

    /// <summary>A local rectangle in raylib coordinates (its top-left corner and size).</summary>
    public Rectangle Rect(Rect local)
    {
        var topLeft = Point(new Vector2(local.X, local.Y + local.Height));
        return new Rectangle(topLeft.X, topLeft.Y, local.Width, local.Height);
    }
}
