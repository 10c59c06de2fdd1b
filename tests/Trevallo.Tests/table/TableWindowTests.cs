namespace Trevallo.Tests.Table;

[Collection("Host")]
[Trait("Category", "Window")]
public sealed class TableWindowTests
{
    [DisplayFact]
    public void The_table_opens_in_the_window_a_hand_is_captured_and_the_still_table_draws_nothing()
    {
        StaticState.ResetAll();
        using var shots = TestPictures.For("table-window");
        var data = Directory.CreateTempSubdirectory("trevallo-table-data-").FullName;
        try
        {
            // A pair of Kings against a qualifying Queen high wins the Ante, the Play and Pair Plus.
            var pictures = TableWindow.CaptureTable(data, shots.Folder, new ScriptedDeck().Then("Qc 7d 3s", "Kd Ks 9h"), out var stillFramesDrawn);
            Assert.Equal(3, pictures.Count);
            // Left alone after the hand, the table is a still picture: nothing is drawn again.
            Assert.Equal(0, stillFramesDrawn);
            var before = PngPixels.Read(pictures[0]);
            var choice = PngPixels.Read(pictures[1]);

            // Felt beside the hands: green. The player's middle card: the white margin at the foot of
            // its face once dealt (its top lies under the tooltip before the deal).
            var (fx, fy) = before.ScreenPoint(new System.Numerics.Vector2(-600f, 0f));
            var felt = before[fx, fy];
            Assert.True(felt.G > felt.R + 40 && felt.G > felt.B + 20, $"felt {felt}");
            var (cx, cy) = choice.ScreenPoint(new System.Numerics.Vector2(0f, GameLayout.PlayerCardsY - GameLayout.CardSize.Y / 2f + 7f));
            var card = choice[cx, cy];
            var empty = before[cx, cy];
            Assert.True(empty.G > empty.R + 40, $"empty slot {empty}");
            Assert.True(card.R > 200 && card.G > 200 && card.B > 200, $"card face {card}");
            // The Play button's green where, before the deal, the Rebet place was empty felt.
            var (px, py) = choice.ScreenPoint(GameLayout.PlayButtonPosition + new System.Numerics.Vector2(-100f, 0f));
            var play = choice[px, py];
            Assert.True(play.G > 120 && play.R < 120, $"play button {play}");
        }
        finally
        {
            SettingsStore.Current.Dispose();
            StaticState.ResetAll();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // Left to the system's temp cleaning.
            }
        }
    }
}
