/*
 * Checks when RunLimit reports a run as over: at its frame count, at its seconds, or once the game
 * quits.
 */
using Propwash.Desktop.Hosting;
using Propwash.Engine;

namespace Propwash.Desktop.Tests.Hosting;

public class RunLimitTests
{
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(null, null, true, true)]    // the game quit: a run without limits ends too
    [InlineData(100, null, true, true)]
    [InlineData(100, null, false, false)]
    [InlineData(10, null, false, true)]
    [InlineData(null, 0.1, false, true)]
    public void A_run_ends_at_its_frames_its_seconds_or_when_the_game_quits(int? frames, double? seconds, bool quit, bool reached)
    {
        using var runtime = new Runtime();
        // Ten ticks of 1/60 s make about 0.167 s, past the 0.1 s limit, and exactly meet the
        // 10-frame limit.
        for (int i = 0; i < 10; i++) runtime.Tick(1f / 60f);
        if (quit) runtime.Quit();
        Assert.Equal(reached, new RunLimit(frames, seconds).IsReached(runtime));
    }
}
