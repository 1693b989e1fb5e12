using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.UI;

/// <summary>
/// The race layer's gate counter beside the split, "3/7": the gates counted so far of the track's gates, read
/// from the track controller after every frame's updates. The text changes only when the count does.
/// </summary>
public sealed class GateCounter : Behaviour
{
    public Text text = null!;

    private TrackController? _tracks;
    private int _counted = -1, _total = -1;

    public override void LateUpdate()
    {
        _tracks ??= Runtime.FindObjectOfType<TrackController>(includeInactive: true);
        var track = _tracks?.LastOrCurrentTrack;
        int total = track?.waypoints.Count ?? 0;
        int counted = track?.user?.completedWaypoints.Count ?? 0;
        if (counted == _counted && total == _total) return;
        (_counted, _total) = (counted, total);
        var culture = CultureInfo.CurrentCulture;
        text.Content = total == 0 ? "" : counted.ToString(culture) + "/" + total.ToString(culture);
    }
}
