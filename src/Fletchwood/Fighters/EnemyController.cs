using System.Collections;
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Fighters;

/// <summary>
/// A computer archer: it decides when to shoot, aims by solving the arrow's flight for the hero
/// with errors that shrink as the levels rise, draws visibly, and answers hits with floating
/// numbers and banners. Creeps and bosses differ in their rewards and their end.
/// </summary>
public class EnemyController : StickManController
{
    public Prefab? damageTextTemplate;
    public Prefab? headshotTextTemplate;
    public float angleAutoFire;
    public float forceAutoFire;
    /// <summary>The spawn slot held, or −1 for a tutorial creep, which holds none.</summary>
    public int idPostion = -1;
    /// <summary>Template data (content/enemies.json); a template that sets none still draws.</summary>
    public float accelAngle = 70f;
    public float accelForce = 5f;
    public float curTime;
    public bool isFire;
    public bool isCountFire;
    public bool isFiring;
    public float rdAngleFire;
    public float angleFire;
    public float rdForceFire;
    public float forceFire;
    public float waitTime;

    private const float ReArmSeconds = 0.5f;
    private const float ShieldSeconds = 2f;
    private const int NoHeroMinAngle = -45, NoHeroMaxAngle = 30;
    private const int WildMinAngle = -55, WildMaxAngle = 30;
    private const float MinWildForce = 2f, MaxWildForce = 5f;
    private const float DamageTextScale = 11f;
    private static readonly WaitForSeconds ReArmWait = new(ReArmSeconds);
    private static readonly WaitForSeconds BurnStep = new(0.02f);
    private const int BurnSteps = 100;
    private const float CreepBurnPerStep = 0.011f;

    private Coroutine? reArm;
    /// <summary>Set once the kill has been paid, so a burn or blast on the same frame pays nothing more.</summary>
    protected bool isRewarded;

    protected static int Level => GameController.instance?.level ?? 1;

    public void OnStart(float damage, float hp)
    {
        this.hp = hp;
        curHp = hp;
        this.damage = damage;
    }

    // ---- Shot cycle ----

    protected override void Update()
    {
        if (GameController.instance is not { stateGame: StateGame.RunningGame }) return;
        Drift();
        if (isFreeze || TutorialShown || isFire || isDie) return;
        if (!isCountFire)
        {
            isCountFire = true;
            isFiring = false;
            curTime = 0f;
            forceFire = 0f;
            waitTime = EnemyAim.WaitTime(Level);
            return;
        }
        if (isFiring)
        {
            Fire();
            return;
        }
        curTime += Time.deltaTime;
        if (curTime < waitTime) return;
        DecideShot();
    }

    /// <summary>
    /// The decision at the end of a wait: shoot or wait again. A shot may raise a boss's shield, rolls
    /// its accuracy, aims and starts the draw. Returns whether it shoots.
    /// </summary>
    public bool DecideShot()
    {
        var manager = Manager.instance;
        int level = Level;
        int roll = Rng.Range(0, 100);
        bool sureShot = manager is { isEnemyAutoFire: 1 };
        int threshold = sureShot ? 100 : EnemyAim.ShootThreshold(level);
        if (roll >= threshold)
        {
            curTime = 0f;
            isCountFire = false;
            return false;
        }
        if (typeStickMan == TypeStickMan.Boss && level > 10 && EnemyAim.ShieldChance(level) > Rng.Range(0, 100))
            GetShieldItem(ShieldSeconds, true);

        bool miss = Rng.Range(0f, 1f) >= EnemyAim.Accuracy(level);
        if (sureShot)
        {
            // The item lesson's one sure shot; the lessons after it see ordinary enemies.
            manager!.isEnemyAutoFire = 2;
            miss = false;
        }
        CaculateAngleAndForceToTarget(miss);

        rdForceFire = forceAutoFire;
        rdAngleFire = angleAutoFire * (180f / MathF.PI);
        angleFire = directionFire == DirectionFire.Right ? 0f : rdAngleFire > 0f ? 180f : -180f;
        skeletonAnimController?.OnAim();
        Fire();
        isFiring = true;
        return true;
    }

