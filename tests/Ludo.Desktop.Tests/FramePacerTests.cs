using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>The frame loop's pace on a clock the test moves: frames at the rate, each covering the time that passed.</summary>
public class FramePacerTests
{
    private sealed class ManualClock : IFrameClock
    {
        public TimeSpan Now { get; set; }
        public int Waits { get; private set; }
        public void WaitUntil(TimeSpan time) { Waits++; if (time > Now) Now = time; }
    }

    [Theory]
    [InlineData(0)]   // frames that cost nothing wait the whole interval
    [InlineData(5)]   // cheap frames wait for the rest of it
    [InlineData(30)]  // frames slower than the rate run back to back
    public void Frames_keep_the_rate_and_cover_exactly_the_time_that_passed(int workMs)
    {
        var clock = new ManualClock();
        var pacer = new FramePacer(clock, 60);
        double covered = 0;
        for (int i = 0; i < 120; i++)
        {
            covered += pacer.Next();
            clock.Now += TimeSpan.FromMilliseconds(workMs);
        }
        // The frames together cover the clock up to the last one: the game's clock neither gains nor loses.
        Assert.Equal((clock.Now - TimeSpan.FromMilliseconds(workMs)).TotalSeconds, covered, 4);
        double expected = Math.Max(1 / 60.0, workMs / 1000.0) * 119;
        Assert.Equal(expected, covered, 1);
        if (workMs >= 17) Assert.Equal(0, clock.Waits);
    }

    [Fact]
    public void A_stall_is_not_followed_by_a_burst_of_catch_up_frames()
    {
        var clock = new ManualClock();
        var pacer = new FramePacer(clock, 60);
        pacer.Next();
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(1.0, pacer.Next(), 3);
        // The next frame comes a full interval later, not at once.
        Assert.Equal(1 / 60.0, pacer.Next(), 4);
        pacer.SetRate(30);
        pacer.Next();
        Assert.Equal(1 / 30.0, pacer.Next(), 4);
    }
}
