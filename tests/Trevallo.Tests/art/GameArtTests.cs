/*
 * Checks the game's drawn pictures, both the catalogue that lists them and the pixels they paint.
 * The class fixture is created once and holds one catalogue with its pictures, which tests look up
 * by sprite name or sample at a point in the sprite's own units. Tests that need another catalogue
 * or pixel size run the painter themselves. A pixel is one packed number, red in the low byte,
 * then green, then blue. Since the fixture is shared, tests must only read it.
 */
namespace Trevallo.Tests.Art;

public class GameArtTests(PaintedArt painted) : IClassFixture<PaintedArt>
{
    private readonly GameArt art = painted.Art;

    [Fact]
    public void Every_sprite_paints_something_opaque_into_its_sheet()
    {
        Assert.NotEmpty(art.All);
        foreach (var sprite in art.All)
        {
            Assert.True(sprite.Sheet is GameArt.UiSheet or GameArt.SymbolSheet, $"{sprite.Name} is on an unknown sheet '{sprite.Sheet}'");
            Assert.True(sprite.Width > 0 && sprite.Height > 0, sprite.Name);
            var pixels = painted.Pictures[sprite.Name];
            // More than half a percent of the pixels must be over half opaque: at least 51 in a
            // picture of 10,000.
            var opaque = pixels.Count(p => PaintedArt.Alpha(p) > 0.5f);
            Assert.True(opaque > pixels.Length / 200, $"{sprite.Name} is (almost) blank: {opaque} of {pixels.Length} pixels painted");
        }
    }

    [Fact]
    public void The_catalogue_has_the_pictures_the_table_needs()
    {
        // CardHighlight also begins with Card and a capital letter, so it is the suit word that
        // keeps it out of the 4 × 13 faces.
        Assert.Equal(52, art.All.Count(s => s.Name.StartsWith("Card", StringComparison.Ordinal) && char.IsUpper(s.Name[4]) &&
            new[] { "Club", "Diamond", "Heart", "Spade" }.Any(suit => s.Name.StartsWith("Card" + suit, StringComparison.Ordinal))));
        Assert.NotEmpty(art.CardBacks);
        Assert.Equal(15, art.Chips.Count);
        Assert.Equal(5, art.DealerPoses.Count);
        Assert.Equal(2, art.DealerMouths.Count);
        Assert.Equal(3, art.SpeedIcons.Count);
        Assert.Same(art.ChipIcon, art.SymbolSprites[0]);
        Assert.Equal(GameArt.SymbolSheet, art.ChipIcon.Sheet);
        foreach (var name in new[] { "TableFelt", "SpotAnte", "SpotPlay", "SpotPairPlus", "SpotSixCardBonus", "CardHighlight", "ChipShadow",
                     "ButtonGreen", "ButtonRed", "ButtonDisabled", "ArrowLeft", "ArrowRight", "LevelBarFrame", "LevelBarFill", "PopupPanel",
                     "IconCoin", "IconClose", "IconSettings", "IconShop", "IconGift", "IconVideo", "IconInfo" })
            Assert.Equal(name, art.Get(name).Name);
        Assert.Null(art.Find("NoSuchPicture"));
        Assert.Contains("NoSuchPicture", Assert.Throws<KeyNotFoundException>(() => art.Get("NoSuchPicture")).Message);
    }

    /// <summary>
    /// Suits run club, diamond, heart, spade from 0, and faces start with the Two at 0, so the Ten
    /// is 8 and the Ace 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "CardClubTwo")]
    [InlineData(1, 8, "CardDiamondTen")]
    [InlineData(2, 10, "CardHeartQueen")]
    [InlineData(3, 12, "CardSpadeAce")]
    public void Card_faces_are_found_by_suit_and_face_index(int suit, int faceIndex, string name)
    {
        Assert.Equal(name, art.CardFace(suit, faceIndex).Name);
        Assert.Same(art.CardFace(suit, faceIndex), art.SuitFaces(suit)[faceIndex]);
    }

