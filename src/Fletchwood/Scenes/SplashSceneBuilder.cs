/*
 * Sets up the splash scene lazily: nothing exists until the caller enumerates Build, which makes
 * camera, logo and SplashUp before yielding its only value, 1.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Scenes;

namespace Fletchwood.Scenes;

/// <summary>Scene 0: the studio card over a dark backdrop.</summary>
public static class SplashSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene, Theme theme)
    {
        SceneArt.MainCamera(Theme.C(theme.splashBack));
        SceneArt.Logo(null, theme, Vector2.Zero, 1f);
        new GameObject("SplashUp").AddComponent<SplashUp>();
        yield return 1f;
    }
}
