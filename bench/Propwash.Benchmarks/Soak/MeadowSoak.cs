using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Content;
using Propwash.Game.Scenes;
using GameCoordinator = Propwash.Game.GameFlow.Game;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Benchmarks.Soak;

/// <summary>
/// A long headless flight over the Meadow with random sticks that change every 0.2 s, as the game builds
/// the scene and at its 60 Hz headless clock. After every frame it checks the drone: a position or velocity
/// that is not a finite number, a centre below the terrain surface (a fall-through, printed with the
/// poses and velocities of the last steps before it), or a centre inside a prop's box solid (a wall, a
/// pillar, a rack: a pass through it). After every physics step (50 Hz steps in 60 Hz frames: at most one
/// a frame) it checks that the drone's centre does not end the step inside a box solid and that the step
/// moved it no more than 1 cm further than the velocity it ended with allows (a pop); resets are pose
/// writes between steps and do not count. It also counts the steps where the engine made the velocity
/// account for a contact's or a set-back's move. Prints one summary line at the end.
/// The throttle is drawn from [-1, top] (default 0.6), and cut while the drone is more than 40 m up until it
/// is back near the ground: climbs, falls from height, skids and tumbles over the terrain.
/// Runs repeat exactly for a seed, so <c>--trace-from T</c> prints every frame's pose for 2 s from game time T
/// to look at an event again. RSS is read once the scene is built and at the end.
/// <code>dotnet run -c Release --project bench/Propwash.Benchmarks -- soak --hours 1 [--seed 1] [--scene Meadow] [--throttle-top 0.6] [--trace-from T]</code>
/// </summary>
public static class MeadowSoak
{
    private const float Frame = 1f / 60f;
    private const double StickSeconds = 0.2;
    // Centre this far under the surface counts as having gone through it.
    private const float BelowTolerance = 0.001f;
    private const int Trail = 8;
    // A step that carries the centre this much further than the velocity it ends with allows is a pop.
    private const float PopMetres = 0.01f;
    private const int PopsPrinted = 20;
    // Above this height over the ground the throttle is cut until the drone is back near the ground, so
    // that a long run keeps meeting the terrain (falls from height included) instead of climbing away.
    private const float CeilingMetres = 40f;
    private const float BackDownMetres = 2f;

    public static int Run(string[] args)
    {
        double hours = 1;
        int seed = 1;
        string scene = "Meadow";
        float throttleTop = 0.6f;
        double traceFrom = -1;
        const string usage = "use --hours H, --seed N, --scene NAME, --throttle-top T, --trace-from T";
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine($"{args[^1]} needs a value; {usage}");
            return 2;
        }
        for (int i = 0; i < args.Length; i += 2)
        {
            var value = args[i + 1];
            bool ok = args[i] switch
            {
                "--hours" => double.TryParse(value, CultureInfo.InvariantCulture, out hours) && hours > 0,
                "--seed" => int.TryParse(value, CultureInfo.InvariantCulture, out seed),
                "--scene" => (scene = value).Length > 0,
                "--trace-from" => double.TryParse(value, CultureInfo.InvariantCulture, out traceFrom),
                "--throttle-top" => float.TryParse(value, CultureInfo.InvariantCulture, out throttleTop) && throttleTop is >= -1f and <= 1f,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bad option {args[i]} {value}; {usage}");
                return 2;
            }
        }

        var wall = Stopwatch.StartNew();
        using var runtime = new Runtime();
        LocationWorld? world = null;
        LocationCatalog.RegisterAll(runtime, LocationCatalog.DefaultFolder, (r, w) =>
        {
            world = w;
            LocationScene.Complete(r, w);
        });
        runtime.Scenes.LoadSceneNow(scene);
        if (world is null)
        {
            Console.Error.WriteLine($"no location called {scene}");
            return 2;
        }
        runtime.Tick(Frame);
        long rssStart = Environment.WorkingSet;
        var game = runtime.FindObjectOfType<GameCoordinator>()!;
        // The sticks are set on the drone directly, as a pilot's transmitter would after the pipeline.
        game.droneCommandInput.Enabled = false;
        var drone = game.drone;
        var body = drone.ourDrone;
        int crashes = 0;
        drone.OnCrashed += () => crashes++;

        var boxes = BoxSolids(world);
        int intoSolids = 0, insideSteps = 0, pops = 0, accounted = 0;
        float worstPop = 0f, worstAccounted = 0f;
        bool wasInside = false;
        long stepsSeen = runtime.Clock.PhysicsStepCount;
        float dt = runtime.Clock.FixedDeltaTime;

