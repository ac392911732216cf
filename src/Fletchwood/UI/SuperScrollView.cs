using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>
/// The shop's carousel of skins: the card nearest the centre grows to full size and becomes the
/// skin on show. It scrolls by dragging (its <see cref="UICenterOnChild"/>), by the mouse wheel and
/// by the arrow keys, a card at a time.
/// </summary>
public sealed class SuperScrollView : Component
{
    /// <summary>One card per skin, in skin order.</summary>
    public CharacterUI[] characterUIs = [];
    public UICenterOnChild? centerOnChild;
    public ShopUIController? shopUIController;
    /// <summary>Within this distance of the centre (reference units) a card grows from <see cref="SideScale"/> to 1.</summary>
    public float scaleDistance = 230f;
    /// <summary>Within this distance of the centre a card becomes the one on show.</summary>
    public float pickDistance = 115f;
    public const float SideScale = 0.75f;

    public void OnStart()
    {
        var gc = GameController.instance;
        foreach (var item in characterUIs) MarkFrames(item, gc?.currentSkin ?? 0);
        if (shopUIController != null) shopUIController.curChar = null;
        StartCoroutine(CenterOnEquipped());
    }

    /// <summary>An owned card shows its own frame, with the mark when worn; any other card the locked frame.</summary>
    public static void MarkFrames(CharacterUI item, int currentSkin)
    {
        item.own?.SetActive(item.isUse);
        item.unOwn?.SetActive(!item.isUse);
        item.isPlaying?.SetActive(item.isUse && item.ID == currentSkin);
    }

    private IEnumerator CenterOnEquipped()
    {
        yield return WaitForEndOfFrame.Instance;
        int skin = GameController.instance?.currentSkin ?? 0;
        if (centerOnChild != null && skin >= 0 && skin < characterUIs.Length) centerOnChild.CenterOn(characterUIs[skin].transform, immediate: true);
        Pick();
    }

    protected override void Update()
    {
        ReadScrollInput();
        Pick();
    }

    /// <summary>Moves the row by <paramref name="cards"/> cards from the one on show, stopping at the ends.</summary>
    public void Step(int cards)
    {
        if (centerOnChild == null || characterUIs.Length == 0) return;
        int from = shopUIController?.curChar?.ID ?? 0;
        int to = Math.Clamp(from + cards, 0, characterUIs.Length - 1);
        if (to != from) centerOnChild.CenterOn(characterUIs[to].transform);
    }

    private void ReadScrollInput()
    {
        // A notice or a fade over the shop takes the keys and the wheel too.
        var ui = UIManager.instance;
        if (ui?.notiPanel is { activeInHierarchy: true } || ui?.transition is { activeInHierarchy: true }) return;
        var input = world.Input;
        // The wheel turned up (away) shows the skins to the right, as a page scrolls on.
        float wheel = input.mouseWheel;
        if (wheel > 0f) Step(1);
        else if (wheel < 0f) Step(-1);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)) Step(1);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)) Step(-1);
    }

    private void Pick()
    {
        if (centerOnChild == null) return;
        float centre = centerOnChild.transform.position.X;
        foreach (var item in characterUIs)
        {
            float d = MathF.Abs(item.transform.position.X - centre);
            float s = d >= scaleDistance ? SideScale : SideScale + (1f - SideScale) * (scaleDistance - d) / scaleDistance;
            item.transform.localScale = new Vector3(s, s, 1f);
            if (d < pickDistance && shopUIController is { } shop && shop.curChar != item) Show(shop, item);
        }
    }

    private static void Show(ShopUIController shop, CharacterUI item)
    {
        shop.curChar = item;
        shop.SetInfoCharacter(item);
        shop.skeletonUIController?.OnStart();
        var skins = GameController.instance?.skins;
        if (shop.nameSkinTxt != null && skins != null && item.ID < skins.Length) shop.nameSkinTxt.text = skins[item.ID].nameBoss[0];
    }
}
