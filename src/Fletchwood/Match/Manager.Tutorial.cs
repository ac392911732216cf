using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Rendering;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// The guided first match: the creeps of the headshot and item lessons, and the dotted guide of the
/// headshot lesson.
/// </summary>
public partial class Manager
{
    /// <summary>The tutorial's data; without it the scene plays ordinary matches only.</summary>
    public TutorialData? tutorialData;

    private readonly List<HintDot> guideDots = new();

    /// <summary>
    /// Whether this match is an ordinary one. A match at a level above the first (one started at a
    /// chosen level) is never the first match, whatever the store's mark says.
    /// </summary>
    public bool IsTutorialFinished(GameController gc) => tutorialData == null || gc.isPlayTutorial != 0 || gc.level > 1;

    /// <summary>
    /// Anything a player earns by playing: a level passed, a balance, a score, an item beyond the
    /// starting heal, a skin. Read when the scene starts: a store that shows any has played before,
    /// whatever its tutorial mark says (it may be unreadable), so the tutorial never takes the place
    /// of a returning player's match. Gold a new player collects in the menu before the first match
    /// does not cancel the tutorial of that session.
    /// </summary>
    public static bool HasProgress(GameController gc) =>
        gc.level > 1 || gc.gold > 0 || gc.diamond > 0 || gc.bestScore > 0 || gc.score > 0
        || gc.heal > 1 || gc.shield > 0 || gc.pierce > 0 || gc.buffArrow > 0 || gc.currentSkin != 0
        || gc.skinUnLock.Any(s => s != 0);

    /// <summary>Marks the tutorial finished, in memory and in the store.</summary>
    public static void MarkTutorialFinished(GameController gc)
    {
        gc.isPlayTutorial = 1;
        PlayerPrefs.SetInt(GamePlayVariable.isPlayTutorial, 1);
    }

    /// <summary>
    /// A campaign match begins: the tutorial resets its lessons, or an ordinary match clears what an
    /// interrupted tutorial left on the screen.
    /// </summary>
    private void BeginTutorialIfDue(GameController gc)
    {
        countEnemyTutorial = 0;
        isEnemyAutoFire = 0;
        isHeadShot = false;
        isSpawnHintTutorial = false;
        RemoveGuide();
        bool tutorial = !IsTutorialFinished(gc);
        UIManager.instance?.ShowTutorialForMatch(tutorial);
    }

    /// <summary>The next lesson's creep: the headshot target at the template's place, or the item lesson's sure shooter.</summary>
    public void SpawnEnemyTutorial(bool isSpawnTutorialItem)
    {
        var root = Template(creepPrefab, "creep").Instantiate(characterTF);
        var creep = FighterOf<CreepController>(root);
        if (isSpawnTutorialItem)
        {
            float d = Rng.Range(minXSpawn, maxXSpawn);
            root.transform.position = new Vector3(width - d, posYSpawn[2] + CameraY, 0);
        }
        SetUpFirstCreep(root, creep);
        if (isSpawnTutorialItem)
        {
            UIManager.instance?.OnStartTutorialItem();
            isEnemyAutoFire = 1;
        }
        else SpawnHintFireTutorial();
    }

    /// <summary>Shows the headshot lesson's 30 guide dots, white.</summary>
    public void SpawnHintFireTutorial()
    {
        isSpawnHintTutorial = true;
        if (tutorialData == null || hintFire == null) return;
        if (hintParentTutorial == null || hintParentTutorial.gameObject.isDestroyed)
            hintParentTutorial = new GameObject("HintParentTutorial").transform;
        RemoveGuide();
        float s = tutorialData.guideScale;
        foreach (var point in tutorialData.GuidePoints)
        {
            var dot = world.Pool.Spawn(hintFire, hintParentTutorial, point, 0f);
            if (dot.transform.childCount == 0) continue;
            var face = dot.transform.GetChild(0);
            face.localScale = new Vector3(s, s, 1f);
            if (face.gameObject.GetComponent<HintDot>() is { } sprite)
            {
                guideDots.Add(sprite);
                sprite.color = Color.FromHex(tutorialData.guideWhite);
            }
        }
    }

    /// <summary>The draw is on the prepared headshot: the guide turns green.</summary>
    public void ActiveHintTutorial() => ColourGuide(true);

    public void DeactiveHintTutorial() => ColourGuide(false);

    private void ColourGuide(bool onTarget)
    {
        isHeadShot = onTarget;
        if (tutorialData == null) return;
        var colour = Color.FromHex(onTarget ? tutorialData.guideGreen : tutorialData.guideWhite);
        foreach (var dot in guideDots)
            if (!dot.isDestroyed) dot.color = colour;
    }

    /// <summary>The headshot lesson is over: the guide goes with its parent.</summary>
    public void RecycleHintTutorial()
    {
        isSpawnHintTutorial = false;
        isHeadShot = false;
        guideDots.Clear();
        if (hintParentTutorial != null && !hintParentTutorial.gameObject.isDestroyed) GameObject.Destroy(hintParentTutorial.gameObject);
        hintParentTutorial = null;
    }

    // The dots go back to the pool; the parent stays for the next guide.
    private void RemoveGuide()
    {
        guideDots.Clear();
        if (hintParentTutorial == null || hintParentTutorial.gameObject.isDestroyed) return;
        for (int i = hintParentTutorial.childCount - 1; i >= 0; i--) world.Pool.Recycle(hintParentTutorial.GetChild(i).gameObject);
    }

    /// <summary>A tutorial creep is removed: after the second, the panel and the guide go; otherwise the headshot lesson's title.</summary>
    public void OnTutorialCreepRemoved()
    {
        var ui = UIManager.instance;
        countEnemyTutorial++;
        if (countEnemyTutorial >= 2)
        {
            ui?.tutorial?.SetActive(false);
            RecycleHintTutorial();
        }
        else ui?.SetTitleTutorial(UIManager.HeadshotHimKey);
    }

    /// <summary>Between a tutorial creep's removal and the next lesson's creep.</summary>
    public float TutorialLessonPause => tutorialData?.lessonPause ?? 1f;
}
