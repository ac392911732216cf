/*
 * Plays the tutorial from start to finish in a full game scene, feeding pointer positions and keys
 * and then reading the game's state and stored preferences. The lessons run in a fixed order: a
 * demonstration ended by a tap, a first kill, a headshot lesson with a guide of dots, and an item
 * lesson ended by healing, after which the level goes on as usual. Helpers carry a game to a given
 * lesson, so a test that starts with ToGuide relies on the earlier lessons working. Passing one
 * Store to two scenes shows what survives a restart.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

/// <summary>The guided first match, played in the real game scene through the pointer.</summary>
public class TutorialTests
{
    /// <summary>
    /// In radians, about 10.7 degrees: the aim at which the prepared headshot flies along the
    /// guide.
    /// </summary>
    private const float GuideAngle = 0.1867f;

    private static GameScene Fresh(Store? store = null) =>
        new(width: 1920, height: 1080, prefs: store?.prefs, before: GameScene.TodaysBonusTaken);

    /// <summary>A store that outlives each world, so the game can be started twice on it.</summary>
    private sealed class Store
    {
        public readonly RecordingPreferences prefs = new();
    }

    /// <summary>
    /// The var pattern always matches; it only gives the result a name inside the expression, so
    /// that the depth can be dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world) => Camera.main!.WorldToScreenPoint(world) is var s ? new Vector2(s.X, s.Y) : default;

    /// <summary>A drag that aims at <paramref name="angle"/> radians above the line to the creeps.</summary>
    private static Vector3 AimDrag(float angle, float length = 4f) => new(-length * MathF.Cos(angle), -length * MathF.Sin(angle), 0f);

    /// <summary>
    /// A point in the world, so drags can be added in world units before the camera turns the sum
    /// into screen pixels.
    /// </summary>
    private static readonly Vector3 PressAt = new(-6f, 2f, 0f);

    /// <summary>Presses and drags to the aim, holding the finger down at the end.</summary>
    private static void Draw(GameScene game, Vector3 drag, int frames = 8)
    {
        var input = game.world.Input;
        input.FeedPointer(Screen(PressAt), true);
        // The press gets a frame of its own before the pointer moves, so the drag is measured from
        // PressAt.
        game.Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            // With eight frames the pointer moves an eighth of the drag each time and ends on
            // exactly the full drag. The cast avoids integer division, which would give 0 until
            // the last step.
            input.FeedPointer(Screen(PressAt + drag * (i / (float)frames)), true);
            game.Frames(1);
        }
    }

    private static void Release(GameScene game, Vector3 drag)
    {
        // Lifts at the point where Draw stopped, so the release does not alter the aim.
        game.world.Input.FeedPointer(Screen(PressAt + drag), false);
        game.Frames(1);
    }

    /// <summary>A tap on open ground, away from every button.</summary>
    private static void Tap(GameScene game) => game.ClickAt(Screen(new Vector3(0f, 4f, 0f)));

    private static PlayerController ReadyHero(GameScene game)
    {
        // The pattern also fails while there is no player or no bow, so waiting can begin before
        // the hero exists.
        game.RunUntil(() => game.manager.player is { canFire: true, bow.currentArrow: not null }, 3f, "the hero to nock");
        return game.manager.player!;
    }

    /// <summary>Through the demonstration and the first kill, up to the headshot lesson's guide.</summary>
    private static CreepController ToGuide(GameScene game)
    {
        game.Play();
        game.Run(0.5f);
        // Ends the demonstration; the kill that follows is then the player's first and leads to
        // the headshot lesson.
        Tap(game);
        LiveArena.Kill(game.Living<CreepController>().Single());
        game.RunUntil(() => game.manager.isSpawnHintTutorial, 5f, "the headshot lesson's guide");
        ReadyHero(game);
        return game.Living<CreepController>().Single();
    }

    /// <summary>
    /// Each child of the guide's parent is a holder, and the dot itself sits on that holder's first
    /// child.
    /// </summary>
    private static List<HintDot> GuideDots(GameScene game) =>
        game.manager.hintParentTutorial!.Children.Select(c => c.GetChild(0).gameObject.GetComponent<HintDot>()!).ToList();

    [Fact]
    public void The_demonstration_draws_and_shoots_short_and_a_tap_ends_it_for_good()
    {
        var store = new Store();
        using (var game = Fresh(store))
        {
            game.Play();
            var ui = game.ui;
            Assert.True(ui.IsTutorialDemoRunning);
            var hero = game.manager.player!;
            var creep = game.Living<CreepController>().Single();
            var nocked = hero.bow!.currentArrow;
            float drawn = 0f;
            // Gives the demonstration at most 180 frames to let go of the arrow. If it never does,
            // the loop runs out and the NotSame check below fails.
            for (int i = 0; i < 60 * 3 && hero.bow.currentArrow == nocked; i++)
            {
                game.Frames(1);
                drawn = MathF.Max(drawn, hero.bow.drawAmount);
            }
            Assert.True(drawn > 0.3f, $"the hand drew the string to {drawn:F2} only");
            Assert.NotSame(nocked, hero.bow.currentArrow);
            // The shown shot lands short and leaves the creep for the player; the creep holds its fire.
            game.Run(3f);
            Assert.Equal(creep.hp, creep.curHp);
            Assert.Equal(hero.hp, hero.curHp);
            // Watching the demonstration is not enough to mark the tutorial as played; the mark is
            // written by the tap.
            Assert.Equal(0, game.Pref(GamePlayVariable.isPlayTutorial));

            Tap(game);
            Assert.Equal(1, game.Pref(GamePlayVariable.isPlayTutorial));
            Assert.False(ui.IsTutorialDemoRunning);
            Assert.True(ui.tutorial!.activeInHierarchy);
            Assert.Equal("Kill him!!!", ui.titleTutorial!.text);
        }

        // The first scene has been disposed by now, so only the preferences in the store link the
        // two games.
        using var again = Fresh(store);
        Assert.False(again.ui.tutorial!.activeSelf);
        again.Play();
        Assert.False(again.ui.tutorial!.activeSelf);
        Assert.False(again.ui.tutorialItem!.activeSelf);
        // Tutorial creeps are not entered in the slot list, so one held slot shows that this is an
        // ordinary match.
        Assert.Single(again.manager.listIdPosEnemy);
        Assert.NotEqual(again.manager.tutorialData!.Hero, again.manager.player!.transform.Parent!.position);
    }

    [Fact]
    public void A_press_that_began_before_the_match_or_on_a_button_does_not_end_the_demonstration_and_a_draw_key_tap_does()
    {
        using var game = Fresh();
        // The play control's own press and lift start the match; only a new press counts as the tap.
        game.Play();
        game.Run(0.5f);
        Assert.True(game.ui.IsTutorialDemoRunning);
        // Both clicks are presses made during the demonstration, but they land on buttons and so
        // must not count as the tap.
        game.Click(game.ui.gameplayPanel!, "PauseButton");
        game.Click(game.ui.pausePanel2!, "ResumeButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the match to resume");
        Assert.True(game.ui.IsTutorialDemoRunning);
        Assert.Equal(0, game.Pref(GamePlayVariable.isPlayTutorial));

        game.Key(Fletchwood.Platform.Input.Key.RightShift);
        Assert.False(game.ui.IsTutorialDemoRunning);
        Assert.Equal(1, game.Pref(GamePlayVariable.isPlayTutorial));
    }

    [Fact]
    public void A_player_who_leaves_during_the_headshot_lesson_plays_ordinary_matches_from_then_on()
    {
        var store = new Store();
        using (var game = Fresh(store))
        {
            ToGuide(game);
            game.Click(game.ui.gameplayPanel!, "PauseButton");
            game.Click(game.ui.pausePanel2!, "HomeButton");
            game.Play();
            Assert.False(game.ui.tutorial!.activeSelf);
            Assert.False(game.manager.isSpawnHintTutorial);
            // Accepts a guide that is gone as well as one that is still there but empty.
            Assert.Equal(0, game.manager.hintParentTutorial?.childCount ?? 0);
            Assert.Single(game.manager.listIdPosEnemy);
            Assert.False(game.world.Services.Get<ITutorialScreen>()!.isShown);
        }
        using var again = Fresh(store);
        again.Play();
        Assert.False(again.ui.tutorial!.activeSelf);
        Assert.Single(again.manager.listIdPosEnemy);
    }

    [Fact]
    public void The_first_two_lesson_creeps_stand_where_the_template_puts_them()
    {
        using var game = Fresh();
        game.Play();
        var template = game.manager.tutorialData!;
        Assert.Equal(template.Hero, game.manager.player!.transform.Parent!.position);
        Assert.Equal(template.Creep, game.Living<CreepController>().Single().transform.Parent!.position);
        // This call moves the game on to the second creep, so the checks on the first must stand
        // before it and those on the second after it.
        Assert.Equal("Headshot him!!!", TitleAfterFirstKill(game));
        var second = game.Living<CreepController>().Single();
        Assert.Equal(template.Creep, second.transform.Parent!.position);
        Assert.Empty(game.manager.listIdPosEnemy);
    }

    /// <summary>
    /// Needs a game already in play with the demonstration running, since it does not press play
    /// itself as ToGuide does.
    /// </summary>
    private static string TitleAfterFirstKill(GameScene game)
    {
        game.Run(0.5f);
        Tap(game);
        LiveArena.Kill(game.Living<CreepController>().Single());
        game.RunUntil(() => game.manager.isSpawnHintTutorial, 5f, "the second creep");
        return game.ui.titleTutorial!.text;
    }

    /// <summary>
    /// The accepted band reaches past 0.25 but not to 0.27 above the prepared angle, and ends
    /// somewhere over 0.1 below it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.27f, false)]
    [InlineData(GuideAngle, true)]
    [InlineData(0.1f, false)]
    public void The_guide_turns_green_only_within_reach_of_the_prepared_headshot(float angle, bool green)
    {
        using var game = Fresh();
        ToGuide(game);
        var dots = GuideDots(game);
        Assert.Equal(TutorialData.GuideDots, dots.Count);
        // The dots must start white, so that green after the draw can only come from the aim.
        Assert.All(dots, d => Assert.Equal(Color.white, d.color));

        Draw(game, AimDrag(angle));
        Assert.Equal(green, game.manager.isHeadShot);
        var expected = Color.FromHex(green ? game.manager.tutorialData!.guideGreen : game.manager.tutorialData!.guideWhite);
        Assert.All(dots, d => Assert.Equal(expected, d.color));
    }

    [Fact]
    public void The_prepared_headshot_follows_every_guide_dot_and_strikes_the_second_creep_on_the_head()
    {
        // Once with the creep in place, and once with it stepped aside so the whole arc is flown.
        var (hitPath, headshot, second) = ShootPrepared(creepAside: false);
        Assert.True(headshot, "the prepared shot was not a headshot on the second creep");
        Assert.True(second.isDie);
        var (freePath, _, _) = ShootPrepared(creepAside: true);

        var guide = MatchArena.Content().Load<TutorialData>(TutorialData.File).GuidePoints;
        foreach (var dot in guide)
            Assert.True(Nearest(freePath, dot) < 0.25f, $"guide dot {dot} is {Nearest(freePath, dot):F3} from the arc");
        // Up to the hit the two flights are one.
        foreach (var p in hitPath) Assert.True(Nearest(freePath, p) < 0.01f);
        // Point 24 is the twenty-fifth of the guide, so the arrow has to get through most of the
        // arc before it stops.
        Assert.True(hitPath[^1].X > guide[24].X, "the arrow stopped before the creep");
    }

    private static (List<Vector3> path, bool headshot, CreepController second) ShootPrepared(bool creepAside)
    {
        using var game = Fresh();
        var second = ToGuide(game);
        // Switching off the parent removes the whole creep from the arrow's way but leaves the
        // lesson and its guide running.
        if (creepAside) second.transform.Parent!.gameObject.SetActive(false);
        var hero = game.manager.player!;
        var drag = AimDrag(GuideAngle);
        Draw(game, drag);
        Assert.True(game.manager.isHeadShot);
        // Kept before the release, because afterwards the bow no longer holds this arrow.
        var arrow = hero.bow!.currentArrow!;
        var path = new List<Vector3> { arrow.transform.position };
        int headshots = game.manager.countHeadshot;
        Release(game, drag);
        var flight = arrow.GetComponent<ArrowController>()!;
        // Each position is recorded before the next frame runs, so the path ends at the last place
        // where the arrow was still flying. The cap of 90 frames stops an arrow that never lands.
        for (int i = 0; i < 90 && flight.isFly; i++)
        {
            path.Add(arrow.transform.position);
            game.Frames(1);
        }
        return (path, game.manager.countHeadshot == headshots + 1, second);
    }

    [Fact]
    public void The_item_lesson_creep_hits_for_sure_the_heal_ends_it_and_level_one_goes_on_as_an_ordinary_match()
    {
        using var game = Fresh();
        var m = game.manager;
        ToGuide(game);
        var drag = AimDrag(GuideAngle);
        Draw(game, drag);
        Release(game, drag);
        game.RunUntil(() => game.ui.IsTutorialItemShown, 5f, "the item lesson");
        Assert.False(game.ui.tutorial!.activeSelf);
        Assert.Null(m.hintParentTutorial);
        Assert.Equal(2, m.countEnemyTutorial);
        var third = game.Living<CreepController>().Single();
        Assert.Empty(m.listIdPosEnemy);

        var hero = m.player!;
        // Healing stays locked until the hero is hurt, so the lesson cannot be finished before its
        // reason appears.
        Assert.False(game.ui.healCollider!.interactable);
        // Its first release is the hit.
        int releases = 0;
        bool wasFired = false;
        game.RunUntil(() =>
        {
            // Counts only the change from not fired to fired; isFire staying true over several
            // frames is still one release.
            if (third.isFire && !wasFired) releases++;
            wasFired = third.isFire;
            return hero.curHp < hero.hp;
        }, 15f, "the lesson creep's hit");
        Assert.Equal(1, releases);
        Assert.Equal(2, m.isEnemyAutoFire);
        Assert.True(game.ui.healCollider.interactable);
        Assert.True(game.ui.tutorialItem1!.activeSelf);
        game.Run(3.1f);
        Assert.True(game.ui.tutorialItem2!.activeSelf);
        game.Click(game.ui.healCollider);
        Assert.False(game.ui.IsTutorialItemShown);
        Assert.Equal(hero.hp, hero.curHp);

        // Ordinary from here: the third creep is replaced in a slot, and once the bar is full the boss comes.
        LiveArena.Kill(third);
        game.RunUntil(() => m.listIdPosEnemy.Count == 1, 4f, "an ordinary replacement");
        while (game.gc.exp < m.expEnough)
        {
            var creep = game.Living<CreepController>().Single();
            LiveArena.Kill(creep);
            // Waits for a creep other than the one just killed, or for the boss flag, since the
            // last kill fills the bar and brings no replacement.
            game.RunUntil(() => m.isSpawnBoss || game.Living<CreepController>().Any(c => c != creep), 6f, "the next creep");
        }
        game.RunUntil(() => game.Living<BossController>().Count == 1, 6f, "the boss");
        Assert.True(m.isSpawnBoss);
        // The lesson counter stays at two, so kills made after the lessons no longer count as
        // tutorial kills.
        Assert.Equal(2, m.countEnemyTutorial);
    }

    /// <summary>
    /// Any one of these values is enough to show an earlier player. The unreadable mark must then
    /// be rewritten as 1 while the progress itself stays as it was.
    /// </summary>
    [Theory]
    [InlineData("Level", 3)]
    [InlineData("Gold", 40)]
    [InlineData("BestScore", 12)]
    [InlineData("Shield", 1)]
    [InlineData("CurSkin", 1)]
    public void A_store_with_progress_never_gets_the_tutorial_even_when_its_mark_is_unreadable(string key, int value)
    {
        var store = new Store();
        store.prefs.SetInt(key, value);
        store.prefs.SetString(GamePlayVariable.isPlayTutorial, "not a number");
        using var game = Fresh(store);
        Assert.Equal(1, game.gc.isPlayTutorial);
        Assert.Equal(1, game.Pref(GamePlayVariable.isPlayTutorial));
        Assert.False(game.ui.tutorial!.activeSelf);
        game.Play();
        Assert.False(game.ui.tutorial!.activeSelf);
        Assert.Single(game.manager.listIdPosEnemy);
        Assert.Equal(value, game.Pref(key));
    }

    [Fact]
    public void A_fresh_install_is_taught_and_finishes_level_one_by_the_built_in_players_pointer_alone()
    {
        using var game = Fresh();
        var w = game.world;
        var player = new AutoPlayer(w, 0.8f, seed: 7);
        bool demo = false, green = false, item = false, boss = false;
        // Stops on reaching level two or after 18,000 frames, which keeps a stuck player from
        // hanging the test.
        for (int i = 0; i < 60 * 300 && game.Pref(GamePlayVariable.level) < 2; i++)
        {
            // Input is fed before the frame so that the frame can act on it.
            player.Feed();
            w.Frame(GameScene.Frame);
            var ui = game.ui;
            // Each lesson is on screen only for a while, so these flags remember that it was seen
            // at least once.
            demo |= ui.IsTutorialDemoRunning;
            green |= Manager.instance is { isHeadShot: true, isSpawnHintTutorial: true };
            item |= ui.IsTutorialItemShown;
            boss |= game.Living<BossController>().Count > 0;
        }
        Assert.True(demo && green && item && boss, $"level {game.Pref(GamePlayVariable.level)} state {game.gc.stateGame} t {game.Now}, demo {demo}, green guide {green}, item lesson {item}, boss {boss}");
        Assert.Equal(1, game.Pref(GamePlayVariable.isPlayTutorial));
        Assert.Equal(2, game.Pref(GamePlayVariable.level));
        Assert.Equal(1, game.Pref(GamePlayVariable.useHealItem));
    }

    /// <summary>
    /// Distance from a point to the path taken as joined segments, ignoring depth, because an arrow
    /// covers ground between frames and its recorded points alone would seem too far away. A path
    /// of fewer than two points gives the largest float, which fails any limit.
    /// </summary>
    private static float Nearest(List<Vector3> path, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var a = new Vector2(path[i - 1].X, path[i - 1].Y);
            var ab = new Vector2(path[i].X, path[i].Y) - a;
            var q = new Vector2(p.X, p.Y);
            // Position of the closest point along the segment, held between its ends. For a
            // segment from (0,0) to (2,0) and the point (3,1), 6/4 is cut to 1 and the distance is
            // about 1.41. A segment of no length uses its start, which avoids dividing by zero.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
