namespace Trevallo.Testing;

/// <summary>
/// Where a test writes the pictures it takes. With TREVALLO_TEST_PICTURES naming a folder they are
/// kept there, each test in a subfolder of its own, for a person to look at; otherwise they go to
/// a temporary folder removed on dispose.
/// </summary>
public sealed class TestPictures : IDisposable
{
    /// <summary>The one variable that keeps the tests' pictures.</summary>
    public const string Variable = "TREVALLO_TEST_PICTURES";

    private TestPictures(string folder, bool kept)
    {
        Folder = folder;
        Kept = kept;
    }

    /// <summary>The folder named by <see cref="Variable"/>, or null when pictures are not kept.</summary>
    public static string? KeptFolder => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } folder ? Path.GetFullPath(folder) : null;

    public string Folder { get; }

    /// <summary>True when the pictures stay after the test.</summary>
    public bool Kept { get; }

    /// <summary>A created folder for the pictures of the named test.</summary>
    public static TestPictures For(string test)
    {
        var folder = KeptFolder is { } kept
            ? Path.Combine(kept, test)
            : Path.Combine(Path.GetTempPath(), $"trevallo-{test}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return new TestPictures(folder, KeptFolder is not null);
    }

    /// <summary>The full path of a picture in the folder.</summary>
    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        if (Kept)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp cleaning.
        }
    }
}
