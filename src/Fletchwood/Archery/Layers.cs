namespace Fletchwood.Archery;

/// <summary>Collider tags that the hit rules tell things apart by.</summary>
public static class Tags
{
    public const string StickMan = "StickMan";
    public const string Helmet = "Helmet";
    public const string Shield = "Shield";
    public const string Ground = "Ground";
    public const string Arrow = "Arrow";
    public const string HintFire = "HintFire";
    /// <summary>The one hit area whose object name makes a hit a headshot.</summary>
    public const string Head = "Head";
}

/// <summary>Physics layer numbers and the masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int StickMan = 9;
    public const int Arrow = 10;
    public const int Helmet = 11;
    /// <summary>The invisible walls at the edges of the view.</summary>
    public const int Edge = 12;
    public const int Shield = 13;
    /// <summary>The falling limbs of a dead fighter, a dropped bow, loose helmets: they land on ground and walls only.</summary>
    public const int Debris = 14;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>What an arrow in flight can strike.</summary>
    public static readonly int ArrowHits = Mask(Ground, StickMan, Arrow, Helmet, Shield);

    /// <summary>
    /// What an explosion looks for: hit areas and shields only. Ground and arrows are left out so
    /// that an arrow exploding in the ground beside a fighter finds the fighter, not the ground.
    /// </summary>
    public static readonly int PlayerAndShield = Mask(StickMan, Shield);
}

/// <summary>Sorting layers of the world's renderers, back to front.</summary>
public static class SortingLayers
{
    public const int Background = -10;
    public const int Default = 0;
    /// <summary>Stuck arrows sit here at order −1, just behind the figure they struck.</summary>
    public const int SkeletonAnimUI = 5;
    public const int BowAndArrow = 6;
    public const int Effects = 8;
}
