/*
 * Follows the short-lived effects of a fight from their spawn out of the pool to their return to
 * it: the coin that flies to the gold counter, the headshot banner and the thrown damage number.
 * Each test places the pooled object, starts its effect and then steps frames, with checks just
 * before and just after the moment it should leave. The coin test also ties the flight to the
 * balance, and converts between world, screen and reference units to compare the landing point
 * with the counter.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.UI;
using Fletchwood.Scenes;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class EffectTests
{
    [Theory]
    [InlineData(1280, 720)]   // 16:9
    [InlineData(2520, 1080)]  // wider: the counter moves out with the corner
    [InlineData(1080, 2160)]  // taller: the counter moves up with the corner
    public void A_kill_coin_lands_on_the_gold_counter_and_pays_on_arrival(int width, int height)
    {
        using var rig = new HudRig(width, height);
        rig.gc.gold = 100;
        // Half the visible size is the top right corner measured from the centre, and the layout's
        // offset is added to it. The expected point therefore moves with the screen's shape.
        var visible = UIScreen.VisibleSize(rig.world) / 2f;
        var counter = visible + HudLayout.V(rig.layout.goldCounter);
        Assert.Equal(counter.X, rig.ui.goldMainPanel!.position.X, 2);
        Assert.Equal(counter.Y, rig.ui.goldMainPanel.position.Y, 2);

        var coin = rig.world.Pool.Spawn<CoinEffect>(rig.manager.coinPrefab!);
        coin.transform.position = new Vector3(8f, 2f, 0f);
        coin.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        coin.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(90, 120));
        coin.OnStartInGame(2);

        float start = rig.Now;
        var last = coin.transform.position;
        // The ten-second cap ends the loop if the coin never arrives, and the check after it then
        // fails.
        while (rig.world.Pool.IsSpawned(coin.gameObject) && rig.Now - start < 10f)
        {
            // No gold may come in during the bounce and the hover; the 0.01 s keeps rounding at
            // the boundary from failing the check.
            if (rig.Now - start < CoinEffect.BounceSeconds + CoinEffect.HoverSeconds - 0.01f) Assert.Equal(100, rig.gc.gold);
            // Taken before the frame runs, so it holds the coin's last position before it went
            // back to the pool.
            last = coin.transform.position;
            rig.world.Frame(HudRig.Frame);
        }

        Assert.False(rig.world.Pool.IsSpawned(coin.gameObject));
        Assert.Equal(102, rig.gc.gold);
        Assert.Equal(102, rig.Pref(GamePlayVariable.gold));
        var landed = UIScreen.ScreenToReference(rig.world, ToScreen(rig, last));
        // The arrival distance is in world units: height over view height turns it into pixels,
        // and the reference factor turns those into the units of the counter's position.
        float tolerance = CoinEffect.ArriveDistance * UIScreen.ReferencePerPixel(rig.world) * height / rig.cam.ViewHeight;
        Assert.InRange(Vector2.Distance(landed, counter), 0f, tolerance + 0.01f);
        rig.Run(0.3f);
        Assert.Equal("102", rig.ui.goldTxtMainPanel!.text);
    }

    private static Vector2 ToScreen(HudRig rig, Vector3 world)
    {
        var s = rig.cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_headshot_banner_pops_up_rising_and_leaves_after_its_wait()
    {
        using var rig = new HudRig();
        var banner = rig.world.Pool.Spawn(HudBuilder.HeadshotTextTemplate(rig.layout), rig.ui.poolUI);
        Assert.Equal("HEADSHOT", banner.GetComponent<UILabel>()!.text);
        banner.transform.localPosition = new Vector3(100, 50, 0);
        // Starts at nothing, so that full size later proves the banner has grown.
        banner.transform.localScale = Vector3.Zero;
        banner.GetComponent<TweenUI>()!.OnStart(1);

        rig.Run(rig.layout.floatingTexts.timeTween + 0.05f);
        Assert.Equal(Vector3.One, banner.transform.localScale);
        Assert.Equal(new Vector3(100, 50 + TweenUI.RiseHeight, 0), banner.transform.localPosition);
        // This brings the total to 0.95 s and the next run to 1.05 s, which brackets the one
        // second passed to OnStart.
        rig.Run(0.9f - rig.layout.floatingTexts.timeTween);
        Assert.True(rig.world.Pool.IsSpawned(banner));
        rig.Run(0.1f);
        Assert.False(rig.world.Pool.IsSpawned(banner));
    }

    [Fact]
    public void A_thrown_damage_number_arcs_over_the_fighter_and_leaves_after_two_seconds()
    {
        using var rig = new HudRig();
        var number = rig.world.Pool.Spawn(HudBuilder.DamageTextTemplate(rig.layout), rig.ui.poolUI);
        number.transform.localPosition = new Vector3(0, 100, 0);
        // The push an enemy gives it: half of 35 sideways, three quarters of 55 up.
        number.GetComponent<FloatingTextBody>()!.AddForce(new Vector2(0.5f * 35, 0.75f * 55));
        number.GetComponent<TweenUI>()!.OnStartDamage();

        // Begins at the spawn height, so peak - 100 is the rise alone.
        float peak = 100;
        float start = rig.Now;
        while (rig.Now - start < 1.95f)
        {
            rig.world.Frame(HudRig.Frame);
            peak = MathF.Max(peak, number.transform.localPosition.Y);
        }
        // High enough to read, low enough to stay by its fighter.
        Assert.InRange(peak - 100, 40f, 300f);
        Assert.True(number.transform.localPosition.X > 60f);
        Assert.True(rig.world.Pool.IsSpawned(number));
        // From 1.95 s to about 2.05 s, past the two seconds after which the number must be gone.
        rig.Run(0.1f);
        Assert.False(rig.world.Pool.IsSpawned(number));
    }
}
