using System.Collections;
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Match;

/// <summary>
/// The hero's climb: after every few won levels the next one opens with the hero leaping across the
/// arena and back up to a higher platform; the camera follows, and only then do the creeps come.
/// </summary>
public partial class Manager
{
    /// <summary>After every this many won levels the next level opens with the climb.</summary>
    public int climbEveryLevels = 5;
    public float climbDelaySeconds;
    /// <summary>The climb is under way: from the match's start until play resumes at the new height.</summary>
    public bool isClimbing;

    /// <summary>Whether level <paramref name="level"/> opens with the climb: the one after every n-th.</summary>
    public static bool IsClimbLevel(int level, int everyLevels) => everyLevels > 0 && level > 1 && (level - 1) % everyLevels == 0;

    public bool IsClimbLevel(int level) => IsClimbLevel(level, climbEveryLevels);

    private IEnumerator ClimbToNewPlatform(PlayerController hero)
    {
        // The hero stands a moment on its old height, holding its fire: there is nothing to shoot yet.
        isClimbing = true;
        // Held every frame: the hero's own start, a frame after its spawn, would arm it again. A pause
        // holds the wait, so the climb still comes once the match goes on.
        float waited = 0f;
        while (waited < climbDelaySeconds || isPause)
        {
            if (hero.isDestroyed || hero.isDie || Game.stateGame == Core.StateGame.EndGame)
            {
                isClimbing = false;
                yield break;
            }
            hero.canFire = false;
            if (!isPause) waited += Time.deltaTime;
            yield return null;
        }
        countPlayerJump = 0;
        // Across to the mirrored place first: each landing turns the figure round, so after the second
        // jump, which comes back up on the hero's own side, it faces the enemies again, the way its
        // aim (directionFire) has pointed all along.
        var p = hero.transform.position;
        hero.Jump(new Vector3(-p.X, p.Y, 0f));
    }

    /// <summary>
    /// The camera at the arena's centre, the scenery laid out from the ground and no climb under way,
    /// as every match starts and the menu shows the arena.
    /// </summary>
    private void ResetView()
    {
        isClimbing = false;
        countPlayerJump = 0;
        if (CameraFollower.instance is { } follower) follower.ResetCamera();
        else if (Camera.main is { } cam) cam.transform.position = new Vector3(0, 0, -10);
        BGController.instance?.ResetPieces();
    }
}
