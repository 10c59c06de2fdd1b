using Trevallo.Engine.Settings;

namespace Trevallo.Table;

/// <summary>The chosen card back design: an index into the backs of <see cref="CardFaces"/>.</summary>
public static class CardBack
{
    public const string CardBackKey = "CardBack";

    public static int CurrentCardback
    {
        get => SettingsStore.Current.GetInt(CardBackKey, 0);
        set => SettingsStore.Current.SetInt(CardBackKey, value);
    }
}
