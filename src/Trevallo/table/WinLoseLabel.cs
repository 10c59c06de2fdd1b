using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>WINNER, TIE or NOT QUALIFIED beside the player's or the dealer's hand after the settlement.</summary>
public sealed class WinLoseLabel : FadingLabel
{
    public const string WinnerText = "WINNER";
    public const string TieText = "TIE";
    public const string NotQualifiedText = "NOT QUALIFIED";

    public Type type;
    public string winColor = "#1CFD37";
    public string loseColor = "#FC3B1B";
    public string pushColor = "#26C2F6";

    public enum Type
    {
        Player = 0,
        Dealer = 1,
    }

    protected override void Awake()
    {
        base.Awake();
        Listen(BetHandler.OnWinLose, Settled);
    }

    /// <summary>The word and colour this label shows for an outcome, or null when it stays empty.</summary>
    public (string Word, string Color)? ResultFor(WinLoseType outcome) => (type, outcome) switch
    {
        (Type.Player, WinLoseType.PlayerWin or WinLoseType.DealerNotQualified) => (WinnerText, winColor),
        (Type.Player, WinLoseType.Tie) => (TieText, pushColor),
        (Type.Dealer, WinLoseType.DealerWin) => (WinnerText, winColor),
        (Type.Dealer, WinLoseType.DealerNotQualified) => (NotQualifiedText, pushColor),
        (Type.Dealer, WinLoseType.Tie) => (TieText, pushColor),
        _ => null,
    };

    private void Settled(WinLoseData data)
    {
        if (ResultFor(data.type) is not { } result)
            return;
        FadeIn("<color=" + result.Color + "> " + result.Word + "</color>");
    }
}
