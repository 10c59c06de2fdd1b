/*
 * Runs the shots command as a separate process, then judges the saved pictures by their pixels.
 * RunShots starts the program and returns its exit code and both output streams; the files are
 * matched against the expected names and loaded into a dictionary keyed by name. The remaining
 * checks count pixels of a given colour, count pixels that differ between two pictures, or compare
 * mean brightness at a point. Thresholds are deliberately loose fractions or counts, so a check
 * tells whether something is drawn, not whether it is drawn exactly. Bad arguments are tested in
 * process, by calling ShotsCommand.Run directly.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Trevallo.Tests.Table;

namespace Trevallo.Tests.Shell;

/// <summary>
/// <c>trevallo shots</c> run as a player would run it, under the virtual screen: every screen is
/// reached, the pictures have the asked size, and they show what their names say.
/// </summary>
[Collection("Host")]
public sealed partial class ShotsCommandTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The names without number and extension. Both sides are sorted before the comparison, so the
    /// order here is free, but a new, renamed or dropped screen must be changed here too.
    /// </summary>
    private static readonly string[] expected =
    [
        "start-scene", "lobby", "lobby-quit-question", "shop-from-lobby-store-not-ready",
        "shop-from-table-store-not-ready", "shop-from-get-more-chips-offline", "starter-deal-popup",
        "shop-with-starter-deal", "expert-deal-popup", "table-idle", "table-bets-rack-open",
        "table-dealt-rack-folded-play-or-fold", "table-settled-result-labels", "table-after-payout",
        "paytable-ante-bonus", "paytable-pair-plus", "paytable-six-card-bonus", "rules",
        "lobby-options", "table-options-eu-player", "rate-us-enjoying", "rate-us-rate",
        "level-up-popup", "got-coins-popup", "not-enough-credits-popup", "debug-menu",
        "debug-card-picker-open-list", "cloud-status-bubble", "tutorial-welcome-panel",
        "tutorial-skip-dialog", "tutorial-step-01-note-and-arrow", "tutorial-not-enough-chips-note",
        "tutorial-step-02-deal-lifted", "tutorial-step-03-note-box", "tutorial-step-04-play-arrow",
        "tutorial-step-05-result", "tutorial-step-08-pair-plus",
        "tutorial-starting-balance-popup", "tutorial-skipped-table", "cloud-merge-dialog",
        "table-free-bonus-offer", "shop-free-bonus-ready", "free-bonus-got-coins-popup", "shop-free-bonus-waiting",
        "table-free-bonus-waiting", "table-free-bonus-connecting", "table-free-bonus-offline",
    ];

    [DisplayFact]
    public void Shots_saves_every_screen_at_the_asked_size_and_each_picture_shows_its_screen()
    {
        using var pictures = TestPictures.For("shots");
        var (exit, output, errors) = RunShots(pictures.Folder, $"{Width}x{Height}");
        // The exit code is checked first, with both streams in the message, because the later
        // checks would only report missing files.
        Assert.True(exit == 0, $"shots ended with {exit}: {output} {errors}");

        var files = Directory.GetFiles(pictures.Folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Trailing line breaks are trimmed first; otherwise the last piece of the split would be
        // empty and the summary would not match.
        var summary = SummaryLine().Match(output.TrimEnd().Split('\n')[^1]);
        Assert.True(summary.Success, "the last line says how many pictures were saved: " + output);
        Assert.Equal(files.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), summary.Groups["count"].Value);
        // Numbered in the order they were taken, named for what they show.
        Assert.Equal(expected.Order(StringComparer.Ordinal), files.Select(f => f![3..^4]).Order(StringComparer.Ordinal));
        // The slice [3..^4] cuts a three-character number prefix and ".png", so "07-rules.png"
        // becomes "rules". ToDictionary throws if two pictures share a name.
        var shots = files.ToDictionary(f => f![3..^4], f => PngPixels.Read(Path.Combine(pictures.Folder, f!)));
        Assert.All(shots.Values, p => Assert.Equal((Width, Height), (p.Width, p.Height)));

        // The start scene's loading screen names the game in gold; the lobby's quit question covers its middle.
        var title = shots["start-scene"].Count(new Trevallo.Engine.Ui.UiRect(0f, 0f, Width, Height / 2f), p => p.R > 180 && p.G > 140 && p.B < 120);
        Assert.True(title > 2000, $"the start scene shows the game's name ({title} gold pixels)");
        // At 1280 x 720 this is a box of 256 x 108 pixels from (512, 288), 27648 in all, so the
        // question must change more than 9216 of them.
        var lobbyMiddle = new Trevallo.Engine.Ui.UiRect(Width * 0.4f, Height * 0.4f, Width * 0.2f, Height * 0.15f);
        var question = shots["lobby-quit-question"].Differing(shots["lobby"], lobbyMiddle);
        Assert.True(question > lobbyMiddle.Width * lobbyMiddle.Height / 3, $"the quit question is drawn over the lobby ({question} pixels changed)");

        var idle = shots["table-idle"];
        // ScreenPoint turns canvas coordinates, whose origin is the middle of the screen, into
        // pixels; -600 lies far to the left, on bare felt.
        var felt = idle[idle.ScreenPoint(new Vector2(-600f, 0f)).X, idle.ScreenPoint(new Vector2(-600f, 0f)).Y];
        Assert.True(felt.G > felt.R + 40 && felt.G > felt.B + 20, $"the table's felt is green: {felt}");

        // The player's cards dealt face up: their white faces where the idle table has felt.
        var dealt = shots["table-dealt-rack-folded-play-or-fold"];
        // White pixels are summed over the three card places and must exceed the area of one card,
        // which is a third of the three faces together. Print on the faces may therefore take up a
        // good deal of them.
        var faces = Enumerable.Range(0, 3).Sum(i => dealt.Count(idle.ScreenRect(GameLayout.PlayerCardPosition(i), GameLayout.CardSize), p => p.R > 220 && p.G > 220 && p.B > 220));
        var cardArea = idle.ScreenRect(Vector2.Zero, GameLayout.CardSize);
        Assert.True(faces > cardArea.Width * cardArea.Height, $"the player's three cards are drawn face up ({faces} white pixels)");
        var label = shots["table-settled-result-labels"].Differing(idle, idle.ScreenRect(GameLayout.PlayerCombinationLabelPosition, GameLayout.LabelSize));
        Assert.True(label > 300, $"the player's hand is named beside the cards once settled ({label} pixels)");

        // A pop-up covers the middle of the table: most of its pixels differ from the idle table.
        var middle = idle.ScreenRect(Vector2.Zero, new Vector2(500f, 300f));
        // Every picture listed here is compared with the idle table over the same middle area. For
        // the shop and deal screens this also holds whatever lies behind them, as long as the
        // middle differs.
        foreach (var popup in new[] { "rules", "paytable-pair-plus", "level-up-popup", "got-coins-popup", "not-enough-credits-popup", "debug-menu", "cloud-merge-dialog", "tutorial-skip-dialog", "tutorial-starting-balance-popup",
            "table-options-eu-player", "rate-us-enjoying", "shop-from-table-store-not-ready", "shop-from-get-more-chips-offline",
            "starter-deal-popup", "expert-deal-popup", "shop-with-starter-deal" })
        {
            var changed = shots[popup].Differing(idle, middle);
            Assert.True(changed > middle.Width * middle.Height / 3, $"{popup}: the pop-up is drawn over the table ({changed} of {middle.Width * middle.Height} pixels changed)");
        }
        // Each deal shows its own offer; the shop shows the running deal where the shop without one has none.
        var deals = shots["expert-deal-popup"].Differing(shots["starter-deal-popup"], middle);
        Assert.True(deals > 2000, $"the expert's pop-up shows another offer than the starter's ({deals} pixels changed)");
        var upperHalf = new Trevallo.Engine.Ui.UiRect(0f, 0f, Width, Height / 2f);
        var module = shots["shop-with-starter-deal"].Differing(shots["shop-from-table-store-not-ready"], upperHalf);
        Assert.True(module > 5000, $"the shop shows the starter deal's module ({module} pixels changed)");
        var options = shots["lobby-options"].Differing(shots["lobby"], lobbyMiddle);
        Assert.True(options > lobbyMiddle.Width * lobbyMiddle.Height / 3, $"the options are drawn over the lobby ({options} pixels changed)");
        var rate = shots["rate-us-rate"].Differing(shots["rate-us-enjoying"], middle);
        Assert.True(rate > 2000, $"the rate-us prompt's second page replaces its first ({rate} pixels changed)");
        var topRight = new Trevallo.Engine.Ui.UiRect(Width * 0.55f, 0f, Width * 0.35f, Height * 0.2f);
        var bubble = shots["cloud-status-bubble"].Differing(idle, topRight);
        Assert.True(bubble > 2000, $"the cloud's status bubble opens under the cloud mark ({bubble} pixels changed)");
        // Both pictures have a pop-up in the middle, so they share more pixels than a pop-up and
        // the bare table do; a quarter is asked for here instead of a third.
        var picker = shots["debug-card-picker-open-list"].Differing(shots["debug-menu"], middle);
        Assert.True(picker > middle.Width * middle.Height / 4, $"the card picker replaces the menu ({picker} pixels changed)");

        // The tutorial's overlay dims the felt; at step 2 Deal is lifted bright above it; at step 4
        // the arrow is drawn above Play.
        var feltPoint = new Vector2(430f, GameLayout.SixCardBonusSpotPosition.Y);
        var dimmed = Brightness(shots["tutorial-step-01-note-and-arrow"], feltPoint);
        var after = Brightness(shots["tutorial-skipped-table"], feltPoint);
        Assert.True(after > 1.4 * dimmed, $"the overlay dims the felt, and goes when the tutorial is skipped ({dimmed} against {after})");
        var deal = Brightness(shots["tutorial-step-02-deal-lifted"], GameLayout.DealButtonPosition);
        // The welcome panel's picture serves as the dimmed reference for Deal, since the button is
        // not lifted there.
        var dealBefore = Brightness(shots["tutorial-welcome-panel"], GameLayout.DealButtonPosition);
        Assert.True(deal > 1.4 * dealBefore, $"Deal is lifted above the overlay at step 2 ({deal} against {dealBefore})");
        // The box is centred 50 canvas units above the button's top edge and is 90 high, so it
        // spans 5 to 95 units above it and leaves the button's own pixels out.
        var aboveTheButton = idle.ScreenRect(GameLayout.PlayButtonPosition + new Vector2(0f, GameLayout.ButtonSize.Y / 2f + 50f), new Vector2(90f, 90f));
        var arrow = shots["tutorial-step-04-play-arrow"].Count(aboveTheButton, p => p.R > p.B + 60 && p.G > p.B + 60);
        Assert.True(arrow > 100, $"the arrow of step 4 is drawn above Play ({arrow} yellow pixels in {aboveTheButton})");
    }

    /// <summary>
    /// No folder, two folders, a size that is not a size, and an unknown option.
    /// </summary>
    public static TheoryData<string[]> BadArguments => new() { Array.Empty<string>(), new[] { "one", "two" }, new[] { "dir", "--window", "big" }, new[] { "dir", "--fullscreen" } };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Shots_without_one_folder_or_with_a_bad_size_ends_with_code_2_before_any_window_opens(string[] args) =>
        Assert.Equal(2, ShotsCommand.Run(args, TextWriter.Null));

    /// <summary>
    /// Anchored at both ends, so the whole last line must have this form; the count group is
    /// compared with the number of files as text.
    /// </summary>
    [GeneratedRegex(@"^(?<count>\d+) pictures saved in .+\.$")]
    private static partial Regex SummaryLine();

    /// <summary>The summed red, green and blue around a canvas point: the mean over a small square.</summary>
    private static double Brightness(PngPixels picture, Vector2 canvas)
    {
        var (x, y) = picture.ScreenPoint(canvas);
        var sum = 0.0;
        var n = 0;
        // Offsets from -8 to 8 give 17 x 17 = 289 pixels, which evens out texture and edges. The
        // result is a sum of three channels, from 0 to 765, and is used for ratios between
        // pictures.
        for (var dy = -8; dy <= 8; dy++)
        {
            for (var dx = -8; dx <= 8; dx++)
            {
                var p = picture[x + dx, y + dy];
                sum += p.R + p.G + p.B;
                n++;
            }
        }
        return sum / n;
    }

    private static (int Exit, string Output, string Errors) RunShots(string folder, string size)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each argument on its own, so a folder with spaces needs no quoting.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "trevallo.dll"), "shots", folder, "--window", size })
            start.ArgumentList.Add(arg);
        using var shots = Process.Start(start)!;
        // The error stream is read in the background while the output is read to its end. Reading
        // them one after the other could deadlock, since the child stalls once the pipe nobody
        // reads is full.
        var errors = shots.StandardError.ReadToEndAsync();
        var output = shots.StandardOutput.ReadToEnd();
        if (!shots.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Killed before Assert.Fail throws, so that the child does not outlive the test.
            shots.Kill();
            Assert.Fail("shots did not end within five minutes: " + output);
        }
        return (shots.ExitCode, output, errors.Result);
    }
}
