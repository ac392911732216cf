using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Progression;

/// <summary>
/// The two upgrade tracks of every skin: the bow (more arrow damage) and the outfit (more health),
/// each a count of upgrades bought, stored by skin index.
/// </summary>
public sealed class UpgradeManager : Component
{
    public const int MaxBowLevel = 7;
    public const int MaxOutfitLevel = 6;
    /// <summary>Each bow level adds this share of the skin's base damage.</summary>
    public const float DamagePerBowLevel = 0.3f;

    public static UpgradeManager? instance => SingletonSlot<UpgradeManager>.Current;

    public int[] bowLevel = [];
    public int[] outfitLevel = [];

    // Health bonus by quality (rows 1 to 5) and outfit level (columns 0 to 6).
    private static readonly int[,] HealthBonus =
    {
        { 2, 4, 6, 8, 12, 16, 20 },
        { 4, 8, 12, 16, 22, 28, 34 },
        { 6, 12, 18, 24, 32, 42, 54 },
        { 8, 16, 24, 34, 46, 60, 76 },
        { 10, 22, 36, 52, 70, 90, 112 },
    };

    // Gold cost of the next upgrade by the track's current level (rows 0 to 6) and quality (columns 1 to 5).
    private static readonly int[,] UpgradeCost =
    {
        { 1000, 2500, 5000, 10000, 20000 },
        { 2000, 5000, 10000, 20000, 40000 },
        { 4000, 10000, 20000, 40000, 80000 },
        { 6000, 15000, 30000, 60000, 120000 },
        { 8000, 25000, 50000, 100000, 200000 },
        { 10000, 35000, 80000, 160000, 320000 },
        { 12000, 50000, 120000, 240000, 480000 },
    };

    protected override void OnCreated() => SingletonSlot<UpgradeManager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<UpgradeManager>.Release(this);

    protected override void Start()
    {
        int skinCount = Catalogue.Length;
        outfitLevel = Load(GamePlayVariable.outfitLevel, skinCount, MaxOutfitLevel);
        bowLevel = Load(GamePlayVariable.bowLevel, skinCount, MaxBowLevel);
    }

    /// <summary>
    /// A store from before skins were added is shorter than the catalogue: it keeps its levels and
    /// is padded with zeros. Levels from a foreign store are held in range.
    /// </summary>
    private static int[] Load(string key, int skinCount, int maxLevel)
    {
        var stored = PlayerPrefs.GetIntArray(key);
        var levels = stored.Length < skinCount ? new int[skinCount] : new int[stored.Length];
        for (int i = 0; i < stored.Length; i++) levels[i] = Math.Clamp(stored[i], 0, maxLevel);
        if (stored.Length < skinCount) PlayerPrefs.SetIntArray(key, levels);
        return levels;
    }

    private static SkinController[] Catalogue => GameController.instance?.skins ?? [];

    public void UpgradeBow(int ID)
    {
        bowLevel[ID]++;
        PlayerPrefs.SetIntArray(GamePlayVariable.bowLevel, bowLevel);
    }

    public void UpgradeOutfit(int ID)
    {
        outfitLevel[ID]++;
        PlayerPrefs.SetIntArray(GamePlayVariable.outfitLevel, outfitLevel);
    }

    /// <summary>Health added to the base of 6 for skin <paramref name="id"/> at its outfit level.</summary>
    public int GetHealthUpgrade(int id) => GetHealthBonus(Catalogue[id].quality, outfitLevel[id]);

    /// <summary>Damage added to skin <paramref name="id"/>'s bow at its bow level.</summary>
    public float GetDamageUpgrade(int id) => Catalogue[id].damage * DamagePerBowLevel * bowLevel[id];

    /// <summary>The health bonus table; 0 outside it.</summary>
    public static int GetHealthBonus(int quality, int level) =>
        quality is >= 1 and <= 5 && level >= 0 && level <= MaxOutfitLevel ? HealthBonus[quality - 1, level] : 0;

    /// <summary>Gold for the next upgrade of a track at <paramref name="currentLevel"/>, used by both tracks; 0 outside the table.</summary>
    public static int GetUpgradeCost(int quality, int currentLevel) =>
        quality is >= 1 and <= 5 && currentLevel >= 0 && currentLevel <= 6 ? UpgradeCost[currentLevel, quality - 1] : 0;
}
