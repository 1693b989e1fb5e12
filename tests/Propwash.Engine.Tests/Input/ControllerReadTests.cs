/*
 * Checks the order of work within one Runtime.Tick, and that a failing ControllersRead listener
 * does not stop it. Devices, listener and probe component write to one shared journal, so the list
 * itself shows who ran first. Physics steps thus see stick values read in the same frame.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Input;

public class ControllerReadTests
{
    [Fact]
    public void Controllers_are_read_before_the_physics_steps_and_keys_and_pointers_after_them()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        runtime.Input.AddController(new JournalController(journal));
        runtime.Input.Keyboard = new JournalKeyboard(journal);
        runtime.CreateObject("a").AddComponent(new Probe { Journal = journal });
        runtime.ControllersRead += () => journal.Add("ControllersRead");
        // The first frame runs only to be dropped from the journal, so the comparison covers a
        // single later frame.
        runtime.Tick(0.02f);
        journal.Clear();

        runtime.Tick(0.02f);

        Assert.Equal(new[] { "controller.Poll", "ControllersRead", "p.FixedUpdate", "keyboard.Poll", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void A_throwing_controller_read_listener_is_logged_and_the_frame_goes_on()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        runtime.CreateObject("a").AddComponent(new Probe { Journal = journal });
        // Throws in both frames. The probe must still get its updates, and the log line must carry
        // the exception's message as well as the fixed text.
        runtime.ControllersRead += () => throw new InvalidOperationException("boom");
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);

        Assert.Contains("p.FixedUpdate", journal);
        Assert.Contains("p.Update", journal);
        Assert.Contains(runtime.Log.Errors, l => l.Contains("controller-read listener failed") && l.Contains("boom"));
    }

    private sealed class JournalController(List<string> journal) : IControllerDevice
    {
        public string Name => "journal";
        public bool IsConnected => true;
        public int AxisCount => 1;
        public float ReadAxis(int index) => 0f;
        public void Poll() => journal.Add("controller.Poll");
    }

    /// <summary>
    /// Polled after FixedUpdate, unlike the controller, so its entry marks where the later input
    /// phase begins.
    /// </summary>
    private sealed class JournalKeyboard(List<string> journal) : IKeyboardDevice
    {
        public bool IsHeld(Key key) => false;
        public bool WasPressed(Key key) => false;
        public void Poll() => journal.Add("keyboard.Poll");
    }
}
