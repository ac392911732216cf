/*
 * Tests the arrow rain from the button press to the strike. Match builds a scene with quiet
 * enemies and one rain in stock, Rain presses the HUD button, and RainArrows or Watch then samples
 * the arrows frame by frame. RainArrow.instance is static, so it is read only after Match has
 * built the scene.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Fighters;
using Fletchwood.Match;

namespace Fletchwood.Tests.Integration;

/// <summary>The arrow rain bought from the HUD in a campaign match.</summary>
public class RainArrowTests
{
    /// <summary>
    /// Positions in the skins list, used as currentSkin and to look up the expected damage and bow,
    /// so reordering that list breaks these tests.
    /// </summary>
    private const int IceSkin = 6, StunSkin = 7, BombSkin = 11;

    /// <summary>The rain's arrows in flight now.</summary>
    public static List<ArrowController> RainArrows(GameScene game)
    {
        var all = new List<ArrowController>();
        game.world.FindAll(all);
        // An arrow that has landed or been switched off drops out of the result, so a caller that
        // wants the whole rain has to sample on every frame and collect.
        return all.Where(a => a is { isRainChild: true, isFly: true, isDestroyed: false } && a.gameObject.activeInHierarchy).ToList();
    }

    private static GameScene Match(int skin = 0)
    {
        var game = new GameScene();
        // The skin is set before Play, so the match starts with it.
        game.gc.currentSkin = skin;
        game.Play();
        // The enemies hold their fire, so nothing but the rain touches anyone.
        foreach (var e in game.Living<EnemyController>())
        {
            e.isCountFire = true;
            e.curTime = 0f;
            // With the timer at zero and a million seconds to wait, no enemy shot comes due within
            // a test.
            e.waitTime = 1e6f;
        }
        game.gc.buffArrow = 1;
        game.ui.SetBuffArrowTxt(false);
        return game;
    }

    /// <summary>
    /// Single throws unless exactly one player is alive.
    /// </summary>
    private static PlayerController Hero(GameScene game) => game.Living<PlayerController>().Single();

    private static void Rain(GameScene game) => game.Click(game.ui.gameplayPanel!, "BuffArrowButton");

    /// <summary>Every position each rain arrow flew through, frame by frame.</summary>
    private static Dictionary<ArrowController, List<Vector2>> Watch(GameScene game, int frames, Action? eachFrame = null)
    {
        var tracks = new Dictionary<ArrowController, List<Vector2>>();
        for (int i = 0; i < frames; i++)
        {
            // Sampling comes before the step, so a track begins where the arrow was first seen and
            // not one frame further on.
            foreach (var a in RainArrows(game))
            {
                if (!tracks.TryGetValue(a, out var track)) tracks[a] = track = new List<Vector2>();
                var p = a.transform.position;
                track.Add(new Vector2(p.X, p.Y));
            }
            eachFrame?.Invoke();
            game.Frames(1);
        }
        return tracks;
    }

    [Fact]
    public void Three_launch_points_of_five_release_fifteen_team_0_arrows_within_0_3_seconds()
    {
        using var game = Match();
        var rain = RainArrow.instance!;
        // Three points times five arrows gives the fifteen counted below.
        Assert.Equal((3, 5), (rain.transform.childCount, rain.countArrow));

        Rain(game);
        var firstSeen = new Dictionary<ArrowController, float>();
        for (int i = 0; i < 40; i++)
        {
            // TryAdd keeps the first sighting and ignores later frames, so the spread below
            // measures releases and not flight time.
            foreach (var a in RainArrows(game)) firstSeen.TryAdd(a, game.Now);
            game.Frames(1);
        }

        Assert.Equal(15, firstSeen.Count);
        Assert.All(firstSeen.Keys, a => Assert.Equal(RainArrow.RainTeam, a.ID));
        float spread = firstSeen.Values.Max() - firstSeen.Values.Min();
        Assert.InRange(spread, 0.25f, 0.3f);
        Assert.Empty(rain.listArrow);
    }

    [Fact]
    public void The_rain_crosses_the_cameras_height_at_the_heros_mirror_image()
    {
        using var game = Match();
        var hero = Hero(game);
        var p = hero.transform.position;
        // With the hero at x = -15 the mirror image is x = 15, the middle of the range checked for
        // the crossing.
        hero.transform.position = new Vector3(-15f, p.Y, p.Z);

        Rain(game);
        var rain = RainArrow.instance!.transform.position;
        var origin = new Vector2(rain.X, rain.Y);
        float camY = game.world.MainCamera!.transform.position.Y;
        var tracks = Watch(game, 40);

        int fromOrigin = 0;
        foreach (var track in tracks.Values)
        {
            // Repeated positions are dropped because two distinct points are always in line; the
            // straightness check needs a third to mean anything.
            var points = track.Distinct().ToList();
            Assert.True(points.Count >= 3, "a rain arrow flew fewer than three steps in view");
            var d = points[^1] - points[0];
            // Straight, with no gravity bending it.
            foreach (var q in points)
                Assert.InRange(Cross(d, q - points[0]) / d.Length(), -0.01f, 0.01f);
            Assert.True(d.X > 0f, "a rain arrow flew away from the enemies");
            // The cross product over the length of d is the distance from the rain's origin to the
            // flight line. Arrows from the other launch points miss the origin by more than 0.01
            // and are skipped, which leaves the five counted at the end.
            if (MathF.Abs(Cross(d, origin - points[0]) / d.Length()) > 0.01f) continue;
            fromOrigin++;
            // Follows the flight line to the camera's height: from (0, 10) along (6, -3) to height
            // 0 gives 0 + (-10) * 6 / -3 = 20.
            float crossing = points[0].X + (camY - points[0].Y) * d.X / d.Y;
            Assert.InRange(crossing, 14.95f, 15.05f);
        }
        Assert.Equal(5, fromOrigin);
    }

    /// <summary>
    /// Divided by the length of a, this is the signed distance of b from the line along a: a = (3,
    /// 4) and b = (0, 5) give 15, and 15 / 5 = 3.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [InlineData(IceSkin, true)]
    [InlineData(StunSkin, false)]
    public void An_ice_skins_rain_freezes_for_its_bows_time_and_a_stun_skins_rain_is_plain(int skin, bool freezes)
    {
        using var game = Match(skin);
        var creep = game.Living<CreepController>().First();
        creep.isMove = false;
        // Health far above the arrows' damage keeps the creep alive for the freeze checks, and any
        // drop below 1000 marks the first strike.
        creep.hp = creep.curHp = 1000f;
        var hero = Hero(game);
        hero.transform.position = new Vector3(-15f, hero.transform.position.Y, 0f);
        // On the middle stream, which reaches the camera's height at x = 15.
        creep.transform.position = new Vector3(15f, -2.5f, 0f);

        Rain(game);
        var arrows = new HashSet<ArrowController>();
        game.RunUntil(() =>
        {
            arrows.UnionWith(RainArrows(game));
            return creep.curHp < 1000f;
        }, 2f, "a rain arrow to strike the creep");

        var bow = game.manager.fighterFactory!.bowData.bows[game.gc.skins[skin].bow];
        // Damage is expected from the skin and freeze time from the skin's bow, while the stun
        // flag stays off for both skins.
        Assert.All(arrows, a =>
        {
            Assert.Equal(game.gc.skins[skin].damage, a.damage);
            Assert.Equal(bow.timeFreeze, a.timeFreeze);
            Assert.False(a.isStun);
        });
        Assert.Equal(freezes, creep.isFreeze);
        Assert.False(creep.isStun);
        if (!freezes) return;
        // Looks 0.3 seconds before the freeze should end, then 0.7 seconds after it.
        game.Run(bow.timeFreeze - 0.3f);
        Assert.True(creep.isFreeze);
        game.Run(1f);
        Assert.False(creep.isFreeze);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rain_flies_through_the_hero_its_shield_and_its_arrow(bool shielded)
    {
        // Explosive arrows: one that struck the hero's arrow would blow up beside the hero.
        using var game = Match(BombSkin);
        var hero = Hero(game);
        hero.transform.position = new Vector3(-15f, hero.transform.position.Y, 0f);
        if (shielded) hero.GetShieldItem(5f, false);
        float health = hero.curHp;

        Rain(game);
        // The middle stream runs from (-21, 17) to (15, camera height); the hero is put across it.
        float camY = game.world.MainCamera!.transform.position.Y;
        // At x = 0 the stream has covered 21 of its 36 units across, so it has made 21/36 of its
        // drop; with the camera at height 0 that is 17 - 9.92 = 7.08.
        float onStream = 17f + (camY - 17f) * 21f / 36f;
        // The hero moves only after the press, since the rain is aimed by where the hero stood at
        // x = -15.
        hero.transform.position = new Vector3(0f, onStream - 3f, 0f);
        var tracks = Watch(game, 70);

        Assert.Equal(health, hero.curHp);
        Assert.False(hero.isDie);
        Assert.Equal(15, tracks.Count);
        Assert.All(tracks.Values, t => Assert.True(t.Max(p => p.X) > 6f, "a rain arrow stopped on the hero's side"));
    }
}
