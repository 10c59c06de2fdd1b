namespace Trevallo.Profile;

/// <summary>The chips one free bonus pays, as the back-end's title data sets it.</summary>
public interface IFreeBonusAmount
{
    double Chips { get; }
}
