using System.Collections;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Fighters;

/// <summary>The level's boss: it jumps in, may raise a shield as it shoots, and its fall wins the level.</summary>
public sealed class BossController : EnemyController
{
    public JumpPerformer? jumpPerformer;
    /// <summary>Entering the arena: the boss does nothing else meanwhile.</summary>
    public bool isJump;

    public const float EntranceSeconds = 0.633f;
    private static readonly WaitForSeconds WinDelay = new(3f);

    public BossController()
    {
        accelAngle = 110f;
        accelForce = 8f;
    }

    protected override void Awake()
    {
        base.Awake();
        jumpPerformer = GetComponent<JumpPerformer>() ?? gameObject.AddComponent<JumpPerformer>();
    }

    protected override void Update()
    {
        if (!isJump) base.Update();
    }

    /// <summary>From where the spawn put it (the screen edge) onto its platform at the root.</summary>
    public void Jump()
    {
        isJump = true;
        var destination = transform.Parent?.position ?? transform.position;
        jumpPerformer?.Jump(destination, 0f, EntranceSeconds);
    }

    /// <summary>The boss's bar is the HUD's.</summary>
    public void SpawnHealthBar()
    {
        healthBar = UIManager.instance?.healthBar;
        SetHealthBar(false);
    }

    public override void CaculateBonus(bool isHeadShot)
    {
        if (curHp > 0f || isRewarded) return;
        isRewarded = true;
        int coins = Rng.Range(2, 4) * (isHeadShot ? 3 : 1);
        SpawnCoinEffect(coins);
        RunScore(isHeadShot ? Level * 10 : Level * 5);
        StartCoroutine(DestroyGameObject());
    }

    public override IEnumerator DestroyGameObject()
    {
        var manager = Manager.instance;
        // From here on the hero cannot fall: the level is won.
        if (manager != null) manager.isEndGame = true;
        yield return WinDelay;
        ReturnPooled();
        GameObject.Destroy(gameObject);
        manager?.OnWinGame();
    }
}
