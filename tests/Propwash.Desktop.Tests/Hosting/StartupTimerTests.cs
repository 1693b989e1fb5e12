/*
 * Checks the start-up line that a StartupTimer builds from its main phases and from one track of
 * work alongside.
 */
using Propwash.Desktop.Hosting;

namespace Propwash.Desktop.Tests.Hosting;

public class StartupTimerTests
{
    [Fact]
    public void The_start_up_line_names_each_phase_in_order_with_the_work_done_alongside_and_ends_at_the_first_frame()
    {
        var timer = new StartupTimer(beforeMainMs: 40);
        var alongside = timer.Alongside();
        timer.Mark("window");
        alongside.Mark("scene build");
        Assert.Null(timer.TotalMs);

        // Finishing the first frame closes the timing, so the two marks after it must show up
        // neither in the phase list nor in the line.
        timer.FinishFirstFrame();
        timer.Mark("later");
        alongside.Mark("later too");

        Assert.True(timer.TotalMs >= 40);
        Assert.Equal(["window", "first frame"], timer.Main.Phases.Select(p => p.Name));
        Assert.Matches(@"^Start-up \d+ ms to the first frame: \.NET start 40, window \d+, first frame \d+; alongside the window: scene build \d+$",
            timer.Describe());
    }
}
