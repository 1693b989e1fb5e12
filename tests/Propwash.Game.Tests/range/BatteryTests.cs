/*
 * Checks the battery from its read-out to its stored charge. The read-out tests build a BatteryUI
 * in a bare Runtime and push values in through SetPower, with no flight behind them. The charge
 * tests load a location through LocationRig and run frames before they look at the
 * BatteryController, because the stored charge is taken over at the first frame. The last test
 * wires a RechargeUI by hand.
 */
using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.Range;
using Propwash.Game.Scenes;
using Propwash.Game.Services;
using Propwash.Game.Tests.GameFlow;

namespace Propwash.Game.Tests.Range;

public sealed class BatteryTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly Runtime _runtime = new();

    /// <summary>
    /// Pins the culture so that the texts compared below don't depend on the machine's number
    /// format. Dispose puts the old one back, as it would otherwise outlive the test.
    /// </summary>
    public BatteryTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _runtime.Dispose();
    }

    private BatteryUI ReadOut()
    {
        var battery = BatteryHudBuilder.BuildBattery(_runtime);
        battery.Init(new DroneData());
        return battery;
    }

    [Theory]
    [InlineData(1f, 120f, "2 min.")]
    [InlineData(1f, 45f, "45 s.")]
    [InlineData(1f, 150f, "2 min.")]
    [InlineData(0.5f, 100f, "50 s.")]
    [InlineData(1.2f, 100f, "1 min.")]
    [InlineData(-0.5f, 100f, "0 s.")]
    public void The_time_left_reads_whole_minutes_from_60_seconds_and_seconds_below(float fraction, float seconds, string expected)
    {
        var battery = ReadOut();
        // Time left is the fraction, held between 0 and 1, times the seconds. So 1.2 of 100 s
        // stays 100 s and reads 1 min., rounded down, and -0.5 reads 0 s.
        battery.SetPower(fraction, seconds);
        Assert.Equal(expected, battery.timeLeftText!.Content);
    }

    [Fact]
    public void A_quarter_charge_as_a_percentage_reads_25_and_is_coloured_a_quarter_of_the_way_to_green()
    {
        var battery = ReadOut();
        battery.showPercentageInstead = true;
        battery.SetPower(0.25f, 100f);
        Assert.Equal("25%", battery.timeLeftText!.Content);
        // Red is one minus the fraction and green the fraction itself, so a charge of 0.25 gives
        // 0.75 and 0.25. The two texts and the bar's fill share the colour.
        var expected = new Color(0.75f, 0.25f, 0f, 1f);
        Assert.Equal(expected, battery.text!.Color);
        Assert.Equal(expected, battery.sliderFill!.Color);
        Assert.Equal(expected, battery.timeLeftText.Color);
        Assert.Equal(0.25f, battery.slider!.Value);
    }

    [Fact]
    public void Without_seconds_only_the_colours_and_the_bar_change()
    {
        var battery = ReadOut();
        battery.SetPower(1f, 120f);
        // A null time leaves the time text alone, colour included: it keeps the full charge's
        // green while the label turns red and the bar drops to 0.
        battery.SetPower(0f, null);
        Assert.Equal("2 min.", battery.timeLeftText!.Content);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), battery.text!.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), battery.timeLeftText.Color);
        Assert.Equal(0f, battery.slider!.Value);
    }

    [Fact]
    public void A_fresh_install_flies_a_full_battery_that_reads_2_minutes_and_flight_stores_a_full_charge()
    {
        var prefs = new PreferenceStore();
        using var runtime = LocationRig.Load(prefs);
        runtime.CreateObject("Remote configuration").AddComponent<RemoteConfigsManager>();
        runtime.Advance(0.5);
        var game = runtime.Game();
        Assert.NotNull(game.batteryController);
        Assert.Equal(1f, game.batteryController!.Charge);
        // The game and the drone's data must share one battery, or a recharge through one would
        // not reach the other.
        Assert.Same(game.batteryController, game.drone.droneData!.batteryController);
        // The default of 0 makes a key that was never written fail the check.
        Assert.Equal(1f, prefs.GetFloat("BatteryCharge", 0f));
        Assert.Equal("2 min.", runtime.FindObjectOfType<BatteryUI>()!.timeLeftText!.Content);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_stored_charge_loads_at_the_first_frame_and_an_empty_one_starts_full(float stored, float loaded)
    {
        var prefs = new PreferenceStore();
        prefs.SetFloat("BatteryCharge", stored);
        using var runtime = LocationRig.Load(prefs);
        runtime.Tick(Frame);
        var battery = runtime.Game().batteryController!;
        Assert.Equal(loaded, battery.Charge);
        // NaN equals nothing, itself included, so its row expects the log line just as 0 and -2
        // do; 0.4 is taken over without one.
        Assert.Equal(loaded == stored ? 0 : 1, runtime.Log.Lines.Count(l => l.Contains("battery starts full", StringComparison.Ordinal)));

        runtime.Advance(0.5);
        Assert.Equal(loaded, battery.Charge);
        // Charge in flight and charge in the store part here: the battery stays at 0.4, say, while
        // the store already holds a full one for the next load.
        Assert.Equal(1f, prefs.GetFloat("BatteryCharge", 0f));
    }

    [Fact]
    public void Recharge_fills_the_battery_and_says_so_once_and_a_new_location_drops_the_old_listeners()
    {
        using var runtime = LocationRig.Load();
        runtime.Tick(Frame);
        var battery = runtime.Game().batteryController!;
        int heard = 0;
        battery.OnRecharged += () => heard++;
        battery.Recharge();
        Assert.Equal(1f, battery.Charge);
        Assert.Equal(1, heard);

        Assert.True(runtime.Scenes.LoadSceneNow(LocationRig.SceneName));
        runtime.Tick(Frame);
        // The same battery instance outlives the reload, so its listeners would too unless they
        // are dropped.
        Assert.Same(battery, runtime.Game().batteryController);
        var all = new List<BatteryController>();
        // Inactive objects are searched as well, so that a hidden second battery would be found.
        runtime.FindObjectsOfType(all, includeInactive: true);
        Assert.Single(all);
        battery.Recharge();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_recharge_window_raises_its_button_and_shows_and_hides()
    {
        var window = _runtime.CreateObject("Recharge");
        var button = _runtime.CreateObject("Watch", window.Transform).AddComponent<Button>();
        var recharge = window.AddComponent(new RechargeUI { AdButton = button });
        int pressed = 0;
        recharge.Init();
        recharge.OnAdButtonClicked += () => pressed++;
        // Hiding and showing come between the subscription and the click, so the single press also
        // shows that Show doesn't hook up the button a second time.
        recharge.Hide();
        Assert.False(window.ActiveSelf);
        recharge.Show();
        Assert.True(window.ActiveSelf);
        button.Click();
        Assert.Equal(1, pressed);
    }
}
