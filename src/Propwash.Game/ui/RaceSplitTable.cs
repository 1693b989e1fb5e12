using System.Globalization;
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.UI;

/// <summary>
/// The race-complete panel's table: each gate's split of the race just finished with its difference to the
/// track's best run (the one the live splits were compared with), and a "NEW BEST" mark when the race beat it.
/// It fills itself from the track controller whenever the panel is shown, and grows the panel to its rows.
/// </summary>
public sealed class RaceSplitTable : Behaviour
{
    public const string NewBestText = "NEW BEST";

    /// <summary>Formats times and differences as the race layer does.</summary>
    public RaceUI raceUI = null!;

    /// <summary>The panel's card, whose height follows the rows.</summary>
    public Widget card = null!;

    /// <summary>Where the rows stand; the first row's top is its top.</summary>
    public Widget rows = null!;

    public Text newBest = null!;

    /// <summary>The card's height without rows; each row adds <see cref="RowHeight"/>, shrunk so the card stays under <see cref="MaxRowsHeight"/>.</summary>
    public float baseHeight, RowHeight = 2.75f * OsdStyle.Grid, MaxRowsHeight = 34f * OsdStyle.Grid;

    private readonly List<Text[]> _rows = new();
    private TrackController? _tracks;

    /// <summary>The shown rows' texts: caption, split, difference.</summary>
    public IEnumerable<string[]> Shown => _rows.Where(r => r[0].SceneObject.ActiveSelf).Select(r => r.Select(t => t.Content).ToArray());

    public override void OnEnable() => Fill();

    /// <summary>Writes the table of the race last run.</summary>
    public void Fill()
    {
        _tracks ??= Runtime.FindObjectOfType<TrackController>(includeInactive: true);
        if (_tracks is null) return;
        var run = _tracks.CurrentRun;
        var best = _tracks.BestRun;
        newBest.SceneObject.SetActive(_tracks.IsNewBest && run.FinishTime is not null);
        int count = run.GateCount;
        float height = count == 0 ? 0f : MathF.Min(RowHeight, MaxRowsHeight / count);
        for (int g = 0; g < count; g++)
        {
            var row = Row(g);
            for (int c = 0; c < row.Length; c++)
            {
                var w = row[c].SceneObject.GetComponent<Widget>()!;
                w.AnchoredPosition = new Vector2(w.AnchoredPosition.X, -g * height);
                w.SizeDelta = new Vector2(w.SizeDelta.X, height);
                row[c].FontSize = MathF.Min(18f, height * 0.8f);
                row[c].SceneObject.SetActive(true);
            }
            row[0].Content = g == count - 1 ? "Finish" : "Gate " + (g + 1).ToString(CultureInfo.CurrentCulture);
            float? split = run.SplitAt(g);
            row[1].Content = split is float s ? raceUI.TimeText(s) : "-";
            raceUI.WriteDifference(row[2], split is float mine && best.SplitAt(g) is float theirs ? mine - theirs : null);
        }
        for (int g = count; g < _rows.Count; g++)
            foreach (var t in _rows[g]) t.SceneObject.SetActive(false);
        card.SizeDelta = new Vector2(card.SizeDelta.X, baseHeight + count * height);
    }

    private Text[] Row(int g)
    {
        float u = OsdStyle.Grid;
        var top = new Vector2(0.5f, 1f);
        var right = new Vector2(1f, 1f);
        while (_rows.Count <= g)
        {
            var t = rows.Transform;
            string n = "Row " + (_rows.Count + 1).ToString(CultureInfo.InvariantCulture);
            _rows.Add(
            [
                OsdStyle.Label(Runtime, n + " gate", t, top, right, new Vector2(-6f * u, 0f), new Vector2(12f * u, RowHeight), "", 18f, OsdStyle.Dim, Alignment.MiddleRight),
                OsdStyle.Label(Runtime, n + " split", t, top, right, new Vector2(5f * u, 0f), new Vector2(11f * u, RowHeight), "", 18f, OsdStyle.Ink, Alignment.MiddleRight),
                OsdStyle.Label(Runtime, n + " difference", t, top, new Vector2(0f, 1f), new Vector2(7f * u, 0f), new Vector2(12f * u, RowHeight), "", 18f, OsdStyle.Ink, Alignment.MiddleLeft),
            ]);
        }
        return _rows[g];
    }
}
