using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Scenes;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;

namespace Fletchwood.Scenes;

/// <summary>
/// Scene 2 holds the whole game. The game state is built first, so it has loaded the player's
/// progress before any other part of the scene starts and reads it.
/// </summary>
public static class GameSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene, GameContent content, Theme theme)
    {
        var state = new GameObject("GameController");
        var gc = state.AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        yield return 0.25f;

        SceneArt.MainCamera(Theme.C(theme.skyTop));
        var bg = new GameObject("BG");
        var bgc = bg.AddComponent<BGController>();
        var follow = new GameObject("BGFollowCam", bg.transform);
        SceneArt.Landscape(follow.transform, theme);
        bgc.bgFollowCam = follow;
        yield return 0.6f;

        var ui = new GameObject("Canvas");
        SceneArt.Logo(ui.transform, theme, new Vector2(0, 250), 1f);
        var hint = new GameObject("Welcome", ui.transform).AddComponent<UILabel>();
        hint.transform.localPosition = new Vector3(0, -300, 0);
        hint.text = theme.title;
        hint.fontSize = 48;
        hint.color = Theme.C(theme.ink);
        yield return 1f;
    }
}
