/*
 * Checks the playback controls without a window: which control lies under a screen point, and how
 * presses change the number of frames played per tick. Pausing, speed and the request to go back
 * are all state of one ReplayTransport.
 */
using System.Numerics;
using Fletchwood.Desktop;

namespace Fletchwood.Tests.Replays;

public sealed class ReplayTransportTests
{
    [Theory]
    [InlineData(1280, 720, 1260, 700, ReplayControl.Back)]
    [InlineData(1280, 720, 1100, 690, ReplayControl.Speed)]
    [InlineData(1280, 720, 1000, 680, ReplayControl.Pause)]
    [InlineData(800, 600, 780, 580, ReplayControl.Back)]
    [InlineData(1280, 720, 1260, 660, null)] // above the row
    [InlineData(1280, 720, 1144, 700, null)] // in the gap between 2x and back
    [InlineData(1280, 720, 640, 700, null)]
    public void A_click_finds_the_control_under_it_at_the_bottom_right(int width, int height, float x, float y, ReplayControl? expected)
    {
        // The row is anchored to the bottom right corner: Back is hit 20 pixels in from both edges
        // at 1280x720 and at 800x600 alike.
        Assert.Equal(expected, ReplayTransport.At(new Vector2(x, y), width, height));
    }

    [Fact]
    public void Pause_stops_the_frames_2x_doubles_them_and_back_is_remembered()
    {
        var t = new ReplayTransport();
        Assert.Equal(1, t.FramesPerTick);
        t.Press(ReplayControl.Speed);
        Assert.Equal(2, t.FramesPerTick);
        t.Press(ReplayControl.Pause);
        Assert.Equal(0, t.FramesPerTick);
        // Pausing keeps the chosen speed, so this second press resumes at 2 frames per tick and
        // the Speed press after it returns to 1.
        t.Press(ReplayControl.Pause);
        t.Press(ReplayControl.Speed);
        Assert.Equal(1, t.FramesPerTick);
        Assert.False(t.BackAsked);
        t.Press(ReplayControl.Back);
        Assert.True(t.BackAsked);
    }
}
