using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Rules.Displays;

/// <summary>One row of a paytable: an arrow that points at the row the last hand hit, the combination's name and its odds.</summary>
public sealed class PaytableElement : Behaviour
{
    public const string OddsSuffix = " to 1";

    public Type betType;
    public CardCombination.Type combiType;
    public required Text arrow;
    public required Text combiName;
    public required Text pay;

    public enum Type
    {
        PairPlus = 0,
        Ante = 1,
        SixCardBonus = 2,
    }

    public bool IsHighlighted => arrow.SceneObject.ActiveSelf;

    /// <summary>The odds of <paramref name="combination"/> in the table of <paramref name="bet"/>.</summary>
    public static int Multiplier(Type bet, CardCombination.Type combination) => bet switch
    {
        Type.PairPlus => CardCombinationData.GetPairPlusMultiplier(combination),
        Type.Ante => CardCombinationData.GetAnteBonusMultiplier(combination),
        _ => CardCombinationData.GetSixCardBonusMultiplier(combination),
    };

    /// <summary>Shows or hides the arrow and colours the whole row.</summary>
    public void SetState(bool highlighted, Color color)
    {
        arrow.SceneObject.SetActive(highlighted);
        arrow.Color = color;
        combiName.Color = color;
        pay.Color = color;
    }

    protected override void Awake()
    {
        arrow.SceneObject.SetActive(false);
        combiName.Value = CardCombinationData.GetCombinationName(combiType).ToUpperInvariant();
        pay.Value = Multiplier(betType, combiType).ToString(CultureInfo.InvariantCulture) + OddsSuffix;
    }
}