    /// <summary>Chooses the next shot's angle and force; <paramref name="isShot"/> is the miss flag.</summary>
    public void CaculateAngleAndForceToTarget(bool isShot)
    {
        var manager = Manager.instance;
        var hero = manager?.player;
        if (hero == null || hero.isDestroyed)
        {
            RandomShot(NoHeroMinAngle, NoHeroMaxAngle, keepForce: true);
            return;
        }
        var from = ChestPosition;
        var heroAt = hero.transform.position;
        var target = new Vector3(heroAt.X, heroAt.Y + EnemyAim.TargetHeight, 0f);
        int steps = EnemyAim.FlightSteps(from, target);

        if (Level <= 5 && hero.curHp < hero.hp)
        {
            // Early levels spare a hurt hero: the aim goes far over or well under.
            float r = Rng.Range(9.5f, 12.5f);
            if (Rng.Range(0, 2) == 0) target.Y += 1.5f * r;
            else target.Y -= 0.5f * r;
        }
        else if (isShot)
        {
            float v = Rng.Range(0f, 1f);
            if (v >= EnemyAim.NearMissChance(Level))
            {
                RandomShot(WildMinAngle, WildMaxAngle, keepForce: false);
                return;
            }
            float a = Rng.Range(4.25f, 6.5f);
            float b = Rng.Range(5f, 8f);
            switch (Rng.Range(0, 3))
            {
                case 0: target.X += a; break;
                case 1: target.Y += b; break;
                // Under the hero's feet: every near miss misses, so the accuracy roll alone decides a hit.
                default: target.Y -= b + 2f; break;
            }
        }

        float g = GameController.instance?.gravity ?? 0f;
        var velocity = EnemyAim.LaunchVelocity(from, target, steps, g, world.Time.fixedDeltaTime);
        (angleAutoFire, forceAutoFire) = EnemyAim.AngleAndForce(velocity, bow is { ratioPerForce: > 0f } b0 ? b0.ratioPerForce : 1f);
    }

    private void RandomShot(int minDegrees, int maxDegrees, bool keepForce)
    {
        float alpha = Rng.Range((float)minDegrees, maxDegrees);
        if (directionFire == DirectionFire.Left) alpha = EnemyAim.MirrorLeft(alpha);
        angleAutoFire = alpha * (MathF.PI / 180f);
        float force = Rng.Range(MinWildForce, MaxWildForce);
        forceAutoFire = keepForce ? force : MathF.Abs(force * MathF.Cos(angleAutoFire));
    }

    /// <summary>The point the arrows leave from and the aim is solved for.</summary>
    public Vector3 ChestPosition => chest?.position ?? transform.position;

    /// <summary>One frame of the draw: the aim swings to its angle, then the string is pulled to its force.</summary>
    public void Fire()
    {
        if (bow == null) return;
        bow.drawingBow = true;
        // A freeze plays its own pose; the draw picks the aim pose up again where it left off.
        if (skeletonAnimController is { IsAiming: false } anim) anim.OnAim();
        float dt = Time.smoothDeltaTime;
        float s = rdAngleFire - angleFire >= 0f ? 1f : -1f;
        angleFire += s * dt * accelAngle;
        if ((rdAngleFire - angleFire) * s <= 0f)
        {
            angleFire = rdAngleFire;
            forceFire = MathF.Min(forceFire + dt * accelForce, rdForceFire);
        }
        var aim = new Vector3(1f, MathF.Tan(angleFire * (MathF.PI / 180f)), 0f);
        bow.EnemyContinueDraw(aim);
        if (forceFire != rdForceFire || angleFire != rdAngleFire) return;

        isFire = true;
        bow.FireArrow(aim * forceFire, true);
        bow.drawingBow = false;
        StopCoroutine(reArm);
        reArm = StartCoroutine(ReArm());
    }

    private IEnumerator ReArm()
    {
        yield return ReArmWait;
        reArm = null;
        if (isDie) yield break;
        // A cancelled shot leaves its arrow on the string; it is shot next time, not doubled.
        if (bow != null && bow.currentArrow == null) bow.BeginBowDraw();
        isFire = false;
        isCountFire = false;
    }

    protected bool TutorialShown => world.Services.Get<ITutorialScreen>()?.isShown == true;

    // ---- Hits ----

