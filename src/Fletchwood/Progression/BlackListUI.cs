using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Progression;

/// <summary>
/// The black-list screen on <c>blackListPanel</c>: the current window's bosses, one row per level,
/// with those already beaten marked. From the menu it is a look ahead, locked; once a window's last
/// level is won it opens in completion mode and its claim control leads to the reward panel.
/// </summary>
public sealed class BlackListUI : Component
{
    public const int Rows = 5;
    /// <summary>Where a row's sliding part waits before it slides in, and the pacing of the slide.</summary>
    public static readonly Vector3 SlideFrom = new(1000, 0, 0);
    public const float SlideSeconds = 0.1f, RowWait = 0.15f, CompleteWait = 0.1f;

    public static BlackListUI? instance => SingletonSlot<BlackListUI>.Current;

    public GameObject? backBtn;
    public GameObject? claimObj;
    public GameObject? lockObj;
    public UILabel? indexBlackList;
    public Transform? content;
    public BlackListChildren[] rows = [];
    /// <summary>The current language's word for a list, before its number.</summary>
    public string listNo = "List";
    public float portraitSize = 120f;
    /// <summary>The reward panel that the claim control opens.</summary>
    public RewardBlackList? reward;

    private readonly WaitForSeconds rowWait = new(RowWait);
    private readonly WaitForSeconds completeWait = new(CompleteWait);
    private Coroutine? slideRoutine;

    protected override void OnCreated() => SingletonSlot<BlackListUI>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<BlackListUI>.Release(this);

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The black list needs the game state.");

    public void OnStartFromMainPanel()
    {
        backBtn?.SetActive(true);
        lockObj?.SetActive(true);
        claimObj?.SetActive(false);
        SetIndexListBlackList();
        SetRows();
        Restart(SlideInFromMenu());
    }

    public void OnStartCompleteBlackList()
    {
        backBtn?.SetActive(false);
        lockObj?.SetActive(false);
        claimObj?.SetActive(false);
        SetIndexListBlackList();
        SetRows();
        Restart(SlideInOnCompletion());
    }

    public void SetIndexListBlackList()
    {
        if (indexBlackList != null) indexBlackList.text = listNo + " " + Game.indexBlackList;
    }

    /// <summary>The window's bosses, portrait and name, marked defeated below the current level; spare rows hidden.</summary>
    public void SetRows()
    {
        var gc = Game;
        int n = Math.Min(gc.blackLists.Count, rows.Length);
        for (int i = 0; i < n; i++)
        {
            var row = rows[i];
            if (row.Slide is { } slide) slide.localPosition = SlideFrom;
            var skin = gc.skins[gc.blackLists[i]];
            if (row.iconParent is { } holder)
            {
                foreach (var old in holder.Children.ToList()) GameObject.Destroy(old.gameObject);
                int order = row.nameBlackList?.sortingOrder ?? 0;
                BossPortrait.Create(holder, skin, gc.bossIndex, portraitSize, row.nameBlackList?.sortingLayer ?? 0, order);
            }
            bool defeated = i < gc.level - gc.startLv;
            row.defeat?.SetActive(defeated);
            row.unDefeat?.SetActive(!defeated);
            if (row.nameBlackList != null)
                row.nameBlackList.text = gc.bossIndex < skin.nameBoss.Length ? skin.nameBoss[gc.bossIndex] : skin.nameBoss.FirstOrDefault() ?? "";
            row.gameObject.SetActive(true);
        }
        // Rows stand top down at fixed places, so a short window simply ends higher.
        for (int i = n; i < rows.Length; i++) rows[i].gameObject.SetActive(false);
    }

    private void Restart(IEnumerator routine)
    {
        StopCoroutine(slideRoutine);
        slideRoutine = StartCoroutine(routine);
    }

    private IEnumerator SlideInFromMenu()
    {
        foreach (var row in rows)
        {
            yield return rowWait;
            Slide(row);
        }
        slideRoutine = null;
    }

    private IEnumerator SlideInOnCompletion()
    {
        yield return completeWait;
        foreach (var row in rows)
        {
            Slide(row);
            yield return rowWait;
        }
        claimObj?.SetActive(true);
        slideRoutine = null;
    }

    private static void Slide(BlackListChildren row)
    {
        if (row.Slide is not { } slide) return;
        var tween = slide.gameObject.GetComponent<TweenPosition>() ?? slide.gameObject.AddComponent<TweenPosition>();
        tween.from = SlideFrom;
        tween.to = Vector3.Zero;
        tween.duration = SlideSeconds;
        tween.Play();
    }

    public void PressedBackBtn()
    {
        gameObject.SetActive(false);
        var ui = UIManager.instance;
        ui?.mainPanel?.SetActive(true);
        ui?.OnHome();
    }

    public void PressedClaimBtn()
    {
        gameObject.SetActive(false);
        if (reward == null) return;
        reward.gameObject.SetActive(true);
        reward.OnCompleteBlackListPanel(false);
    }
}
