using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>The widgets of one settings window entry, as its builder made them; any may be absent.</summary>
public sealed class SettingRow
{
    public Toggle? Toggle { get; init; }
    public Slider? Slider { get; init; }

    /// <summary>The value read-out of a slider.</summary>
    public Text? ReadOut { get; init; }

    /// <summary>The side labels of a switch.</summary>
    public Text? OnLabel { get; init; }
    public Text? OffLabel { get; init; }

    /// <summary>A choice's options and their labels, in option order.</summary>
    public IReadOnlyList<Toggle> Options { get; init; } = [];
    public IReadOnlyList<Text> OptionLabels { get; init; } = [];
}
