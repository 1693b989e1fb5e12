using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Benchmarks.Input;

/// <summary>
/// A radio flown in the controls field: <see cref="PipelineFrame"/> is the input pipeline's frame update reading
/// four calibrated axes of a device that holds Joystick 9 to 16 (a pad before it holds 1 to 8);
/// <see cref="SetUpPageFrame"/> is a whole frame with the transmitter set-up page open (learning the travel,
/// the live bars, the test knobs). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TransmitterInputBenchmark
{
    private Runtime _runtime = null!;
    private DroneCommandInput _pipeline = null!;
    private Radio _radio = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        _runtime.Scenes.LoadSceneNow(ControlsFieldScene.Name);
        _runtime.Input.AddController(new Radio("Pad", 8));
        _radio = new Radio("Radio", 8);
        _runtime.Input.AddController(_radio);
        var settings = _runtime.FindObjectOfType<SettingsController>()!;
        var r = settings.settingsFile;
        r.toggleScreenJoystick = 1;
        (r.horizontalRight, r.verticalRight, r.verticalLeft, r.horizontalLeft) = ("Joystick 9", "Joystick 10", "Joystick 11", "Joystick 12");
        settings.SetValuesForDroneController();
        for (int n = 9; n <= 12; n++) _runtime.Input.SetCalibration(InputRegistry.JoystickAxisName(n), new AxisCalibration(-0.83f, 0f, 0.83f));
        _pipeline = _runtime.FindObjectOfType<DroneCommandInput>()!;
        _runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!.OpenSettings();
        settings.OpenTransmitterSetup();
        settings.GetActiveJoystickAxis(SettingsController.GoalCentered);
        for (int i = 0; i < 60; i++)
        {
            _radio.Move(i);
            _runtime.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PipelineFrame() => _pipeline.Update();

    [Benchmark]
    public void SetUpPageFrame()
    {
        _radio.Move(_runtime.Clock.FrameCount);
        _runtime.Tick(1f / 60f);
    }

    private sealed class Radio(string name, int axes) : IControllerDevice
    {
        private readonly float[] _axes = new float[axes];

        public string Name => name;
        public bool IsConnected => true;
        public int AxisCount => _axes.Length;
        public float ReadAxis(int index) => (uint)index < (uint)_axes.Length ? _axes[index] : 0f;
        public void Poll() { }

        public void Move(long frame)
        {
            for (int i = 0; i < _axes.Length; i++) _axes[i] = MathF.Sin(frame * 0.05f + i) * 0.8f;
        }
    }
}
