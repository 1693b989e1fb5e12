using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>A track's entry in the chooser: its name and its stored best time.</summary>
public sealed class MapConfigurationButtonTrack : MapConfigurationButton
{
    public const string NoRecord = "no record";

    public Text bestTimeValueText = null!;

    /// <summary>The track's name and number.</summary>
    public Text? nameText;

    private readonly NumberTexts _times = new(2, " s.", 100000);

    /// <summary>The best time with two decimals and " s.", or "no record".</summary>
    public void SetBestTimeValue(float? bestTimeValue) => bestTimeValueText.Content = BestTimeText(bestTimeValue);

    public string BestTimeText(float? bestTimeValue) => bestTimeValue is float t ? _times.Get(t) : NoRecord;
}
