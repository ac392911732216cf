using System.Collections;
using Fletchwood.Platform.Core;

namespace Fletchwood.Core;

/// <summary>The splash scene: shows for one frame, then hands over to the loading scene.</summary>
public sealed class SplashUp : Component
{
    protected override void Start() => StartCoroutine(LoadNext());

    private IEnumerator LoadNext()
    {
        yield return new WaitForSeconds(0f);
        world.Scenes.LoadSceneAsync(GameBoot.LoadingScene);
    }
}
