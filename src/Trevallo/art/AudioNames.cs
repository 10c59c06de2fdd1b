namespace Trevallo.Art;

/// <summary>The names the audio toolkit plays sounds by; each constant's value is its own name.</summary>
public static class AudioNames
{
    /// <summary>Every button and toggle press.</summary>
    public const string SND_BUTTON1 = "SND_BUTTON1";

    /// <summary>The background music loop.</summary>
    public const string SND_GAME_LOOP = "SND_GAME_LOOP";

    /// <summary>Chips credited (purchase, bonus, reward).</summary>
    public const string SND_ADD_COINS = "SND_ADD_COINS";

    /// <summary>Not enough chips.</summary>
    public const string SND_NO_COINS = "SND_NO_COINS";

    /// <summary>A card slides to its place.</summary>
    public const string SND_CARD_SLIDE = "SND_CARD_SLIDE";

    /// <summary>A card turns over.</summary>
    public const string SND_CARD_FLIP = "SND_CARD_FLIP";

    /// <summary>Several chips put down.</summary>
    public const string SND_CHIP_PUT_MULTI = "SND_CHIP_PUT_MULTI";

    /// <summary>One chip put down.</summary>
    public const string SND_CHIP_PUT_SINGLE = "SND_CHIP_PUT_SINGLE";

    /// <summary>Chips taken from the table.</summary>
    public const string SND_CHIP_TAKE_MULTI = "SND_CHIP_TAKE_MULTI";

    /// <summary>Hand won.</summary>
    public const string SND_GAME_UI_WIN = "SND_GAME_UI_WIN";

    /// <summary>Hand lost.</summary>
    public const string SND_GAME_UI_LOSE = "SND_GAME_UI_LOSE";

    /// <summary>Big win.</summary>
    public const string SND_BIG_WIN = "SND_BIG_WIN";

    /// <summary>Pair Plus or Ante bonus win.</summary>
    public const string SND_PAIRPLUS_ANTE_BONUS = "SND_PAIRPLUS_ANTE_BONUS";

    /// <summary>Level reached.</summary>
    public const string SND_LEVEL_UP = "SND_LEVEL_UP";
}
