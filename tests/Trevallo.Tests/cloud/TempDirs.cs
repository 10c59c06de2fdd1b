using Microsoft.Data.Sqlite;

namespace Trevallo.Tests.Cloud;

/// <summary>Data directories for the devices of one test, removed afterwards.</summary>
internal sealed class TempDirs : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("trevallo-cloud-").FullName;

    public string Make(string name)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left to the system's temp cleaning.
        }
    }
}
