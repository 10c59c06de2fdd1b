namespace Trevallo.Art;

/// <summary>How one chip value looks: its printed label and its colours.</summary>
internal sealed record ChipStyle(double Value, string Label, Rgba Body, Rgba Stripe, Rgba Text)
{
    /// <summary>The fifteen chips of the set, smallest first, in casino colours that tell them apart.</summary>
    public static readonly IReadOnlyList<ChipStyle> All =
    [
        new(1, "1", Rgba.Hex("#EDEDED"), Rgba.Hex("#1E5BB8"), Rgba.Hex("#1E5BB8")),
        new(5, "5", Rgba.Hex("#C62828"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#B21F1F")),
        new(10, "10", Rgba.Hex("#1E4FB0"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#1B46A0")),
        new(25, "25", Rgba.Hex("#2E8B3A"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#237A2F")),
        new(100, "100", Rgba.Hex("#202020"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#1A1A1A")),
        new(500, "500", Rgba.Hex("#6A2C91"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#5E2482")),
        new(1_000, "1K", Rgba.Hex("#F2B01E"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#8A5A00")),
        new(5_000, "5K", Rgba.Hex("#E0559A"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#B02E6E")),
        new(25_000, "25K", Rgba.Hex("#149C9C"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#0B7373")),
        new(100_000, "100K", Rgba.Hex("#7B3F1E"), Rgba.Hex("#F2C14E"), Rgba.Hex("#6A3418")),
        new(500_000, "500K", Rgba.Hex("#F36C21"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#B84A0E")),
        new(1_000_000, "1M", Rgba.Hex("#D4AF37"), Rgba.Hex("#7A1F1F"), Rgba.Hex("#7A1F1F")),
        new(5_000_000, "5M", Rgba.Hex("#A3ADB7"), Rgba.Hex("#1E3A6E"), Rgba.Hex("#1E3A6E")),
        new(10_000_000, "10M", Rgba.Hex("#0E2A5C"), Rgba.Hex("#F2C14E"), Rgba.Hex("#0E2A5C")),
        new(20_000_000, "20M", Rgba.Hex("#7A0F1F"), Rgba.Hex("#F2C14E"), Rgba.Hex("#7A0F1F")),
    ];
}
