namespace Trevallo.Profile;

/// <summary>Why chips were credited; every reason but <see cref="None"/> is reported to analytics.</summary>
public enum ChipsEarnedType
{
    None = 0,

    /// <summary>The starting balance of a new game: it replaces the balance.</summary>
    Install = 1,
    FacebookLogin = 2,
    WatchedAd = 3,
    Purchase = 4,
    HourlyFreeBonus = 5,
    Gameplay = 6,
    LevelUp = 7,
}
