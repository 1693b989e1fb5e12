using System.Numerics;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Benchmarks.Input;

/// <summary>
/// The control input's per-frame path in the controls field: <see cref="PipelineFrame"/> is the input
/// pipeline's frame update (four axes read, shaped by the response curve, scaled, written into the drone);
/// <see cref="StickDrag"/> is one finger drag on an on-screen stick with its two virtual axes updated;
/// <see cref="FieldFrame"/> is a whole frame of the field with the keyboard holding a stick deflected.
/// All three should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CommandInputBenchmark
{
    private Runtime _runtime = null!;
    private DroneCommandInput _pipeline = null!;
    private Joystick _stick = null!;
    private PointerEvent _drag;
    private HeldKeys _keys = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _keys = new HeldKeys();
        _runtime.Input.Keyboard = _keys;
        _runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        _runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
        _runtime.Tick(1f / 60f);
        _pipeline = _runtime.FindObjectOfType<DroneCommandInput>()!;
        _stick = _runtime.FindObjectOfType<SettingsController>()!.RightScreenJoystick!;
        var start = _stick.m_StartPos;
        _drag = new PointerEvent(PointerPhase.Dragged, new Vector2(start.X + 40f, start.Y + 25f), 7);
        _keys.Held = Key.W;
        for (int i = 0; i < 60; i++) _runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PipelineFrame() => _pipeline.Update();

    [Benchmark]
    public void StickDrag() => _stick.OnDrag(_drag);

    [Benchmark]
    public void FieldFrame() => _runtime.Tick(1f / 60f);

    private sealed class HeldKeys : IKeyboardDevice
    {
        public Key Held;

        public bool IsHeld(Key key) => key == Held;

        public bool WasPressed(Key key) => false;

        public void Poll()
        {
        }
    }
}
