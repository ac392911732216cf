using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class CoinJumpTests
{
    [Theory]
    // Height 0 or below: the straight line.
    [InlineData(0f, 0.5f, 50f, 100f)]
    [InlineData(-30f, 0.25f, 25f, 50f)]
    // Deepest halfway, down and to the left of the line; the ends are on it.
    [InlineData(100f, 0.5f, 50f - 150f, 100f - 200f)]
    [InlineData(100f, 1f, 100f, 200f)]
    [InlineData(100f, 0.25f, 25f - 1.5f * 70.710678f, 50f - 2f * 70.710678f)]
    // Past the end the arc has no depth left.
    [InlineData(100f, 1.2f, 100f, 200f)]
    public void The_arc_bows_down_and_left_by_its_height(float height, float progress, float x, float y)
    {
        var p = CoinJump.ArcPoint(Vector3.Zero, new Vector3(100, 200, 0), progress, height, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void A_jump_lands_on_its_destination_the_frame_after_passing_its_time_and_a_new_jump_replaces_it()
    {
        using var rig = new HudRig();
        var go = new GameObject("Coin", rig.ui.transform);
        go.transform.localPosition = new Vector3(10, 10, 0);
        var coin = go.AddComponent<CoinJump>();

        coin.Jump(new Vector3(500, 0, 0), 250f, 1f);
        rig.Run(0.5f);
        Assert.True(go.transform.localPosition.Y < -300f, $"halfway at {go.transform.localPosition}");
        coin.Jump(new Vector3(-200, 300, 0), 0f, 0.5f);
        // Restarted from the start: at most one frame along.
        Assert.InRange(coin.JumpProgress, 0f, 0.05f);
        rig.Run(0.5f);
        Assert.True(coin.JumpProgress > 0.9f);
        rig.Frames(3);
        Assert.Equal(new Vector3(-200, 300, 0), go.transform.localPosition);
    }
}