        var random = new Random(seed);
        long frames = (long)Math.Round(hours * 3600 / Frame);
        long framesPerStick = (long)Math.Round(StickSeconds / Frame);
        int nan = 0, falls = 0;
        float deepest = 0f;
        var trail = new Queue<string>(Trail);
        bool wasBelow = false;
        bool falling = false;
        for (long f = 0; f < frames; f++)
        {
            if (f % framesPerStick == 0)
            {
                float throttle = -1f + (throttleTop + 1f) * (float)random.NextDouble();
                drone.SetInputControl(new Vector4(Stick(random), Stick(random), falling ? -1f : throttle, Stick(random)));
            }
            runtime.Tick(Frame);

            // At most one step a frame, so every step's end is seen here.
            bool stepped = runtime.Clock.PhysicsStepCount != stepsSeen;
            stepsSeen = runtime.Clock.PhysicsStepCount;
            var state = body.State;
            if (stepped && state is not null)
            {
                var from = state.LastStepFrom.ToN();
                var to = state.LastStepTo.ToN();
                var after = state.LastStepVelocity.ToN();
                var beyond = to - from - after * dt;
                float excess = beyond.Length();
                if (excess > PopMetres)
                {
                    pops++;
                    worstPop = MathF.Max(worstPop, excess);
                    if (pops <= PopsPrinted)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"pop {pops} at {runtime.Clock.FixedTime:F2} s: centre {from} -> {to}, {excess:F3} m beyond v·dt ({beyond}), v {after}, {to.Y - world.Ground.HeightAt(to.X, to.Z):F3} m over the ground"));
                }
                // The engine gives a body that a contact or a set-back moved the velocity of that move; how
                // often, and how far the velocity it goes on with would have been from it.
                var resumes = state.LastStepResumeVelocity.ToN();
                if (resumes != after)
                {
                    accounted++;
                    worstAccounted = MathF.Max(worstAccounted, (to - from - resumes * dt).Length());
                }
                if (InsideAny(boxes, to))
                {
                    if (insideSteps++ < PopsPrinted)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"step ends inside a solid at {runtime.Clock.FixedTime:F2} s: centre {from} -> {to}, v {after}"));
                }
            }

            var p = body.Position;
            var v = body.Velocity;
            if (!IsFinite(p) || !IsFinite(v))
            {
                if (nan++ == 0) Console.WriteLine($"first non-finite pose at {runtime.Clock.FixedTime:F2} s: {p} {v}");
                continue;
            }
            float below = world.Ground.HeightAt(p.X, p.Z) - p.Y;
            if (-below > CeilingMetres) falling = true;
            else if (-below < BackDownMetres) falling = false;
            bool isBelow = below > BelowTolerance;
            if (isBelow && !wasBelow)
            {
                falls++;
                Console.WriteLine($"fall-through {falls} at {runtime.Clock.FixedTime:F2} s: centre {below:F3} m under the surface");
                foreach (var line in trail) Console.WriteLine("  before: " + line);
                Console.WriteLine("  now:    " + Sample(runtime, body));
            }
            if (isBelow) deepest = MathF.Max(deepest, below);
            bool inside = InsideAny(boxes, p);
            if (inside && !wasInside)
            {
                intoSolids++;
                Console.WriteLine($"into a solid {intoSolids} at {runtime.Clock.FixedTime:F2} s: {Sample(runtime, body)}");
            }
            wasInside = inside;
            wasBelow = isBelow;
            if (trail.Count == Trail) trail.Dequeue();
            trail.Enqueue(Sample(runtime, body));

            if (traceFrom >= 0 && runtime.Clock.FixedTime >= traceFrom && runtime.Clock.FixedTime <= traceFrom + 2) Console.WriteLine(Sample(runtime, body) + $" below {below:F3}");
            if (f % (long)(3600 / Frame) == 0 && f > 0)
                Console.WriteLine($"// {f * Frame / 3600:F1} h of game time, {wall.Elapsed.TotalMinutes:F1} min wall, {crashes} crashes, {falls} fall-throughs");
        }
        wall.Stop();
        long rssEnd = Environment.WorkingSet;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"scene\":\"{scene}\",\"seed\":{seed},\"throttle_top\":{throttleTop},\"game_hours\":{frames * Frame / 3600:F2},\"wall_minutes\":{wall.Elapsed.TotalMinutes:F1},\"crashes\":{crashes},\"nan\":{nan},\"fall_throughs\":{falls},\"into_solids\":{intoSolids},\"inside_solid_steps\":{insideSteps},\"pops\":{pops},\"worst_pop_m\":{worstPop:F3},\"accounted_steps\":{accounted},\"worst_accounted_m\":{worstAccounted:F3},\"deepest_m\":{deepest:F3},\"rss_start_mb\":{rssStart / 1048576.0:F0},\"rss_end_mb\":{rssEnd / 1048576.0:F0}}}"));
        return falls == 0 && nan == 0 && intoSolids == 0 && insideSteps == 0 && pops == 0 ? 0 : 1;
    }

    // Shrunk by a couple of centimetres: a body resting on a face may sit a hair inside it.
    private static List<LightBaker.Occluder> BoxSolids(LocationWorld world) =>
        IndoorLighting.Occluders(LocationLayout.Place(world.Definition, world.Ground), boxesOnly: true)
            .ConvertAll(b => b with { Half = System.Numerics.Vector3.Max(b.Half - new System.Numerics.Vector3(0.02f), System.Numerics.Vector3.Zero) });

    private static bool InsideAny(List<LightBaker.Occluder> boxes, System.Numerics.Vector3 p)
    {
        foreach (var box in boxes)
            if (box.Crosses(p, p)) return true;
        return false;
    }

    private static float Stick(Random random) => (float)(random.NextDouble() * 2 - 1);

    private static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Sample(Runtime runtime, Propwash.Engine.Physics.Rigidbody body) => string.Create(CultureInfo.InvariantCulture,
        $"t {runtime.Clock.FixedTime:F2} pos {body.Position} rot {body.Rotation} v {body.Velocity} w {body.AngularVelocity}");
}
