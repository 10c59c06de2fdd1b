using System.Numerics;
using Trevallo.Tests.Presentation;

namespace Trevallo.Tests.Tutorial;

/// <summary>
/// Where the tutorial's note, arrows and skip question sit: the note covers nothing the table shows
/// the player, an arrow goes with the control it points at, the skip question's title stands apart.
/// </summary>
[Collection("Host")]
public sealed class TutorialLayoutTests : TutorialTest
{
    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_play_note_covers_none_of_the_table_it_talks_about(int width, int height)
    {
        host.ScreenSize = new Vector2(width, height);
        OpenTable();
        PlayFirstRunTo(1);
        host.Step();
        var note = Handler.topNote.SceneObject;
        Assert.True(note.ActiveInHierarchy);
        var rect = ScreenLayout.Rect(note);
        Assert.True(rect.Min.X >= 0 && rect.Min.Y >= 0 && rect.Max.X <= width && rect.Max.Y <= height, $"the note {rect} is on screen");

        var ui = table.UiLayer;
        var covered = new List<(string, SceneObject)>
        {
            ("the dealer", table.DealerCharacter),
            ("his bubble", table.SpeechBubble),
            ("the lobby button", ui.FindChild("LobbyButton")!),
            ("the rules button", ui.FindChild("RulesButton")!),
            ("the total bet", table.TotalBetArea),
            ("the balance", table.BalanceArea),
            ("the Deal button", table.DealButton.SceneObject),
            ("the rack", Navigation.scrollView.SceneObject),
            ("the rack's left arrow", Navigation.leftArrow.SceneObject),
            ("the Ante Bonus paytable", table.AnteBonusPaytableArea),
            ("the Pair Plus paytable", table.PairPlusPaytableArea),
            ("the deck", table.DeckHolder),
        };
        covered.AddRange(table.PlayerCardSlots.Select(s => ("a player card", s)));
        covered.AddRange(table.DealerCardSlots.Select(s => ("a dealer card", s)));
        covered.AddRange(new[] { table.AnteSpot, table.PlaySpot, table.PairPlusSpot, table.SixCardBonusSpot }
            .Select(s => ($"the {s.type} spot", s.SceneObject)));
        covered.AddRange(tutorial.Arrows.Select(a => ($"the {a.Key} arrow", a.Value.SceneObject)));
        foreach (var (name, o) in covered)
            Assert.False(ScreenLayout.Overlap(rect, ScreenLayout.Rect(o)), $"the note {rect} covers {name} {ScreenLayout.Rect(o)}");
        Assert.True(note.GetBehaviour<Image>()!.Color.A >= 1f, "nothing shows through the note");
    }

    [Fact]
    public void While_cards_lie_on_the_table_no_arrow_covers_a_card_a_spot_or_its_bet()
    {
        OpenTable();
        var spots = new[] { table.AnteSpot, table.PlaySpot, table.PairPlusSpot, table.SixCardBonusSpot };
        var covered = new List<(string, SceneObject)>();
        covered.AddRange(table.PlayerCardSlots.Select(s => ("a player card", s)));
        covered.AddRange(table.DealerCardSlots.Select(s => ("a dealer card", s)));
        covered.AddRange(spots.Select(s => ($"the {s.type} spot", s.SceneObject)));
        covered.AddRange(spots.Select(s => ($"the {s.type} bet", s.value.SceneObject.Parent!)));
        covered.Add(("the rack", Navigation.scrollView.SceneObject));
        foreach (var step in new[] { 3, 4, 5, 6, 11, 12, 13 })
        {
            PlayFirstRunTo(step);
            host.Step();
            var drawn = tutorial.Arrows.Where(a => a.Value.IsDrawn).ToList();
            Assert.NotEmpty(drawn);
            foreach (var (arrowName, arrow) in drawn)
            {
                // At rest and at the top of its bob.
                var rest = ScreenLayout.Rect(arrow.SceneObject);
                var bobbed = rest with { Y = rest.Y - TutorialArrow.BobHeight * rest.Height / arrow.SceneObject.Transform.SizeDelta.Y };
                foreach (var (name, o) in covered)
                {
                    foreach (var at in new[] { rest, bobbed })
                        Assert.False(ScreenLayout.Overlap(at, ScreenLayout.Rect(o)), $"at step {step} the {arrowName} arrow {at} covers {name} {ScreenLayout.Rect(o)}");
                }
            }
        }
    }

    [Fact]
    public void An_arrow_at_Deal_or_Play_goes_when_its_button_does_and_comes_back_with_it()
    {
        OpenTable();
        PlayFirstRunTo(2);
        var deal = tutorial.Arrows["Deal"];
        host.Step();
        Assert.True(deal.IsDrawn);
        host.Tap(table.DealButton.SceneObject);
        Assert.False(table.DealButton.IsShown);
        Assert.False(deal.IsDrawn);

        WaitForStep(3);
        TapAnywhere();
        WaitForStep(4);
        var play = tutorial.Arrows["Play"];
        host.RunUntil(() => table.PlayButton.IsShown);
        host.Step();
        Assert.True(play.IsDrawn);
        host.Tap(table.PlayButton.SceneObject);
        Assert.Equal(4, Step);
        Assert.False(play.IsDrawn);

        // The rack's arrow shows only while the rack is open.
        WaitForStep(5);
        PlayFirstRunTo(8);
        host.RunUntil(() => ChipNavigation.isExtended);
        host.Step();
        Assert.True(tutorial.Arrows["Rack"].IsDrawn);
    }

    [Theory]
    [InlineData("SkipPopup")]
    [InlineData("NotEnoughChipsPopup")]
    public void A_tutorial_pop_ups_title_stands_apart_from_its_message_and_both_fit(string name)
    {
        OpenTable();
        var popup = tutorial.Root.FindChild(name)!;
        popup.SetActive(true);
        host.Step();
        var title = popup.FindChild("Title")!.GetBehaviour<Text>()!;
        var message = popup.FindChild("Message")!.GetBehaviour<Text>()!;
        foreach (var text in new[] { title, message })
        {
            Assert.True(text.Layout.Height <= text.Transform.SizeDelta.Y && text.Layout.Width <= text.Transform.SizeDelta.X, $"\"{text.Value}\" fits");
            Assert.Equal(text.FontSize, text.ResolvedFontSize);
        }
        // Drawn extents: the title's lowest line and the message's top line, in canvas units.
        var titleBottom = title.Transform.AnchoredPosition.Y - title.Layout.Height / 2f;
        var messageTop = message.Transform.AnchoredPosition.Y + message.Layout.Height / 2f;
        Assert.True(titleBottom - messageTop >= 16f, $"the title ends {titleBottom - messageTop} units above the message");
        Assert.True(title.FontSize > message.FontSize && title.Bold);
        var button = popup.FindChild("CloseButton")!;
        Assert.True(message.Transform.AnchoredPosition.Y - message.Layout.Height / 2f > button.Transform.AnchoredPosition.Y + button.Transform.SizeDelta.Y / 2f);
    }
}
