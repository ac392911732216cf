using System.Numerics;

namespace Fletchwood.Benchmarks;

/// <summary>
/// The duel both combat benchmarks step: where the four archers stand and how each arrow is
/// launched. Plain numbers only, so the raw Aether twin can share them without the game's code.
/// </summary>
public static class CombatScene
{
    public const float Step = 0.02f;
    public const int Arrows = 60;

    public static readonly (int index, Vector2 at, int team)[] Spots =
    [
        (0, new Vector2(-16, -5), 0), (1, new Vector2(-14, -2), 0), (2, new Vector2(15, -5), 1), (3, new Vector2(17, -2), 1),
    ];

    // Arrows fly high over the fighters' heads so none sticks during the run.
    public static Vector2 ArrowStart(int i) => new(-18f + (i % 12) * 3f, 9f + (i / 12) * 0.5f);

    public static Vector2 ArrowVelocity(int i) => new(i % 2 == 0 ? 20f : -20f, 40f);
}
