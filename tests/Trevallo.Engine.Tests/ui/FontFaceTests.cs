namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class FontFaceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("trevallo-fonts-").FullName;
    private readonly List<string> warnings = [];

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
    public void A_broken_font_file_is_refused_with_a_warning(string kind, int length)
    {
        var path = Path.Combine(folder, kind + ".ttf");
        var bytes = new byte[length];
        if (kind == "truncated")
            File.ReadAllBytes(FontLibrary.Regular.Path!).AsSpan(0, length).CopyTo(bytes);
        else
            new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Null(FontFace.Load(path));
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

        FontLibrary.Configure(Path.GetDirectoryName(regular.Path), null);
        Assert.Equal(regular.Path, FontLibrary.Regular.Path);
    }
}
