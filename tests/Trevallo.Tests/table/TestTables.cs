namespace Trevallo.Tests;

/// <summary>The services a test table is built with.</summary>
internal static class TestTables
{
    /// <summary>The game's services without its tutorial: the table's own rules, alone.</summary>
    public static TableServices WithoutTutorial(IDeckSource? deck = null) =>
        TableServices.Game() with { Tutorial = new AbsentTutorial(), Deck = deck ?? DeckSource.Instance };
}
