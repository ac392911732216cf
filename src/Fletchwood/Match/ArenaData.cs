using System.Numerics;
using System.Text.RegularExpressions;
using Fletchwood.Core;
using Fletchwood.Platform.Core;

namespace Fletchwood.Match;

/// <summary>The arena's scene values, read from content/arena.json.</summary>
public sealed partial class ArenaData
{
    public const string File = "arena.json";

    /// <summary>Enemy spawn heights by slot, world y.</summary>
    public float[] posYSpawn = [];
    /// <summary>Per slot, the column it stands in: 0 next to the centre line, 1 out toward the edge.</summary>
    public int[] spawnColumn = [];
    /// <summary>How wide each column is, in spawn distance, from its end of the spawn range.</summary>
    public float spawnColumnWidth;
    /// <summary>Background tints, "#rrggbb".</summary>
    public string[] colorBg = [];
    public float minXSpawn;
    public float maxXSpawn;
    /// <summary>Where the hero's root may stand, world x and y ranges on the left-hand side.</summary>
    public float[] playerXSpawn = [];
    public float[] playerYSpawn = [];
    public float diffYFromCam;
    public float maxAngleFire;
    /// <summary>World height of the view on screens of <see cref="viewAspect"/> or wider.</summary>
    public float viewHeight;
    /// <summary>Width ÷ height below which the view keeps its width instead of its height.</summary>
    public float viewAspect;
    public float barrierSpeedMove;
    public float barrierMaxMoveDistance;
    public float barrierSpeedRotate;
    /// <summary>Arrow gravity in units per second squared; the aim prediction and the enemies' aim use it too.</summary>
    public float gravity;
    public Rain rain = new();
    public Climb climb = new();
    public CameraMotion camera = new();

    /// <summary>
    /// The physics solver's passes a step. Only the loose things (fallen fighters, dropped bows,
    /// helmets, kill coins) are solved by it; arrows sweep their own paths and fighters stand on
    /// fixed shapes, so the counts trade a little stiffness of a falling figure for speed.
    /// </summary>
    public sealed class Physics
    {
        public int velocityIterations = 8;
        public int positionIterations = 3;
    }

    public Physics physics = new();

    /// <summary>The hero's climb to a higher platform at the start of some levels.</summary>
    public sealed class Climb
    {
        /// <summary>After every this many won levels the next level opens with the climb.</summary>
        public int everyLevels;
        /// <summary>Seconds the hero stands on its old height before it leaps.</summary>
        public float delaySeconds;
    }

    /// <summary>How the camera glides up after a climb and how hits kick it.</summary>
    public sealed class CameraMotion
    {
        /// <summary>Seconds the glide up takes; play resumes 0.2 s after it.</summary>
        public float timeTween;
        /// <summary>Seconds the kicked camera takes, roughly, to settle back on each axis.</summary>
        public float smoothTimeX;
        public float smoothTimeY;
        public Kick headshot = new();
        public Kick explosion = new();
    }

    /// <summary>A kick of the camera: world units moved per frame, for so many frames.</summary>
    public sealed class Kick
    {
        public float power;
        public int frames;
    }

    /// <summary>The arrow rain's object: where it stands for a hero shooting right, and its launch points.</summary>
    public sealed class Rain
    {
        /// <summary>World x and y; a hero shooting left gets the mirror x.</summary>
        public float[] position = [];
        /// <summary>Offsets of the launch points from the rain's position.</summary>
        public float[][] launchPoints = [];
        /// <summary>Arrows loaded at each launch point.</summary>
        public int countArrow;
        /// <summary>Seconds the rain's button stays shut after a use.</summary>
        public float cooldownSeconds;
    }

    /// <summary>Loads and checks the file; a broken file stops the start with its name and the fault.</summary>
    public static ArenaData Load(GameContent content)
    {
        var data = content.Load<ArenaData>(File);
        var fault = data.FirstFault();
        if (fault != null) throw new InvalidDataException($"The arena data {content.PathOf(File)} is invalid: {fault}");
        return data;
    }

