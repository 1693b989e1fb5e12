/*
 * Checks the battery and its recharge window in a fully built scene. The window is opened through
 * the UI hub and answered with Enter, and a shown video button stands for an open window.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Services.Ads;
using Propwash.Game.Range;

namespace Propwash.Game.Tests.UI;

public sealed class RechargeWindowTests
{
    [Fact]
    public void The_recharge_window_offers_a_video_whose_reward_fills_the_battery_and_closes_it()
    {
        // The ad network goes in through the callback because ScreensRig runs it before the scene
        // loads.
        using var rig = new ScreensRig(services: r => r.Services.Set(new AdNetwork(r.Log, standInVideos: true)));
        Assert.Null(rig.Shown("Watch Video Button"));

        rig.UI.ShowRechargeUI();
        rig.Tick();
        Assert.NotNull(rig.Shown("Watch Video Button"));

        rig.Tap(Key.Enter);
        rig.Tick();
        Assert.Null(rig.Shown("Watch Video Button"));
        Assert.Equal(1f, rig.Runtime.FindObjectOfType<BatteryController>()!.Charge);
    }

    [Fact]
    public void Without_a_video_the_window_stays_and_gives_nothing()
    {
        // No ad network is added here, so the Enter tap must leave the window open.
        using var rig = new ScreensRig();
        rig.UI.ShowRechargeUI();
        rig.Tick();
        rig.Tap(Key.Enter);
        rig.Tick();
        Assert.NotNull(rig.Shown("Watch Video Button"));
    }

    [Fact]
    public void A_location_with_its_battery_shows_the_read_out()
    {
        using var rig = new ScreensRig();
        Assert.True(rig.Runtime.FindObjectOfType<BatteryUI>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
    }
}
