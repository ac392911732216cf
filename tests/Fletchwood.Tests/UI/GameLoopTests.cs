using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Tests.Match;
using Fletchwood.Tests.Services;

namespace Fletchwood.Tests.UI;

/// <summary>The loop a player lives in, from the real scene and by the pointer alone, with the store checked at every step.</summary>
public class GameLoopTests
{
    private sealed record Store(int level, int gold, int curScore, int bestScore, int pierce, int played, int passed)
    {
        public static Store Of(GameScene g) => new(g.Pref(GamePlayVariable.level), g.Pref(GamePlayVariable.gold),
            g.Pref(GamePlayVariable.curScore), g.Pref(GamePlayVariable.bestScore), g.Pref(GamePlayVariable.pierce),
            g.Pref(GamePlayVariable.playGameNTime), g.Pref(GamePlayVariable.countPassLevel));
    }

    [Fact]
    public void Menu_play_win_continue_lose_replay_and_back_to_the_menu()
    {
        var ads = new ScriptedAdNetwork();
        using var game = new GameScene(seed: 3, ads: ads, before: GameScene.TutorialPlayed);
        var coins = new CoinCounter();
        void Run(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                game.world.Frame(GameScene.Frame);
                coins.Observe(game.world);
            }
        }
        // Every kill coin is seen, so the gold they bring can be counted.
        void Until(Func<bool> done, float maxSeconds, string what)
        {
            for (int i = 0; i < maxSeconds * 60 && !done(); i++)
            {
                game.world.Frame(GameScene.Frame);
                coins.Observe(game.world);
            }
            Assert.True(done(), $"Timed out waiting for {what}.");
        }
        var start = Store.Of(game);
        Assert.Equal(new Store(1, 0, 0, 0, 0, 0, 0), start);

        // Play, and win level 1: the last creep's kill brings the boss, whose fall wins.
        game.Play();
        Until(() => game.Living<CreepController>().Count > 0, 5f, "a creep");
        game.gc.exp = (int)game.manager.expEnough - 1;
        LiveArena.Kill(game.Living<CreepController>()[0]);
        Until(() => game.Living<BossController>().Count == 1, 8f, "the boss");
        Run(2f);
        LiveArena.Kill(game.Living<BossController>().Single());
        Until(() => game.ui.endWinPanel!.activeInHierarchy, 5f, "the win screen");
        game.ContinueAfterWin();
        Run(0.1f);
        int score = game.gc.score;
        Assert.True(score > 0);
        Assert.Equal(0, coins.live);
        Assert.Equal(new Store(2, 330 + 2 * coins.spawned, score, score, 3, 2, 1), Store.Of(game));
        var won = Store.Of(game);

        // Lose level 2: the revive is declined.
        LiveArena.Kill(game.manager.player!);
        game.RunUntil(() => game.ui.revivePanel!.activeInHierarchy, 5f, "the revive offer");
        Run(3.1f);
        game.Click(game.ui.revivePanel!, "NoThanks");
        Assert.True(game.ui.endLosePanel!.activeInHierarchy);
        Assert.Equal(score.ToString(), game.ui.scoreTxtLoseGame!.text);
        Assert.Equal(won with { curScore = 0, played = 4 }, Store.Of(game));

        // Replay level 2 from a score of 0, then leave it for the menu: leaving records nothing.
        game.ReplayAfterLoss();
        Assert.Equal((2, "0"), (game.gc.level, game.ui.scoreTxtIngame!.text));
        game.Click(game.ui.gameplayPanel!, "PauseButton");
        game.Click(game.ui.pausePanel2!, "HomeButton");
        Assert.True(game.ui.mainPanel!.activeInHierarchy);
        Assert.Equal(won with { curScore = 0, played = 4 }, Store.Of(game));
        Run(3f);
        Assert.Equal(StateGame.EndGame, game.gc.stateGame);
    }
}