    /// <summary>
    /// The cases step just past suits 0 to 3 and faces 0 to 12; the lookup must throw instead of
    /// wrapping into a neighbouring suit.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 13)]
    public void A_card_face_outside_the_deck_is_refused(int suit, int faceIndex) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => art.CardFace(suit, faceIndex));

    [Fact]
    public void Every_card_face_is_a_different_picture()
    {
        var seen = new HashSet<string>();
        for (var suit = 0; suit < 4; suit++)
        {
            for (var face = 0; face < 13; face++)
            {
                var pixels = painted.Pictures[art.CardFace(suit, face).Name];
                // A hash of the raw pixel bytes stands for the picture, and Add returns false on
                // the first repeat.
                var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan())));
                Assert.True(seen.Add(hash), $"{GameArt.CardName(suit, face)} looks exactly like another card");
            }
        }
    }

    [Fact]
    public void Cards_are_opaque_inside_their_rounded_corners()
    {
        var cards = Enumerable.Range(0, 52).Select(i => art.CardFace(i / 13, i % 13)).Concat(art.CardBacks);
        foreach (var card in cards)
        {
            // The 10-unit margin keeps the samples clear of the rounded corners, which have to be
            // transparent.
            for (var y = 10f; y < card.Height - 10f; y += 7f)
                for (var x = 10f; x < card.Width - 10f; x += 7f)
                    Assert.True(PaintedArt.Alpha(painted.At(card, x, y)) > 0.99f, $"{card.Name} is see-through at ({x}, {y})");
            Assert.True(PaintedArt.Alpha(painted.At(card, 0.5f, 0.5f)) < 0.1f, $"{card.Name} has no rounded corner");
        }
    }

    [Fact]
    public void Red_suits_print_red_and_black_suits_black()
    {
        // The ace's central symbol.
        foreach (var (suit, red) in new[] { (0, false), (1, true), (2, true), (3, false) })
        {
            // Green is tested for both colours because white paper has high red too: 255, 255
            // fails either way.
            var p = painted.At(art.CardFace(suit, 12), CardPainter.Width / 2f, CardPainter.Height / 2f);
            var r = p & 255;
            var g = (p >> 8) & 255;
            if (red)
                Assert.True(r > 150 && g < 80, $"suit {suit}: {r},{g}");
            else
                Assert.True(r < 80 && g < 80, $"suit {suit}: {r},{g}");
        }
    }

    public static TheoryData<double, string> ChipLabels => new()
    {
        { 1, "1" }, { 5, "5" }, { 10, "10" }, { 25, "25" }, { 100, "100" }, { 500, "500" }, { 1_000, "1K" }, { 5_000, "5K" },
        { 25_000, "25K" }, { 100_000, "100K" }, { 500_000, "500K" }, { 1_000_000, "1M" }, { 5_000_000, "5M" },
        { 10_000_000, "10M" }, { 20_000_000, "20M" },
    };

    [Theory]
    [MemberData(nameof(ChipLabels))]
    public void Each_chip_value_has_its_picture_and_label(double value, string label)
    {
        Assert.Equal(label, GameArt.ChipLabel(value));
        Assert.Equal("Chip" + label, art.Chip(value)?.Name);
    }

    [Fact]
    public void A_value_outside_the_chip_set_has_no_chip()
    {
        // 50 lies between the chips 25 and 100, and 250 between 100 and 500, so a lookup that
        // rounds to the nearest chip would fail.
        Assert.Null(art.Chip(50));
        Assert.Null(GameArt.ChipLabel(250));
    }

    [Fact]
    public void Chip_values_are_printed_in_contrast_at_the_centre()
    {
        foreach (var chip in art.Chips)
            AssertLabelContrast(chip, painted.Pictures[chip.Name]);
    }

    [Fact]
    public void Without_a_font_file_chips_and_cards_still_carry_readable_values()
    {
        var strokeArt = new GameArt(ArtFonts.StrokeOnly());
        foreach (var chip in strokeArt.Chips)
            AssertLabelContrast(chip, Paint(chip));
        // The rank in the card corner is inked.
        var ace = strokeArt.CardFace(3, 12);
        var pixels = Paint(ace);
        var w = ace.Width * ace.PixelsPerUnit;
        var dark = 0;
        // The window is in sprite units scaled to pixels: at 2 pixels per unit it spans rows 24 to
        // 59 and columns 12 to 51, 1,440 pixels, of which more than 40 must be dark.
        for (var y = 12 * ace.PixelsPerUnit; y < 30 * ace.PixelsPerUnit; y++)
            for (var x = 6 * ace.PixelsPerUnit; x < 26 * ace.PixelsPerUnit; x++)
                dark += PaintedArt.Luma(pixels[y * w + x]) < 0.3f ? 1 : 0;
        Assert.True(dark > 40, $"the corner index has only {dark} dark pixels");
    }

    [Fact]
    public void The_mouths_sit_on_the_dealers_face_in_both_bodies()
    {
        foreach (var body in new[] { art.DealerPoses[0], art.DealerPoses[2] })
        {
            var x = body.Width / 2f + GameArt.DealerMouthOffset.X;
            // The offset's Y points up while picture rows count down, hence the subtraction.
            var y = body.Height / 2f - GameArt.DealerMouthOffset.Y;
            // Just beside the resting mouth is skin: warm, light, opaque.
            var p = painted.At(body, x + 20f, y);
            Assert.True(PaintedArt.Alpha(p) > 0.99f, body.Name);
            // Red must exceed blue by more than 40: red 220 with blue 170 passes, while grey or
            // white has equal channels and fails.
            Assert.True((p & 255) > ((p >> 16) & 255) + 40, $"{body.Name}: not skin at the mouth");
        }
        // The mouth is placed from the centre of the body, so one offset serves the poses only
        // while their sizes agree.
        Assert.All(art.DealerPoses, p => Assert.Equal((art.DealerPoses[0].Width, art.DealerPoses[0].Height), (p.Width, p.Height)));
    }

    [Fact]
    public void Stretchable_pictures_carry_borders_that_fit_them()
    {
        foreach (var sprite in new[] { art.ButtonGreen, art.PopupPanel, art.PanelDark, art.PanelPill, art.RackTray, art.LevelBarFrame })
        {
            var b = sprite.Border;
            Assert.True(b.X > 0 && b.Y > 0, sprite.Name);
            // X and Z share the width, Y and W the height; a sum equal to the size still passes,
            // leaving no middle to stretch.
            Assert.True(b.X + b.Z <= sprite.Width && b.Y + b.W <= sprite.Height, $"{sprite.Name}: borders larger than the picture");
        }
    }

    [Fact]
    public void A_painter_given_another_pixel_size_still_fills_it()
    {
        var chip = art.Chips[3];
        var pixels = new uint[40 * 40];
        // The painter must scale to the size it is handed; the pixel read afterwards, index 820,
        // is row 20, column 20, at the middle of the chip.
        chip.Painter(pixels, 40, 40);
        Assert.True(PaintedArt.Alpha(pixels[20 * 40 + 20]) > 0.99f);
    }

    [Fact]
    public void Painters_may_run_on_several_threads_at_once()
    {
        // A fresh catalogue, so its fonts load and its glyph cache fills while the threads race.
        var fresh = new GameArt();
        var sprites = fresh.Chips.Concat(fresh.SuitFaces(2)).ToArray();
        var results = new uint[sprites.Length][];
        // Each pass writes only its own slot, so the results need no lock; exact equality with the
        // fixture's pictures then shows up a glyph spoiled by the race.
        Parallel.For(0, sprites.Length, i => results[i] = Paint(sprites[i]));
        for (var i = 0; i < sprites.Length; i++)
            Assert.Equal(painted.Pictures[sprites[i].Name], results[i]);
    }

    private static uint[] Paint(Sprite s)
    {
        var w = s.Width * s.PixelsPerUnit;
        var h = s.Height * s.PixelsPerUnit;
        var pixels = new uint[w * h];
        s.Painter(pixels, w, h);
        return pixels;
    }

    private static void AssertLabelContrast(Sprite chip, uint[] pixels)
    {
        var ppu = chip.PixelsPerUnit;
        var w = chip.Width * ppu;
        var lumas = new List<float>();
        // The inlay around the centre of the face.
        for (var y = (int)(37 * ppu); y < 57 * ppu; y++)
            for (var x = (int)(32 * ppu); x < 68 * ppu; x++)
                lumas.Add(PaintedArt.Luma(pixels[y * w + x]));
        lumas.Sort();
        // The 2nd and 98th percentiles stand for ink and paper, so a few stray pixels decide
        // neither. At 1 pixel per unit the window has 20 × 36 = 720 values: ink is index 14, paper
        // index 705, and more than 28 pixels must be darker than paper by over 0.25.
        var ink = lumas[lumas.Count / 50];
        var paper = lumas[lumas.Count - 1 - lumas.Count / 50];
        Assert.True(paper - ink > 0.3f, $"{chip.Name}: label luma {ink:0.00} on inlay {paper:0.00}");
        var inked = lumas.Count(l => l < paper - 0.25f);
        Assert.True(inked > lumas.Count / 25, $"{chip.Name}: only {inked} label pixels");
    }
}
