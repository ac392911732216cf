/*
 * Drives jumps one step at a time in a `Duel` and checks position, flags and animation at the very
 * step they change. The first test puts a `JumpPerformer` on a creep and follows its
 * `JumpProgress`; the second lets a boss jump from the screen edge to its parent's position.
 * `Playing` reads the animation name from track 0, or null when that track is empty.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Fighters;

public class JumpTests
{
    private static string? Playing(StickManController f) =>
        f.GetComponent<SkeletonAnimation>()!.state.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void A_jump_arrives_in_the_frame_its_progress_passes_one_and_lands_the_frame_after()
    {
        using var d = new Duel();
        var creep = d.Spawn<CreepController>(new Vector2(10, -4), DirectionFire.Left);
        var jumper = creep.gameObject.AddComponent<JumpPerformer>();
        var to = new Vector3(4, 1, 0);
        jumper.Jump(to, 0f, 0.11f);
        Assert.Equal("start_jump", Playing(creep));
        // Progress is at or below 1 inside the loop, with the creep still short of `to`; the step
        // that takes it above 1 is the one that arrives.
        while (jumper.JumpProgress <= 1f)
        {
            Assert.NotEqual(to, creep.transform.position);
            d.Step();
        }
        Assert.Equal(to, creep.transform.position);
        Assert.True(jumper.isStartJump);
        d.Step();
        Assert.False(jumper.isStartJump);
        Assert.Equal("end_jump", Playing(creep));
    }

    [Fact]
    public void A_boss_jumps_from_the_screen_edge_onto_its_platform_and_holds_fire_while_entering()
    {
        using var d = new Duel(level: 5);
        var boss = d.Spawn<BossController>(new Vector2(15, -3), DirectionFire.Left, before: b => b.isJump = true);
        var root = boss.transform.Parent!;
        boss.transform.position = new Vector3(d.manager.width, -3, 0);
        boss.Jump();
        Assert.True(boss.isJump);
        d.Seconds(0.6f);
        Assert.NotEqual(root.position, boss.transform.position);
        d.Seconds(0.05f);
        Assert.Equal(root.position, boss.transform.position);
        Assert.Equal(Vector3.Zero, boss.platform!.localPosition);
        // The boss has landed, but `isJump` is still set and holds its fire until the test clears
        // it.
        Assert.False(boss.isCountFire);
        boss.isJump = false;
        d.Step(2);
        Assert.True(boss.isCountFire);
    }
}
