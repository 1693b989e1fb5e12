using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.UI;
using Propwash.Game.GameFlow;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.UI;

/// <summary>
/// The track chooser: free flight first, then one entry per track of the location with its name and best
/// time, built once from the track list by copying the two templates into the holder. A press raises
/// <see cref="OnMapConfigurationButtonClicked"/> with the entry's index (0 free flight, k the track at
/// position k − 1); the back button raises <see cref="OnBackButtonClicked"/>. Every show refreshes the best
/// times and logs "opened_tracks_UI".
/// </summary>
public sealed class MapConfigurationScreen : Behaviour, IScreenUI
{
    public event Action<int>? OnMapConfigurationButtonClicked;

    /// <summary>The back button was pressed (the game closes the chooser).</summary>
    public event Action? OnBackButtonClicked;

    public MapConfigurationButtonTrack mapConfigurationButtonTrack = null!;
    public MapConfigurationButtonFreeFlight mapConfigurationButtonFreeFlight = null!;
    public LayoutGroup buttonHolder = null!;
    public Button? backButton;
    public List<Track> tracks = new();

    /// <summary>Walks the entries with the keys; the builder's, filled here as the entries are made.</summary>
    public MenuNavigator? navigator;

    private readonly List<MapConfigurationButtonTrack> _found = new();
    private readonly List<MapConfigurationButton> _entries = new();

    /// <summary>The entries in screen order, free flight first.</summary>
    public IReadOnlyList<MapConfigurationButton> Entries => _entries;

    /// <summary>The screen contract's initialisation; the entries come from <see cref="Init(List{Track})"/>.</summary>
    public void Init() { }

    public void Init(List<Track> tracks)
    {
        this.tracks = tracks;
        if (backButton is not null) backButton.OnClick += () => OnBackButtonClicked?.Invoke();
        var bestTimes = new List<float?>(tracks.Count);
        foreach (var track in tracks) bestTimes.Add(SaveController.GetBestTime(track.trackId));
        ShowCount(bestTimes);
    }

    public void Show()
    {
        UpdateBestTime();
        SceneObject.SetActive(true);
        Runtime.Services.Get<AnalyticsService>()?.LogEvent("opened_tracks_UI");
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Makes the entries: free flight, then one per best time (only their number counts).</summary>
    internal void ShowCount(List<float?> bestTimes)
    {
        Add(mapConfigurationButtonFreeFlight.SceneObject, 0);
        for (int k = 1; k <= bestTimes.Count; k++) Add(mapConfigurationButtonTrack.SceneObject, k);
        UpdateBestTime();
    }

    /// <summary>Writes every track entry's name and best time, hidden entries too.</summary>
    internal void UpdateBestTime()
    {
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var entry in _found)
        {
            // The template itself is no entry.
            if (ReferenceEquals(entry, mapConfigurationButtonTrack) || entry.i < 1 || entry.i > tracks.Count) continue;
            var track = tracks[entry.i - 1];
            entry.SetBestTimeValue(SaveController.GetBestTime(track.trackId));
            if (entry.nameText is not null) entry.nameText.Content = TrackCaption(entry.i, track);
        }
        _found.Clear();
    }

    /// <summary>"1  Meadow loop": the number the command line's --race takes, then the name (the identifier when it has none).</summary>
    public static string TrackCaption(int index, Track track) =>
        index.ToString(CultureInfo.CurrentCulture) + "   " + (string.IsNullOrWhiteSpace(track.displayName) ? track.trackId : track.displayName);

    private void Add(SceneObject template, int index)
    {
        var copy = Runtime.Instantiate(template, buttonHolder.Transform);
        var entry = copy.GetComponent<MapConfigurationButton>()!;
        entry.i = index;
        entry.OnButtonClicked += () => OnMapConfigurationButtonClicked?.Invoke(entry.i);
        copy.Name = index == 0 ? "Free flight" : "Track " + index.ToString(CultureInfo.InvariantCulture);
        copy.SetActive(true);
        _entries.Add(entry);
        navigator?.items.Add(entry.button);
    }
}
