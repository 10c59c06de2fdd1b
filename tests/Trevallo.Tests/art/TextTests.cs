/*
 * Checks that both typefaces, the font read from the system and the stroke letters, give outlines,
 * and that TextPainter places them where asked. The placement tests draw into a transparent raster
 * and measure the ink, counting a pixel from alpha 0.5 upwards so that faint edges do not widen
 * the result. The fonts sit in a static field because xunit builds a new test object for each
 * case, and they would otherwise be loaded again every time.
 */
namespace Trevallo.Tests.Art;

public class TextTests
{
    private static readonly ArtFonts fonts = new();

    [Fact]
    public void DejaVu_Sans_is_found_and_read_from_the_system()
    {
        // The game depends on fonts-dejavu-core; without it every text falls back to stroke letters.
        Assert.True(fonts.HasFontFiles);
        var bold = fonts.Bold;
        Assert.IsType<FontFaceTypeface>(bold);
        Assert.InRange(bold.CapHeight, 0.70f, 0.76f);
        Assert.InRange(bold.Advance('1'), 0.6f, 0.75f);
        Assert.True(bold.Advance('W') > bold.Advance('i'));
    }

    public static TheoryData<string> Faces => ["font", "stroke"];

    private static ITypeface Face(string which) => which == "font" ? fonts.Bold : new StrokeFont();

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_letter_the_art_prints_has_an_outline(string which)
    {
        var face = Face(which);
        foreach (var c in "0123456789AJQKMPLYNTERIUSCDBO!?.,:+-")
        {
            var path = new VectorPath();
            face.AppendGlyph(path, c, System.Numerics.Matrix3x2.CreateScale(20f, -20f));
            Assert.False(path.IsEmpty, $"'{c}' has no outline in the {which} face");
        }
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Centred_text_is_inked_around_its_centre_and_nowhere_far_from_it(string which)
    {
        var face = Face(which);
        var raster = new Raster(200, 80);
        TextPainter.DrawCentred(raster, face, "25K", 40f, 100f, 40f, Rgba.Black);
        var (left, top, right, bottom) = InkBox(raster);
        Assert.InRange((left + right) / 2f, 96f, 104f);
        Assert.InRange((top + bottom) / 2f, 36f, 44f);
        // For the bold font a capital height of 0.70 to 0.76 gives 28 to 30.4 units here; the rest
        // of the range allows for round letters and whole pixels.
        Assert.InRange(bottom - top, 26f, 32f); // capital height of a 40-unit font
    }

    [Fact]
    public void Text_wider_than_its_room_is_shrunk_to_fit()
    {
        var raster = new Raster(300, 80);
        TextPainter.DrawCentred(raster, fonts.Bold, "500K", 40f, 150f, 40f, Rgba.Black, maxWidth: 60f);
        var (left, _, right, _) = InkBox(raster);
        // InkBox gives whole pixel edges, so one pixel is allowed over the 60 asked for.
        Assert.True(right - left <= 61f, $"ink is {right - left} wide");
    }

    [Fact]
    public void Arc_text_stays_on_its_circle()
    {
        var raster = new Raster(200, 200);
        var centre = new System.Numerics.Vector2(100f, 100f);
        raster.Fill(TextPainter.OnArc(fonts.Bold, "PAIR PLUS", 16f, centre, 60f, -MathF.PI / 2f, bottom: false), Rgba.Black);
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                if (raster.GetPixel(x, y).A < 0.5f)
                    continue;
                var d = Vector2Distance(x + 0.5f, y + 0.5f, centre);
                // Letters stand on the radius of 60 and rise outwards by about 0.73 × 16 ≈ 12; the
                // range adds room for overhang and letter corners.
                Assert.InRange(d, 58f, 75f);
                Assert.True(y < 100, "top-arc text must stay above the centre");
            }
        }
    }

    private static float Vector2Distance(float x, float y, System.Numerics.Vector2 c) => MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));

    internal static (float Left, float Top, float Right, float Bottom) InkBox(Raster raster)
    {
        // The box starts inside out, so the first inked pixel sets all four sides, and a blank
        // raster fails the check at the end with left still at its full width.
        float left = raster.Width, top = raster.Height, right = 0, bottom = 0;
        for (var y = 0; y < raster.Height; y++)
        {
            for (var x = 0; x < raster.Width; x++)
            {
                if (raster.GetPixel(x, y).A < 0.5f)
                    continue;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
                // One is added so that right - left is a width: a single pixel at 5 gives 5 to 6.
                right = Math.Max(right, x + 1);
                bottom = Math.Max(bottom, y + 1);
            }
        }
        Assert.True(right > left, "nothing was inked");
        return (left, top, right, bottom);
    }
}
