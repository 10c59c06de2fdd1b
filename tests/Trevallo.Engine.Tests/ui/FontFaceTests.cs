/*
 * Checks how font files are accepted or refused and how glyph outlines are emitted. Broken files
 * are written to a temporary folder made for each test, and warnings are caught by a log sink
 * added in the constructor. The outline tests pass a RecordingSink to AppendOutline, then compare
 * its contour counts and extents with the metrics of the same face. Dispose shuts the host down
 * before it deletes the folder.
 */
namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class FontFaceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("trevallo-fonts-").FullName;
    private readonly List<string> warnings = [];

    /// <summary>
    /// The field initialisers have run by now, so warnings logged while the host was being created
    /// are not in the list.
    /// </summary>
    public FontFaceTests() => Log.AddSink((level, message) =>
    {
        if (level == LogLevel.Warning)
            warnings.Add(message);
    });

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("empty", 0)]
    [InlineData("garbage", 5000)]
    [InlineData("truncated", 200)]
    [InlineData("header only", 9)]
    public void A_broken_font_file_is_refused_with_a_warning(string kind, int length)
    {
        var path = Path.Combine(folder, kind + ".ttf");
        // Truncated copies the first 200 bytes of a real font, so the file starts well and then
        // stops short. The empty case goes through the random fill too, which does nothing to a
        // zero-length array. The fixed seed keeps the garbage the same from run to run.
        var bytes = new byte[length];
        if (kind == "truncated")
            File.ReadAllBytes(FontLibrary.Regular.Path!).AsSpan(0, length).CopyTo(bytes);
        else if (kind == "header only")
            bytes = [0, 1, 0, 0, 0, 9, 1, 2, 3]; // claims nine tables and holds none
        else
            new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Null(FontFace.Load(path));
        // Returning null is not enough: a warning must name the path that was refused.
        Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_configured_font_that_is_unusable_falls_back_to_the_system_faces()
    {
        var regular = FontLibrary.Regular;
        var missing = Path.Combine(folder, "missing.ttf");
        FontLibrary.Configure(missing, missing);
        Assert.Equal(regular.Path, FontLibrary.Regular.Path);
        Assert.Contains(warnings, w => w.Contains("not usable", StringComparison.Ordinal));

        // A folder in place of a font file, with null as the second argument, must also leave the
        // regular face as it was.
        FontLibrary.Configure(Path.GetDirectoryName(regular.Path), null);
        Assert.Equal(regular.Path, FontLibrary.Regular.Path);
    }

    [Theory]
    [InlineData('H')]
    [InlineData('g')]
    [InlineData('7')]
    [InlineData('\u00e9')] // made of components: e and the acute accent
    public void An_outline_comes_with_the_advance_text_layout_uses(char c)
    {
        var face = FontLibrary.Bold;
        Assert.True(face.HasOutlines);
        var outline = new RecordingSink();
        // Compared without tolerance: the advance returned with the outline must be the very
        // number layout uses, or drawn glyphs would drift from their measured places.
        Assert.Equal(face.Advance(c), face.AppendOutline(c, outline));
        Assert.True(outline.Contours > 0);
        Assert.Equal(outline.Contours, outline.Closes);
        // The outline may overhang the space from 0 to the advance by 0.05 at either side, on the
        // scale where cap height is about 0.7.
        Assert.InRange(outline.MinX, -0.05f, outline.MaxX);
        Assert.InRange(outline.MaxX, outline.MinX, face.Advance(c) + 0.05f);
    }

    [Fact]
    public void A_composite_glyph_is_its_components_placed_together()
    {
        var face = FontLibrary.Regular;
        var plain = new RecordingSink();
        var accented = new RecordingSink();
        face.AppendOutline('e', plain);
        face.AppendOutline('\u00e9', accented);
        // The acute accent adds one contour, and as it sits above the letter the lowest point
        // stays that of the plain e.
        Assert.Equal(plain.Contours + 1, accented.Contours);
        Assert.Equal(plain.MinY, accented.MinY, 0.001f);
        Assert.True(accented.MaxY > face.CapHeight, "the accent sits above the x-height, about cap height");
        Assert.InRange(face.CapHeight, 0.70f, 0.76f);
    }

    private sealed class RecordingSink : IOutlineSink
    {
        public int Contours { get; private set; }

        public int Closes { get; private set; }

        /// <summary>
        /// The extents start inverted, so the first point sets both minimum and maximum.
        /// </summary>
        public float MinX { get; private set; } = float.MaxValue;

        public float MaxX { get; private set; } = float.MinValue;

        public float MinY { get; private set; } = float.MaxValue;

        public float MaxY { get; private set; } = float.MinValue;

        public void MoveTo(System.Numerics.Vector2 point)
        {
            Contours++;
            Include(point);
        }

        public void LineTo(System.Numerics.Vector2 point) => Include(point);

        /// <summary>
        /// Only end points widen the extents, because a control point can lie outside the curve it
        /// shapes.
        /// </summary>
        public void QuadTo(System.Numerics.Vector2 control, System.Numerics.Vector2 end) => Include(end);

        public void Close() => Closes++;

        private void Include(System.Numerics.Vector2 p)
        {
            MinX = Math.Min(MinX, p.X);
            MaxX = Math.Max(MaxX, p.X);
            MinY = Math.Min(MinY, p.Y);
            MaxY = Math.Max(MaxY, p.Y);
        }
    }
}
