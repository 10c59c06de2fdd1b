namespace Trevallo.Services.Platformstring;

/// <summary>One text in its three platform columns; the editor reads the iOS one.</summary>
public sealed class PlatformStringData
{
    public string id = "";

    public string stringIOS = "";

    public string stringAndroid = "";

    public string stringFireOS = "";
}
