namespace Trevallo.Chips;

/// <summary>One chip of the chip set.</summary>
public sealed class ChipDefinition
{
    public ChipDefinition(double betAmount, string template)
    {
        this.betAmount = betAmount;
        this.template = template;
    }

    /// <summary>The chip's value in chips of the balance.</summary>
    public readonly double betAmount;

    /// <summary>The resource name of the chip's picture template, which the table instantiates.</summary>
    public readonly string template;
}
