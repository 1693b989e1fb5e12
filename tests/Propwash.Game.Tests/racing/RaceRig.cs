using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Game.Content;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.Tests.Content;

namespace Propwash.Game.Tests.Racing;

/// <summary>
/// A location world with race tracks, built the way the game builds it, and a racer: a small body without
/// gravity that the test flies at set velocities through the real physics world and its triggers.
/// </summary>
internal sealed class RaceRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Three gates straight down +z, then a second track of a single gate.</summary>
    public const string Tracks = """
    [
      { "trackId": "straight", "displayName": "Straight", "start": { "position": [0, 0.2, 0], "heading": 0 },
        "gates": [ { "position": [0, 2.5, 10] }, { "position": [0, 2.5, 20] }, { "position": [0, 2.5, 30] } ] },
      { "trackId": "single", "start": { "position": [5, 0.2, 0], "heading": 0 },
        "gates": [ { "position": [5, 2.5, 12], "look": "arch", "size": [1.8, 2.4] } ] }
    ]
    """;

    public RaceRig(string tracks = Tracks, PreferenceStore? prefs = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs ?? new PreferenceStore() });
        var result = LocationFile.Parse("RaceField.json", LocationJson.With("tracks", tracks));
        Assert.Empty(result.Errors);
        LocationWorld? built = null;
        LocationCatalog.Register(Runtime, result.Definition!, (r, world) =>
        {
            built = world;
            var racer = r.CreateObject("Racer");
            racer.Transform.Position = new Vector3(0f, 30f, -40f);
            Body = racer.AddComponent(new Rigidbody { Mass = 0.6f, UseGravity = false, LinearDamping = 0f, AngularDamping = 0f });
            racer.AddComponent(new BoxCollider { Size = new Vector3(0.28f, 0.05f, 0.28f) });
        });
        Assert.True(Runtime.Scenes.LoadSceneNow("RaceField"));
        World = built!;
        Controller = World.Tracks;
        Controller.Init();
        Runtime.Tick(FrameSeconds);
    }

    public Runtime Runtime { get; }
    public LocationWorld World { get; }
    public TrackController Controller { get; }
    public Rigidbody Body { get; private set; } = null!;
    public SceneObject Racer => Body.SceneObject;
    public TrackRacerData? Record => Racer.GetComponent<TrackRacerData>();

    public Waypoint Gate(int track, int gate) => Controller.tracks[track].waypoints[gate];

    public void Start(int track) => Controller.StartTrack(track, Racer);

    public void Advance(double seconds) => Runtime.Advance(seconds, FrameSeconds);

    /// <summary>Puts the racer <paramref name="metresBefore"/> before a gate's centre along <paramref name="direction"/> and flies it through at <paramref name="speed"/>.</summary>
    public void FlyThrough(Waypoint gate, Vector3 direction, float speed = 8f, float metresBefore = 3f)
    {
        direction = Vector3.Normalize(direction);
        Teleport(gate.Center - direction * metresBefore);
        Body.Velocity = direction * speed;
        Advance(2f * metresBefore / speed + 0.1f);
        Park();
    }

    /// <summary>Flies through a gate along its own forward axis.</summary>
    public void Pass(Waypoint gate) => FlyThrough(gate, gate.Transform.Forward);

    /// <summary>Stops the racer off to the side, well away from every gate.</summary>
    public void Park()
    {
        Teleport(new Vector3(-30f, 20f, -30f));
        Advance(0.1f);
    }

    public void Teleport(Vector3 at)
    {
        Body.Velocity = Vector3.Zero;
        Racer.Transform.Position = at;
        Advance(0.05f);
    }

    public void Dispose() => Runtime.Dispose();
}
