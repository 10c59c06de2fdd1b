using Trevallo.Engine.Settings;

namespace Trevallo.Persistence;

/// <summary>
/// One key of the synchronised table: the store slot its value lives in, and whether its local
/// value survives when a conflict is settled in favour of the cloud save.
/// </summary>
public readonly record struct SyncedKey(string Key, SettingKind Kind, bool UseLocalOnConflict);
