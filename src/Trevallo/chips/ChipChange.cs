using Trevallo.Engine.Core;

namespace Trevallo.Chips;

/// <summary>
/// Change making: any amount as chips of the chip set, greedily, largest chip first. Whatever is
/// left below the smallest chip (fractions included) is dropped, so a pile may show slightly less.
/// </summary>
public static class ChipChange
{
    private static double[]? template;

    static ChipChange() => StaticState.Register(() => template = null);

    /// <summary>Chip value → count, holding only the values used at least once.</summary>
    public static Dictionary<double, double> MakeChange(double amount)
    {
        // The template: every value of the chip set, largest first, built on the first request.
        template ??= [.. ChipContainerObject.Load().chips.Select(c => c.betAmount).OrderByDescending(v => v)];
        var change = new Dictionary<double, double>();
        if (!(amount > 0))
            return change;
        foreach (var chip in template)
        {
            // At least one chip of this value fits.
            if (amount > amount % chip)
            {
                change[chip] = Math.Truncate(amount / chip);
                amount %= chip;
            }
        }
        return change;
    }

    /// <summary>The chip values, largest first, each repeated as often as its count.</summary>
    public static List<double> ConvertToList(Dictionary<double, double> change)
    {
        var list = new List<double>();
        foreach (var (value, count) in change.OrderByDescending(e => e.Key))
        {
            for (var i = 0; i < count; i++)
                list.Add(value);
        }
        return list;
    }
}
