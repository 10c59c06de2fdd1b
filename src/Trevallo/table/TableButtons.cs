namespace Trevallo.Table;

/// <summary>
/// The table's five action buttons, whose events the other parts of the table follow. The buttons
/// listen to each other and to the dealer, which listens to them, so the scene builder makes them
/// all first, sets them here once, and only then lets any of them (or anything that listens) wake.
/// </summary>
public sealed class TableButtons
{
    private DealButton? deal;
    private PlayButton? play;
    private FoldButton? fold;
    private RebetButton? rebet;
    private X2Button? x2;

    public DealButton Deal => deal ?? throw NotSet();

    public PlayButton Play => play ?? throw NotSet();

    public FoldButton Fold => fold ?? throw NotSet();

    public RebetButton Rebet => rebet ?? throw NotSet();

    public X2Button X2 => x2 ?? throw NotSet();

    /// <summary>Hands over the made buttons; once per table.</summary>
    public void Set(DealButton deal, PlayButton play, FoldButton fold, RebetButton rebet, X2Button x2)
    {
        if (this.deal is not null)
            throw new InvalidOperationException("The table's buttons are set once.");
        (this.deal, this.play, this.fold, this.rebet, this.x2) = (deal, play, fold, rebet, x2);
    }

    private static InvalidOperationException NotSet() =>
        new("The table's buttons are read before the scene builder has made them.");
}
