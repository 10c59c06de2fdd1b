using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>No cloud save (none configured, or it could not start): the profile stays on this machine.</summary>
public sealed class AbsentCloudUpload() : AbsentService("The cloud save"), ICloudUpload
{
    public void UploadSynchronisedKeys()
    {
        Used();
    }
}
