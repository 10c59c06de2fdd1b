using Trevallo.Profile;

namespace Trevallo.Cloud;

/// <summary>The free bonus's chips from the title data (1,000 until the back-end has said otherwise).</summary>
public sealed class TitleDataFreeBonusAmount : IFreeBonusAmount
{
    public double Chips => PlayFabTitleData.TwoHourBonus;
}
