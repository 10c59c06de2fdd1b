using Trevallo.Engine.Resources;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// The chip set: a configuration asset whose list order is the rack order. Values are unique,
/// and there is no 50, 250, 10,000 or 50,000 chip, so change is made from these fifteen only.
/// </summary>
public sealed class ChipContainerObject
{
    /// <summary>The name the chip set is registered and loaded under.</summary>
    public const string ResourceName = "ChipContainerObject";

    private static readonly double[] values =
    [
        1, 5, 10, 25, 100, 500, 1_000, 5_000, 25_000, 100_000, 500_000,
        1_000_000, 5_000_000, 10_000_000, 20_000_000,
    ];

    public ChipContainerObject(IReadOnlyList<ChipDefinition> chips)
    {
        ArgumentNullException.ThrowIfNull(chips);
        if (chips.Select(c => c.betAmount).Distinct().Count() != chips.Count)
            throw new ArgumentException("Chip values must be unique: several maps are keyed by value.", nameof(chips));
        this.chips = chips;
    }

    /// <summary>The game's chip set, each chip's picture template named "Chip " and its value.</summary>
    public static ChipContainerObject Default { get; } =
        new(values.Select(v => new ChipDefinition(v, TemplateNameOf(v))).ToArray());

    public readonly IReadOnlyList<ChipDefinition> chips;

    /// <summary>The resource name of the picture template of the chip of <paramref name="value"/>.</summary>
    public static string TemplateNameOf(double value) => "Chip " + ValueText.Write(value);

    /// <summary>Registers the game's chip set under <see cref="ResourceName"/> (done at start-up).</summary>
    public static void Register() => Resources.Register(ResourceName, Default);

    /// <summary>
    /// The chip set registered under <see cref="ResourceName"/>. The game's own set is packed with
    /// the app, so when nothing is registered yet it is registered and used.
    /// </summary>
    public static ChipContainerObject Load()
    {
        if (Resources.Load<ChipContainerObject>(ResourceName) is { } registered)
            return registered;
        Register();
        return Default;
    }
}
