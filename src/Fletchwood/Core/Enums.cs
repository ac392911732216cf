namespace Fletchwood.Core;

// Values are stored and compared as integers, so the numbers are part of the save format.

public enum StateGame
{
    StartGame = 0,
    RunningGame = 1,
    PauseGame = 2,
    EndGame = 3,
}

public enum ModeGame
{
    Single = 0,
    TwoPlayer = 1,
}

/// <summary>The way a fighter shoots: one standing on the left side shoots <see cref="Right"/>.</summary>
public enum DirectionFire
{
    Left = 0,
    Right = 1,
}

public enum TypeStickMan
{
    Player = 0,
    Creep = 1,
    Boss = 2,
}

public enum TypeBodyPart
{
    Head = 0,
    Body = 1,
}

/// <summary>The value kept under "Language".</summary>
public enum TypeLanguage
{
    English = 0,
    Russian = 1,
    German = 2,
}

public enum StateGift
{
    Idle = 0,
    Open = 1,
}

/// <summary>Every skeleton's animations; a value's position indexes the skeleton's animation list.</summary>
public enum StateAnimation
{
    attack,
    attack_idle,
    cold_embrace,
    dance,
    dance2,
    dance3,
    die,
    end_attack,
    end_jump,
    end_jump2,
    get_hit,
    health_upgrade,
    idle,
    idle2,
    jump,
    jump2,
    jump_idle,
    jump_idle2,
    lose,
    power_upgrade,
    skins,
    start_jump,
    start_jump2,
    win,
}

public static class StateAnimationNames
{
    // Cached once: fighters ask for names every few frames and Enum.ToString allocates.
    private static readonly string[] Names = Enum.GetNames<StateAnimation>();

    /// <summary>The skeleton's name for the animation, e.g. "attack_idle".</summary>
    public static string ToAnimationName(this StateAnimation animation) => Names[(int)animation];
}
