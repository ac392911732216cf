using Fletchwood.Platform.Core;
using Fletchwood.Progression;

namespace Fletchwood.UI;

/// <summary>The black list's two ways in: from the menu, and over the end screen once a window is cleared.</summary>
public sealed partial class UIManager
{
    public GameObject? blackListPanel;
    public GameObject? completeBlackListPanel;

    public BlackListUI? BlackList => blackListPanel?.GetComponent<BlackListUI>();

    public void PressedBlackListMainPanel()
    {
        if (BlackList is not { } list) return;
        mainPanel?.SetActive(false);
        blackListPanel!.SetActive(true);
        list.OnStartFromMainPanel();
    }

    public void OnCompleteBlackListPanel(bool isComplete)
    {
        _ = isComplete;
        if (BlackList is not { } list) return;
        blackListPanel!.SetActive(true);
        list.OnStartCompleteBlackList();
    }
}
