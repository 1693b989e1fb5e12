using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>The settings window as <see cref="SettingsWindowBuilder"/> made it; the widgets bound to entries live on the controller.</summary>
public sealed class SettingsWindow
{
    /// <summary>The window's object (shown and hidden by <see cref="SettingsUI"/>).</summary>
    public required SceneObject Root { get; init; }
    public required SettingsUI UI { get; init; }

    /// <summary>The page with the settings; hidden while the calibration page is open.</summary>
    public required SceneObject MainPage { get; init; }
    public required CalibrationPanel Calibration { get; init; }

    public required Button CloseButton { get; init; }

    /// <summary>The graphics quality choice in the title line.</summary>
    public required GraphicsQualityRow GraphicsQuality { get; init; }

    public required Button BeginnerButton { get; init; }
    public required Button AmateurButton { get; init; }
    public required Button ProButton { get; init; }
    public required Button BackButton { get; init; }

    /// <summary>"Centered", then the four stick axes: left horizontal, left vertical, right horizontal, right vertical.</summary>
    public required Button CenteredButton { get; init; }
    public required Button HorizontalLeftButton { get; init; }
    public required Button VerticalLeftButton { get; init; }
    public required Button HorizontalRightButton { get; init; }
    public required Button VerticalRightButton { get; init; }

    /// <summary>The image the curve preview draws into.</summary>
    public required Image CurvePreview { get; init; }
}
