using System.Globalization;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Engine.Physics;
using Propwash.Engine.Routines;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Engine.Timing;
using Propwash.Engine.UI;

namespace Propwash.Engine;

/// <summary>
/// One run of the game: clock, scenes, physics world, input, preference store, log and services.
/// <see cref="Tick"/> runs one frame: clock; the controllers are read and <see cref="ControllersRead"/> is raised;
/// physics steps (each: every behaviour's FixedUpdate, the physics world's step, its trigger entries), at most
/// <see cref="RuntimeOptions.MaxPhysicsStepsPerFrame"/> a frame; input (keyboard, pointer events); Start of new
/// behaviours; Update; due delayed calls and routines; LateUpdate; a pending scene load; the store's autosave and
/// the log's flush. The host renders after Tick. Everything runs on the calling thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    // One list per frame hook, holding only the behaviours whose type overrides it.
    private readonly HookList _updates = new();
    private readonly HookList _lateUpdates = new();
    private readonly HookList _fixedUpdates = new();
    private readonly List<Behaviour> _startQueue = new();
    // Set when a behaviour that has not started begins to run: queued ones that are not running only wait, so a
    // frame without this has no Start to run and the queue is not walked.
    private bool _startsDue;
    private readonly int _maxStepsPerFrame;
    private double _accumulator;
    private int _suppressAwake;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _current = this;
        Log = options.Log ?? new Log();
        Prefs = options.Prefs ?? new PreferenceStore();
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        _maxStepsPerFrame = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Input = new InputRegistry();
        Ui = new UiSystem(this);
        Input.PointerRouter = Ui;
        PhysicsWorld = new PhysicsWorld(this);
    }

    /// <summary>The runtime of the calling thread: the one last made or ticked on it.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    /// <summary>True when a runtime is current on this thread.</summary>
    public static bool HasCurrent => _current is not null;

    public GameClock Clock { get; }
    public SceneManager Scenes { get; }
    public InputRegistry Input { get; }

    /// <summary>The rigid-body world (ray casts, gravity).</summary>
    public PhysicsWorld PhysicsWorld { get; }
    public PreferenceStore Prefs { get; }
    public Log Log { get; }
    public RoutineScheduler Routines { get; }
    public ServiceRegistry Services { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>The widget model's scale, draw order and pointer routing; the input registry's pointer router.</summary>
    public UiSystem Ui { get; }

    /// <summary>Behaviours waiting in the queue for their Start.</summary>
    internal int WaitingStartCount => _startQueue.Count;

    /// <summary>Cameras taking part in the running scene, in the order they started running.</summary>
    internal List<Rendering.Camera> RunningCameras { get; } = new();

    /// <summary>
    /// Raised on the main thread after a hook threw and the exception was logged; the game keeps running.
    /// Listeners (the crash reporter) must not throw; one that does is logged and the rest still hear it.
    /// </summary>
    public event Action<HookFailure>? HookFailed;

    /// <summary>
    /// Raised every frame right after the controllers are read and before the physics steps, so what turns sticks
    /// into what the steps read (the drone command) can do it in the same frame instead of the next. No hook order
    /// changes: the steps' FixedUpdates still run before input, Start and Update. A listener that throws is logged.
    /// </summary>
    public event Action? ControllersRead;

    /// <summary>True once the game asked to end the run (<see cref="Quit"/>); the host stops after the frame, as at a window close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame; the store saves as it does when the window closes.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (capped at 0.1 s).</summary>
    public void Tick(float realSeconds)
    {
        _current = this;
        if (!Clock.BeginFrame(realSeconds) && Clock.ClampedFrameCount == 1)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"The frame loop fell behind: a frame of {realSeconds:0.###} s was cut to {GameClock.MaxFrameSeconds} s (later cuts are only counted)"));
        Input.PollControllers();
        RaiseControllersRead();
        RunPhysicsSteps();
        Input.Poll();
        RunStarts();
        RunHook(_updates, static x => x.Update(), "Update");
        Routines.RunDue();
        RunHook(_lateUpdates, static x => x.LateUpdate(), "LateUpdate");
        Scenes.RunPendingLoad();
        Prefs.Update(Clock.UnscaledDeltaTime);
        Log.Update(Clock.UnscaledDeltaTime);
        _updates.Compact();
        _lateUpdates.Compact();
        _fixedUpdates.Compact();
    }

    /// <summary>Advances by <paramref name="seconds"/> in frames of <paramref name="frameSeconds"/> (tests, headless runs).</summary>
    public void Advance(double seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Tick(frameSeconds);
    }

    /// <summary>Creates an active object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, parent?.SceneObject.Scene ?? Scenes.ActiveScene);
        if (parent is null) Scenes.ActiveScene.AddRoot(obj.Transform);
        else obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// Copies a template object with its children and components under <paramref name="parent"/> (null: scene
    /// root). References inside the copied hierarchy point to the copies; references outside stay; event
    /// subscriptions are not copied. Awake of the copies runs at once when they are active.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        _suppressAwake++;
        SceneObject copy;
        List<SceneObject> made;
        try
        {
            (copy, made) = ObjectCopier.Copy(this, template, parent);
        }
        finally
        {
            _suppressAwake--;
        }
        if (_suppressAwake == 0) AwakenAll(made);
        return copy;
    }

    /// <summary>The first component of type T in the loaded scenes (kept objects included), depth first.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindIn<T>(Scenes.ActiveScene, includeInactive) ?? FindIn<T>(Scenes.KeptScene, includeInactive);

    /// <summary>Adds every component of type T in the loaded scenes to <paramref name="into"/>.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.ActiveScene.Roots) root.SceneObject.GetComponentsInChildren(into, includeInactive);
        foreach (var root in Scenes.KeptScene.Roots) root.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var list = FindAllWithTag(tag);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        void Visit(SceneObject o)
        {
            if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        }
        Scenes.ActiveScene.ForEachObject(Visit);
        Scenes.KeptScene.ForEachObject(Visit);
        return list;
    }

    /// <summary>Saves the store and ends the run.</summary>
    public void Dispose()
    {
        Prefs.Dispose();
        PhysicsWorld.Dispose();
        if (_current == this) _current = null;
    }

    // ---- lifecycle plumbing ----

    internal void BuildScene(Action build)
    {
        _current = this;
        _suppressAwake++;
        try
        {
            build();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{Scenes.ActiveScene.Name}' failed: {e}");
        }
        finally
        {
            _suppressAwake--;
        }
        Clock.SceneLoadGameTime = Clock.GameTime;
        if (_suppressAwake == 0) AwakenAll(Scenes.ActiveScene.AllObjects());
        // The scene's colliders enter the physics world as part of the load (a large terrain takes a good part of
        // it), so the first frame's ray cast does not pay for it, and a load on a worker thread takes it along.
        PhysicsWorld.Sync();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.Hooks = BehaviourHooks.Of(b.GetType());
            if ((b.Hooks & BehaviourHooks.Kind.Update) != 0) _updates.Add(b);
            if ((b.Hooks & BehaviourHooks.Kind.LateUpdate) != 0) _lateUpdates.Add(b);
            if ((b.Hooks & BehaviourHooks.Kind.FixedUpdate) != 0) _fixedUpdates.Add(b);
        }
        if (_suppressAwake == 0 && c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (active && !c.Awakened)
            {
                if (_suppressAwake == 0) Awaken(c);
            }
            else
            {
                RefreshRunning(c);
            }
        }
        if (!active) Routines.StopAllOf(obj);
    }

    internal void OnComponentDestroyed(Component c, bool objectWasActive)
    {
        if (c.IsDestroyed) return;
        if (c.Running)
        {
            c.Running = false;
            if (c is Behaviour running) Guard(running, static x => x.OnDisable(), "OnDisable");
            c.OnRunningChanged(false);
        }
        if (c is Behaviour b)
        {
            if (b.Awakened) Guard(b, static x => x.OnDestroy(), "OnDestroy");
            Routines.StopAll(b);
            Routines.CancelInvokes(b);
            if ((b.Hooks & BehaviourHooks.Kind.Update) != 0) _updates.MarkDestroyed();
            if ((b.Hooks & BehaviourHooks.Kind.LateUpdate) != 0) _lateUpdates.MarkDestroyed();
            if ((b.Hooks & BehaviourHooks.Kind.FixedUpdate) != 0) _fixedUpdates.MarkDestroyed();
        }
        c.OnDestroyInternal();
        c.IsDestroyed = true;
    }

    internal void RefreshRunning(Component c)
    {
        bool now = c.Awakened && !c.IsDestroyed && c.IsSwitchedOn && c.SceneObject.ActiveInHierarchy;
        if (now == c.Running) return;
        c.Running = now;
        if (c is Behaviour b)
        {
            if (now)
            {
                Guard(b, static x => x.OnEnable(), "OnEnable");
                if (!b.Started)
                {
                    // Once: an object shown and hidden again before its behaviours started (a track at every
                    // restart) would otherwise grow the queue for good.
                    if (!b.StartQueued) _startQueue.Add(b);
                    b.StartQueued = true;
                    _startsDue = true;
                }
            }
            else
            {
                Guard(b, static x => x.OnDisable(), "OnDisable");
            }
        }
        c.OnRunningChanged(now);
    }

    private void Awaken(Component c)
    {
        if (c.Awakened || c.IsDestroyed) return;
        c.Awakened = true;
        c.OnAwakeInternal();
        if (c is Behaviour b) Guard(b, static x => x.Awake(), "Awake");
        // Awake may have deactivated or destroyed the object.
        if (!c.IsDestroyed) RefreshRunning(c);
    }

    private void AwakenAll(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (!components[i].Awakened) Awaken(components[i]);
        }
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.FixedDeltaTime;
        _accumulator += Clock.ScaledFrameTime;
        int steps = 0;
        while (_accumulator >= step)
        {
            if (steps == _maxStepsPerFrame)
            {
                // A stall must not leave the game in debt: drop the whole steps we could not run.
                double rest = _accumulator % step;
                long dropped = (long)Math.Round((_accumulator - rest) / step);
                _accumulator = rest;
                bool first = Clock.DroppedPhysicsStepCount == 0;
                Clock.DropPhysicsSteps(dropped);
                if (first)
                    Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"The frame loop fell behind: {dropped} physics steps dropped after {_maxStepsPerFrame} in one frame (later drops are only counted)"));
                break;
            }
            Clock.InPhysicsStep = true;
            RunHook(_fixedUpdates, static x => x.FixedUpdate(), "FixedUpdate");
            try
            {
                PhysicsWorld.Step(step);
            }
            catch (Exception e)
            {
                Log.Error($"Physics step failed: {e}");
            }
            Clock.CompletePhysicsStep();
            Clock.InPhysicsStep = false;
            _accumulator -= step;
            steps++;
        }
        Clock.BlendFactor = step > 0 ? (float)(_accumulator / step) : 0f;
    }

    private void RaiseControllersRead()
    {
        var listeners = ControllersRead;
        if (listeners is null) return;
        try
        {
            listeners();
        }
        catch (Exception e)
        {
            Log.Error($"A controller-read listener failed: {e}");
        }
    }

    private void RunStarts()
    {
        if (!_startsDue) return;
        _startsDue = false;
        int n = _startQueue.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            if (b.IsDestroyed || b.Started)
            {
                b.StartQueued = false;
                continue;
            }
            if (!b.Running)
            {
                _startQueue[kept++] = b;
                continue;
            }
            b.StartQueued = false;
            b.Started = true;
            Guard(b, static x => x.Start(), "Start");
        }
        // Behaviours queued by the Starts above stay for the next frame.
        int added = _startQueue.Count - n;
        for (int i = 0; i < added; i++) _startQueue[kept + i] = _startQueue[n + i];
        _startQueue.RemoveRange(kept + added, _startQueue.Count - kept - added);
    }

    /// <summary>Runs one hook on its listed behaviours that are running and started; ones added meanwhile wait a frame.</summary>
    private void RunHook(HookList list, Action<Behaviour> hook, string hookName)
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var b = list[i];
            if (b.Running && b.Started) Guard(b, hook, hookName);
        }
    }

    private void Guard(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Error($"{hookName} of {b.GetType().Name} on '{b.SceneObject.Name}' failed: {e}");
            ReportHookFailure(b, hookName, e);
        }
    }

    private void ReportHookFailure(Behaviour b, string hookName, Exception e)
    {
        try
        {
            HookFailed?.Invoke(new HookFailure(b, hookName, e));
        }
        catch (Exception again)
        {
            Log.Error($"A hook failure listener failed: {again}");
        }
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
