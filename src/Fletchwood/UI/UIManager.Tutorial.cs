using System.Collections;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The tutorial's panels: the demonstration with its hand, the lesson titles and the item lesson's overlay.</summary>
public sealed partial class UIManager
{
    public const string WatchKey = "tutorialWatch";
    public const string KillHimKey = "tutorialKillHim";
    public const string HeadshotHimKey = "tutorialHeadshotHim";
    public const string ItemHitKey = "tutorialItemHit";
    public const string ItemHealKey = "tutorialItemHeal";

    /// <summary>The tutorial panel; creeps hold their fire while it shows.</summary>
    public GameObject? tutorial;
    public GameObject? contentTutorial;
    public GameObject? bgTutorial;
    public UILabel? titleTutorial;
    /// <summary>The demonstration's hand; where it points is where the demonstration's drag is.</summary>
    public Transform? clicked;
    /// <summary>Moves the hand and calls the demonstration's aim and release.</summary>
    public ClipAnimator? tutorialAnimator;
    public const string TutorialDemoClip = "TutorialDemo";

    /// <summary>The item lesson: the overlay and its two steps, each typing its text.</summary>
    public GameObject? tutorialItem;
    public GameObject? tutorialItem1;
    public GameObject? tutorialItem2;
    public TweenText? tutorialItemText1;
    public TweenText? tutorialItemText2;
    /// <summary>The hand of the second step, put on the heal button.</summary>
    public Transform? tutorialItemPointer;
    public float tutorialItemStepSeconds = 3f;
    public float typewriterLettersPerSecond = 28f;

    private Coroutine? tutorialItemRoutine;


    /// <summary>The tutorial title in the current language; it follows a later change of language.</summary>
    public void SetTitleTutorial(string key)
    {
        if (titleTutorial == null) return;
        titleTutorial.text = Word(key);
        var marker = titleTutorial.gameObject.GetComponent<LabelKey>() ?? titleTutorial.gameObject.AddComponent<LabelKey>();
        marker.key = key;
        marker.shown = titleTutorial.text;
    }

    /// <summary>A campaign match starts: the tutorial's demonstration plays, or every tutorial panel is put away.</summary>
    public void ShowTutorialForMatch(bool isTutorial)
    {
        tutorialItem?.SetActive(false);
        if (tutorialItemRoutine != null) StopCoroutine(tutorialItemRoutine);
        tutorialItemRoutine = null;
        tutorial?.SetActive(isTutorial);
        if (!isTutorial)
        {
            tutorialAnimator?.Stop();
            return;
        }
        contentTutorial?.SetActive(true);
        bgTutorial?.SetActive(true);
        SetTitleTutorial(WatchKey);
        if (tutorialAnimator != null && tutorialAnimator.HasClip(TutorialDemoClip)) tutorialAnimator.Play(TutorialDemoClip);
    }

    /// <summary>The player's first release: the demonstration gives way to the first lesson.</summary>
    public void StopTutorialDemo()
    {
        contentTutorial?.SetActive(false);
        bgTutorial?.SetActive(false);
        SetTitleTutorial(KillHimKey);
        tutorialAnimator?.Stop();
    }

    public bool IsTutorialDemoRunning => tutorial is { activeInHierarchy: true } && contentTutorial is { activeSelf: true };

    public bool IsTutorialItemShown => tutorialItem is { activeInHierarchy: true };

    public void OnStartTutorialItem()
    {
        if (tutorialItem == null) return;
        Type(tutorialItemText1, ItemHitKey);
        Type(tutorialItemText2, ItemHealKey);
        tutorialItem2?.SetActive(false);
        tutorialItem1?.SetActive(true);
        tutorialItem.SetActive(true);
    }

    /// <summary>The lesson's creep has hit the hero: a moment later the overlay points at the heal button.</summary>
    public void OnRunningTutorialItem()
    {
        if (tutorialItemRoutine != null || !IsTutorialItemShown) return;
        tutorialItemRoutine = StartCoroutine(NextTutorialItemStep());
    }

    private IEnumerator NextTutorialItemStep()
    {
        yield return new WaitForSeconds(tutorialItemStepSeconds);
        tutorialItemRoutine = null;
        if (!IsTutorialItemShown) yield break;
        tutorialItem1?.SetActive(false);
        if (tutorialItemPointer != null && healCollider != null)
        {
            var at = healCollider.transform.position;
            // Its fingertip on the button's middle, the hand beside the item's count.
            tutorialItemPointer.position = new System.Numerics.Vector3(at.X + 10f, at.Y + 5f, 0f);
        }
        tutorialItem2?.SetActive(true);
    }

    public void OnEndTutorialItem()
    {
        if (tutorialItemRoutine != null) StopCoroutine(tutorialItemRoutine);
        tutorialItemRoutine = null;
        tutorialItem?.SetActive(false);
    }

    // Each step types its text when it first shows, in the language of that moment.
    private void Type(TweenText? typewriter, string key)
    {
        if (typewriter == null) return;
        typewriter.target = Word(key);
        typewriter.duration = typewriter.target.Length / MathF.Max(1f, typewriterLettersPerSecond);
    }

    /// <summary>At scene start the tutorial panel shows only while the tutorial is still to come.</summary>
    public void PrepareTutorialPanel()
    {
        var gc = GameController.instance;
        var manager = Manager.instance;
        if (gc == null) return;
        if (gc.isPlayTutorial == 0 && Manager.HasProgress(gc)) Manager.MarkTutorialFinished(gc);
        bool due = manager != null && !manager.IsTutorialFinished(gc);
        tutorial?.SetActive(due);
        tutorialItem?.SetActive(false);
    }
}
