/*
 * Lays out the loading screen in two steps: camera and backdrop, then the canvas with logo, bar
 * and caption, and the manager that is handed the bar's fill. Build is an iterator, so nothing is
 * created until the caller enumerates it, and stopping at the first yield leaves no canvas or
 * manager.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Scenes;
using Fletchwood.Platform.UI;

namespace Fletchwood.Scenes;

/// <summary>Scene 1: the landscape, the title and the loading bar.</summary>
public static class LoadingSceneBuilder
{
    public static readonly Vector2 BarSize = new(900, 36);

    public static IEnumerable<float> Build(Scene scene, Theme theme)
    {
        SceneArt.MainCamera(Theme.C(theme.skyTop));
        var bg = new GameObject("BG");
        bg.AddComponent<BGController>().isLoadingScene = true;
        ArenaBackdrop.Create(bg.transform, theme);
        yield return 0.5f;

        var ui = new GameObject("Canvas");
        SceneArt.Logo(ui.transform, theme, new Vector2(0, 160), 0.9f);

        var back = new GameObject("LoadingBack", ui.transform).AddComponent<UIImage>();
        back.transform.localPosition = new Vector3(0, -280, 0);
        // Adds 8 units on each side, 916 by 52 around the 900 by 36 fill, so an even rim shows.
        back.size = BarSize + new Vector2(16, 16);
        back.roundness = 0.6f;
        back.color = Theme.C(theme.barBack).WithAlpha(0.85f);

        var fill = new GameObject("LoadingImg", ui.transform).AddComponent<UIImage>();
        fill.transform.localPosition = new Vector3(0, -280, 0);
        fill.size = BarSize;
        fill.roundness = 0.6f;
        fill.color = Theme.C(theme.barFill);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        // Both images share one centre, so the order keeps the fill drawn over its back.
        fill.sortingOrder = 1;

        var label = new GameObject("LoadingTxt", ui.transform).AddComponent<UILabel>();
        label.transform.localPosition = new Vector3(0, -210, 0);
        label.text = theme.loading;
        label.fontSize = 44;
        label.color = Theme.C(theme.ink);

        new GameObject("LoadingManager").AddComponent<LoadingManager>().loadingImg = fill;
        yield return 1f;
    }
}
