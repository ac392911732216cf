using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class BowHandBackTests
{
    [Theory]
    [InlineData("bow_iron", 0.05f, 1)]  // double burst: dies before the second arrow leaves
    [InlineData("bow_storm", 0.05f, 1)] // triple burst: two arrows still on the string
    [InlineData("bow_storm", 0.15f, 2)] // triple burst: dies between the second and the third
    public void An_archer_killed_mid_volley_drops_the_arrows_not_yet_shot_and_its_bow_hands_them_back(string bowName,
        float killAfter, int shot)
    {
        using var fx = new FightFixture();
        var archer = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: bowName);
        var bow = archer.bow!;
        var volley = new[] { bow.currentArrow, bow.currentArrow1, bow.currentArrow2 }
            .Where(a => a != null).Select(a => a!.GetComponent<ArrowController>()!).ToList();

        bow.drawingBow = true;
        bow.FireArrow(new Vector3(-4f, 0f, 0f), false);
        fx.Seconds(killAfter);
        var onString = volley.Where(a => !a.isFly).Select(a => (a, at: a.transform.position)).ToList();
        var bowAt = bow.transform.position;
        archer.OnDie(Vector2.Zero, false);
        fx.Seconds(0.12f);
        // They fall from where they hung, as solid bodies that land.
        Assert.InRange(bow.transform.position.X, bowAt.X - 0.5f, bowAt.X + 0.5f);
        Assert.False(bow.drawingBow);
        foreach (var (a, at) in onString)
        {
            Assert.InRange(a.transform.position.X, at.X - 0.5f, at.X + 0.5f);
            Assert.False(a.GetComponent<Collider2D>()!.isTrigger);
        }
        fx.Seconds(0.38f);

        Assert.Equal(shot, volley.Count(a => a.isFly));
        foreach (var left in volley.Where(a => !a.isFly))
        {
            // Nothing of the volley stays hanging at the dead archer's chest: it falls with the bow.
            Assert.True(left.transform.Parent == null, $"an arrow of the volley hangs under '{left.transform.Parent?.gameObject.name}'");
            Assert.True(left.rigid is { simulated: true, bodyType: RigidbodyType2D.Dynamic }, "the arrow does not fall");
        }

        bow.OnEndGame();
        fx.Steps(1);
        Assert.True(bow.gameObject.isDestroyed, "the bow is left behind");
        Assert.All(volley.Where(a => !a.isFly), a => Assert.False(fx.w.Pool.IsSpawned(a.gameObject)));
        Assert.All(volley.Where(a => a.isFly), a => Assert.True(fx.w.Pool.IsSpawned(a.gameObject)));
    }

    [Fact]
    public void A_bow_handed_back_takes_no_new_arrow_when_its_archer_asks_later_in_the_frame()
    {
        using var fx = new FightFixture(level: 30);
        var boss = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2, type: TypeStickMan.Boss, bow: "bow_iron");
        var bow = boss.bow!;
        var nocked = new[] { bow.currentArrow!, bow.currentArrow1! };

        bow.OnEndGame();
        Assert.All(nocked, a => Assert.False(fx.w.Pool.IsSpawned(a)));
        // The archer's re-arm routine may still run before the bow is destroyed at the frame's end.
        bow.BeginBowDraw();
        Assert.Null(bow.currentArrow);
        Assert.Null(bow.currentArrow1);
    }
}