    public override void GetHit(float damage, bool isHeadShot, ParticleEffect? effectBody, ParticleEffect? effectHead,
        Vector2 velocity, float angle)
    {
        var manager = Manager.instance;
        Color colour;
        if (isHeadShot)
        {
            if (manager != null) manager.countHeadshot++;
            AddToCounter(GamePlayVariable.headShot);
            Play(effectHead);
            SpawnHeadShot();
            damage *= 2f;
            colour = Color.yellow;
        }
        else
        {
            Play(effectBody);
            colour = Color.white;
        }
        curHp -= damage;
        SpawnDamageGotTxt(colour, damage);
        SetHealthBar(true);
        if (curHp > 0f)
        {
            SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.trungnguoi);
        }
        else
        {
            isDie = true;
            SoundAndAudioManager.SetAudioHuman(audioSource, isHeadShot ? SoundAndAudioManager.headshot : SoundAndAudioManager.dead);
            OnDie(velocity, isHeadShot);
            if (manager != null) manager.countKill++;
        }
        CaculateBonus(isHeadShot);
    }

    protected static void AddToCounter(string key) => PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);

    // ---- Burns ----

    public override void GetFireArrow(float timeDie)
    {
        base.GetFireArrow(timeDie);
        StartArrowEffect(Burn(timeDie), StopSmallFire);
    }

    private IEnumerator Burn(float timeDie)
    {
        // A creep smoulders a little; a boss loses the fire arrow's whole damage over two seconds.
        float perStep = typeStickMan == TypeStickMan.Boss ? timeDie / BurnSteps : CreepBurnPerStep;
        for (int i = 0; i < BurnSteps; i++)
        {
            yield return BurnStep;
            curHp -= perStep;
            if (curHp <= 0f) break;
            SetHealthBar(false);
        }
        StopSmallFire();
        if (curHp > 0f) yield break;
        Play(effectDeadFire);
        if (isDie) yield break;
        OnDie(Vector2.Zero, false);
        CaculateBonus(false);
    }

    // ---- Floating texts and coins ----

    /// <summary>
    /// A world point in the reference interface, measured from the camera's centre: where the
    /// enemy's texts start.
    /// </summary>
    private Vector3 TextBase()
    {
        var cam = Camera.main;
        if (cam == null) return Vector3.Zero;
        var c = cam.transform.position;
        var offset = cam.WorldToScreenPoint(transform.position) - cam.WorldToScreenPoint(new Vector3(c.X, c.Y, 0f));
        float scale = UIScreen.ReferencePerPixel(world);
        return new Vector3(offset.X * scale, offset.Y * scale, 0f);
    }

    public void SpawnHeadShot()
    {
        var pool = UIManager.instance?.poolUI;
        if (headshotTextTemplate == null || pool == null) return;
        var go = world.Pool.Spawn(headshotTextTemplate, pool);
        go.transform.localScale = Vector3.Zero;
        go.transform.localPosition = TextBase() + new Vector3(directionFire == DirectionFire.Right ? 100f : -100f, 20f, 0f);
        go.GetComponent<TweenUI>()?.OnStart(1);
    }

    public void SpawnDamageGotTxt(Color color, float dame)
    {
        var pool = UIManager.instance?.poolUI;
        if (damageTextTemplate == null || pool == null) return;
        var go = world.Pool.Spawn(damageTextTemplate, pool);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = TextBase() + new Vector3(0f, 100f, 0f);
        if ((go.GetComponent<UILabel>() ?? go.GetComponentInChildren<UILabel>()) is { } label)
        {
            label.color = color;
            label.text = "-" + (int)MathF.Round(dame * DamageTextScale, MidpointRounding.AwayFromZero);
        }
        int x = Rng.Range(30, 40);
        if (directionFire == DirectionFire.Right) x = -x;
        int y = Rng.Range(50, 60);
        if (go.GetComponent<FloatingTextBody>() is { } body)
        {
            // A pooled number still carries the last throw.
            body.velocity = Vector2.Zero;
            body.AddForce(new Vector2(0.5f * x, 0.75f * y));
        }
        go.GetComponent<TweenUI>()?.OnStartDamage();
    }

    /// <summary>Coins burst from the fallen enemy; each credits 2 gold when it reaches the counter.</summary>
    public void SpawnCoinEffect(int coinAdd)
    {
        var manager = Manager.instance;
        if (manager?.coinPrefab == null) return;
        var from = transform.childCount > 0 ? transform.GetChild(0).position : transform.position;
        for (int i = 0; i < coinAdd; i++)
        {
            var coin = world.Pool.Spawn(manager.coinPrefab, manager.poolTF, from, 0f);
            coin.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            int h = Rng.Range(30, 60);
            if (directionFire == DirectionFire.Left) h = -h;
            int l = Rng.Range(50, 70);
            coin.GetComponent<Rigidbody2D>()?.AddForce(2f * new Vector2(h, l));
            coin.GetComponent<CoinEffect>()?.OnStartInGame(2);
        }
    }

    protected static void RunScore(int amount) => UIManager.instance?.RunEffectScoreInGame(amount);
}
