namespace Propwash.Game.UI;

/// <summary>The chooser's free-flight entry.</summary>
public sealed class MapConfigurationButtonFreeFlight : MapConfigurationButton;
