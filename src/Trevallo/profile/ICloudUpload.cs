namespace Trevallo.Profile;

/// <summary>The cloud save as the profile reaches it.</summary>
public interface ICloudUpload
{
    /// <summary>Uploads the synchronised keys (skipped there when not logged in).</summary>
    void UploadSynchronisedKeys();
}
