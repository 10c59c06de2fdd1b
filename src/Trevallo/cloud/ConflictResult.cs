namespace Trevallo.Cloud;

/// <summary>What a downloaded cloud save means for the local one.</summary>
public enum ConflictResult
{
    /// <summary>The cloud save is newer: it replaces the local one.</summary>
    UseCloud = 0,

    /// <summary>Another device uploaded older progress after this one saved: the player decides.</summary>
    Conflict = 1,

    /// <summary>Nothing newer than this device's own upload: the local save stays.</summary>
    Ignore = 2,

    /// <summary>Neither this device nor the account has a cloud save yet.</summary>
    LocalAndNoCloud = 3,
}
