/*
 * Holds the template values for bows, arrows, helmets and fighters, and the loaders that read them
 * from content JSON. BowFile.Load and FighterFile.Load each deserialize, check the result and
 * throw InvalidDataException on the first broken rule, so FighterFactory can index and use the
 * values without checking again. The other classes are plain data whose field initialisers give
 * the starting values before loading fills them.
 */
using Fletchwood.Core;

namespace Fletchwood.Fighters;

/// <summary>One bow template of content/bows.json.</summary>
public sealed class BowData
{
    public string arrow = "";
    public float ratioPerForce;
    public float maxForce;
    public float diffYToTrippleArrow;
    public float diffAngleToTrippleArrow;
    public bool isTrippleArrowTogether;
    public bool isDoubleArrowTogether;
    public bool isTrippleArrowDiscrete;
    public bool isDoubleArrowDiscrete;
    public bool isFireArrow;
    public bool isIceArrow;
    public bool isBombArrow;
    public bool isBindArrow;
    public bool isStunArrow;
    public float timeFire;
    public float timeFreeze;
    public string wood = "#8a5a2b";
    public string grip = "#3b2a1a";
    /// <summary>The bow's shape: half its height, the limbs' bow at rest, the tips' forward curl and the limbs' thickness (1 is ordinary).</summary>
    public float reach = 1.05f;
    public float bend = 0.28f;
    public float curl;
    public float thickness = 1f;
}

/// <summary>How an arrow template looks.</summary>
public sealed class ArrowData
{
    public string shaft = "#a77b4f";
    public string head = "#8c949c";
    public string fletching = "#f2f2f2";
    public bool barbed;
}

public sealed class BowFile
{
    public const string File = "bows.json";
    public const string EnemyBow = "bowEnemy";

    public Dictionary<string, BowData> bows = new();
    public Dictionary<string, ArrowData> arrows = new();

    public static BowFile Load(GameContent content)
    {
        var file = content.Load<BowFile>(File);
        var fault = file.FirstFault();
        if (fault != null) throw new InvalidDataException($"The bow data {content.PathOf(File)} is invalid: {fault}");
        return file;
    }

    /// <summary>
    /// Returns null when the data holds together, or the text of the first broken rule, which Load
    /// puts into its exception; later faults show only once the earlier ones are mended.
    /// </summary>
    private string? FirstFault()
    {
        // FighterFactory.bowEnemy indexes by this key. The check also means there is at least one
        // bow, without which the Max in MaxLaunchSpeed would throw.
        if (!bows.ContainsKey(EnemyBow)) return $"there is no \"{EnemyBow}\".";
        foreach (var (name, b) in bows)
        {
            // Written as !(x > 0) rather than x <= 0 so that NaN is rejected too.
            if (!(b.ratioPerForce > 0) || !(b.maxForce > 0)) return $"{name}: ratioPerForce and maxForce must be positive.";
            // A bow's recipe looks its arrow up by this name, so a misspelt name stops the load
            // here instead of failing when the bow is built.
            if (!arrows.ContainsKey(b.arrow)) return $"{name}: arrow \"{b.arrow}\" is not in \"arrows\".";
            // Zero passes; only negative times are refused.
            if (b.timeFire < 0 || b.timeFreeze < 0) return $"{name}: a time is negative.";
        }
        return null;
    }

    /// <summary>The fastest launch any bow can give, in world units per second.</summary>
    public float MaxLaunchSpeed => bows.Values.Max(b => b.ratioPerForce * b.maxForce);
}

public sealed class HelmetData
{
    public int countBlockArrow;
    public float diff;
    public string metal = "#8f9ba6";
    public string trim = "#4b5560";
    public bool plume;
    public bool horns;
}

public sealed class ArrowSettings
{
    public float timeReset = 3f;
}

/// <summary>The fighters' template values, content/fighters.json.</summary>
public sealed class FighterFile
{
    public const string File = "fighters.json";

    public float speed;
    public float maxMoveDistance;
    public float healthBarDiff;
    public int playerID;
    public int enemyID;
    public Dictionary<string, HelmetData> helmets = new();
    public ArrowSettings arrow = new();

    public static FighterFile Load(GameContent content)
    {
        var file = content.Load<FighterFile>(File);
        // Team 0 is the arrow rain's: a template on it would be immune to the rain.
        if (file.playerID == 0 || file.enemyID == 0 || file.playerID == file.enemyID)
            throw new InvalidDataException($"The fighter data {content.PathOf(File)} is invalid: playerID and enemyID must differ and not be 0.");
        return file;
    }
}