    private string? FirstFault()
    {
        // Four slots: the spawning code draws slots 0 to 3.
        if (posYSpawn.Length != 4) return $"posYSpawn needs 4 heights, not {posYSpawn.Length}.";
        if (colorBg.Length == 0) return "colorBg is empty.";
        foreach (var c in colorBg)
            if (!HexColour().IsMatch(c)) return $"colorBg \"{c}\" is not #rrggbb.";
        if (!(minXSpawn <= maxXSpawn)) return "minXSpawn is above maxXSpawn.";
        if (spawnColumn.Length != 4) return $"spawnColumn needs a column for each of the 4 slots, not {spawnColumn.Length}.";
        if (spawnColumn.Any(c => c is not (0 or 1))) return "spawnColumn holds a column other than 0 or 1.";
        if (!(spawnColumnWidth > 0 && spawnColumnWidth <= maxXSpawn - minXSpawn))
            return $"spawnColumnWidth {spawnColumnWidth} is not between 0 and the spawn range.";
        if ((RangeFault(playerXSpawn, nameof(playerXSpawn)) ?? RangeFault(playerYSpawn, nameof(playerYSpawn))) is { } range)
            return range;
        if (!(maxAngleFire > 0 && maxAngleFire < 90)) return $"maxAngleFire {maxAngleFire} is not between 0 and 90.";
        if (!(gravity > 0)) return "gravity is not positive.";
        if (!(viewHeight > 0)) return "viewHeight is not positive.";
        if (!(viewAspect > 0)) return "viewAspect is not positive.";
        if (!(barrierMaxMoveDistance > 0)) return "barrierMaxMoveDistance is not positive.";
        if (!(barrierSpeedMove >= 0 && barrierSpeedRotate >= 0)) return "a barrier speed is negative.";
        if (physics.velocityIterations is < 1 or > 50 || physics.positionIterations is < 1 or > 50)
            return $"physics iterations {physics.velocityIterations} and {physics.positionIterations} are not each between 1 and 50.";
        return RainFault() ?? ClimbFault();
    }

    private string? ClimbFault()
    {
        if (climb.everyLevels < 1) return $"climb.everyLevels {climb.everyLevels} is below 1.";
        if (!(climb.delaySeconds >= 0)) return "climb.delaySeconds is negative.";
        if (!(camera.timeTween > 0)) return "camera.timeTween is not positive.";
        if (!(camera.smoothTimeX > 0 && camera.smoothTimeY > 0)) return "a camera smooth time is not positive.";
        foreach (var (kick, name) in new[] { (camera.headshot, "headshot"), (camera.explosion, "explosion") })
            if (!(kick.power >= 0) || kick.frames < 0) return $"camera.{name} has a negative power or frame count.";
        return null;
    }

    private string? RainFault()
    {
        if (rain.position is not [var x, _]) return "rain.position needs two numbers, x and y.";
        if (!(x < 0)) return $"rain.position x {x} is not on the left, the side of a hero shooting right.";
        if (rain.launchPoints.Length == 0) return "rain.launchPoints is empty.";
        for (int i = 0; i < rain.launchPoints.Length; i++)
            if (rain.launchPoints[i] is not { Length: 2 }) return $"rain.launchPoints[{i}] needs two numbers, x and y.";
        if (rain.countArrow < 1) return $"rain.countArrow {rain.countArrow} is below 1.";
        if (!(rain.cooldownSeconds > 0)) return "rain.cooldownSeconds is not positive.";
        return null;
    }

    private static string? RangeFault(float[] range, string name) =>
        range.Length != 2 ? $"{name} needs two numbers, from and to." : !(range[0] <= range[1]) ? $"{name} runs backwards." : null;

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex HexColour();
}
