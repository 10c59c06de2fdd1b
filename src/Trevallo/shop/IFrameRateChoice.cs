namespace Trevallo.Shop;

/// <summary>The frame rate a developer chose in the debug menu; the shop keeps 60 after it closes only when that is 60.</summary>
public interface IFrameRateChoice
{
    int ChosenFrameRate { get; }
}
