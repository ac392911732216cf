/*
 * Runs an ordinary enemy's end, from the killing hit to the next arrival. The base class calls
 * CaculateBonus after a hit; once health is gone it pays the rewards and starts DestroyGameObject.
 * That waits, then asks for a tutorial successor, or frees the slot and lets CallNext choose a new
 * creep, the boss or nothing. The fallen creep's own objects are destroyed last.
 */
using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Fighters;

/// <summary>An ordinary enemy archer: it yields experience, coins and score, and is replaced when it falls.</summary>
public sealed class CreepController : EnemyController
{
    public Prefab? healthBarTemplate;

    private static readonly WaitForSeconds One = new(1f);
    private static readonly WaitForSeconds Two = new(2f);

    public void SpawnHealthBar()
    {
        curHp = hp;
        HealthBarSpawner.Spawn(this, healthBarTemplate, UIManager.instance?.poolUI);
    }

    public override void CaculateBonus(bool isHeadShot)
    {
        // Hits that leave some health also arrive here, and a burn can report the same death
        // again; both stop before anything is paid.
        if (curHp > 0f || isRewarded) return;
        isRewarded = true;
        AddToCounter(GamePlayVariable.killEnemy);
        HealthBarSpawner.Return(this);
        if (GameController.instance is { } gc) gc.exp += isHeadShot ? 2 : 1;
        SpawnCoinEffect(isHeadShot ? 2 : 1);
        RunScore(isHeadShot ? Level * 2 : Level);
        var ui = UIManager.instance;
        ui?.SetShieldTxt();
        ui?.SetHealTxt();
        StartCoroutine(DestroyGameObject());
    }

    public override IEnumerator DestroyGameObject()
    {
        var manager = Manager.instance;
        if (manager != null) UIManager.instance?.SetProgressBarLevel(manager.expEnough);
        yield return One;
        platform?.gameObject.SetActive(false);
        if (manager != null && TutorialShown)
        {
            // A lesson's creep: the next lesson brings its own, wherever the slots stand.
            manager.OnTutorialCreepRemoved();
            yield return new WaitForSeconds(manager.TutorialLessonPause);
            manager.SpawnEnemyTutorial(manager.countEnemyTutorial == 2);
        }
        else
        {
            if (manager != null) manager.countPlayerJump = 0;
            yield return One;
            if (manager != null)
            {
                // The slot is given up before CallNext counts the held ones; were it still listed,
                // the last creep would not bring the boss.
                manager.listIdPosEnemy.Remove(idPostion);
                CallNext(manager);
            }
        }
        yield return Two;
        ReturnPooled();
        GameObject.Destroy(transform.Parent?.gameObject ?? gameObject);
    }

    // The field keeps its number of creeps until the bar is full; then the last one out calls the boss.
    private static void CallNext(Manager manager)
    {
        var gc = GameController.instance;
        if (gc == null) return;
        if (gc.exp < manager.expEnough)
        {
            manager.RespawnStickManEnemy(manager.curDirOfPlayer);
            return;
        }
        // With the bar full, a creep that falls while another holds a slot calls nobody; the one
        // that empties the list calls the boss, and isSpawnBoss keeps that to once.
        if (manager.listIdPosEnemy.Count > 0 || manager.isSpawnBoss) return;
        manager.isSpawnBoss = true;
        UIManager.instance?.OnBossStartAppear();
        manager.SpawnStickManBoss(manager.curDirOfPlayer);
    }
}
