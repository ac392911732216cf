using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.Services;

/// <summary>
/// On a watch-advertisement button: while no rewarded video is loaded it shows its loading mark
/// and cannot be pressed, so a press always has a video to show.
/// </summary>
public sealed class AdButton : Component
{
    public UIButton? Button;
    public GameObject? Load;
    public GameObject? Icon;

    // Also on enable, so a panel that opens does not show a pressable button for one frame.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool ready = AdsClient.Instance?.IsReady() == true;
        Load?.SetActive(!ready);
        Icon?.SetActive(ready);
        if (Button != null) Button.interactable = ready;
    }
}
