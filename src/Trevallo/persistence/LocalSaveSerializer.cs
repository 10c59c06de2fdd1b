using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Profile;
using Trevallo.Util;

namespace Trevallo.Persistence;

/// <summary>
/// Collects the synchronised keys from the settings store into a save record (key text to value
/// text, in table order grouped by kind: texts, floats, integers) and writes a record back into
/// the store. A key the store does not hold has no entry; it is never an entry with an empty value.
/// </summary>
public static class LocalSaveSerializer
{
    public const string NoSyncedTableMessage = "Could not find any class with the SyncPlayerPrefsAttribute Attribute.";

    // Derived from the code, not from game state, so it is kept across hosts.
    private static Type? cachedPlayerPrefType;
    private static SyncedKeyTable? cachedTable;

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>The key table marked as synchronised (the first one found), looked up once.</summary>
    /// <exception cref="InvalidOperationException">No key table carries the mark.</exception>
    public static Type GetSyncPrefsType()
    {
        return cachedPlayerPrefType ??= FindSyncPrefsType(typeof(LocalSaveSerializer).Assembly.GetTypes());
    }

    /// <summary>The first of the types marked as the synchronised key table.</summary>
    /// <exception cref="InvalidOperationException">None is marked.</exception>
    internal static Type FindSyncPrefsType(IEnumerable<Type> types) =>
        types.FirstOrDefault(t => t.IsDefined(typeof(SynchronisedKeysAttribute), inherit: false))
        ?? throw new InvalidOperationException(NoSyncedTableMessage);

    /// <summary>The synchronised keys with their kinds and keep-local flags.</summary>
    public static SyncedKeyTable Table => cachedTable ??= new SyncedKeyTable(GetSyncPrefsType());

    /// <summary>The synchronised keys stored in one slot kind, in table order.</summary>
    public static IReadOnlyList<string> GetMembers(SettingKind kind) => Table.Members(kind);

    /// <summary>A new save record of the keys the store holds, collected in this frame.</summary>
    public static OrderedDictionary<string, string> SerializeLocalSave()
    {
        var record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in KindOrder)
        {
            var keys = GetMembers(kind);
            for (var i = 0; i < keys.Count; i++)
                TryAdd(record, keys[i], kind);
        }
        return record;
    }

    /// <summary>
    /// Starts the spread-out collection on the app-wide routine runner and returns at once;
    /// <paramref name="onFinished"/> receives the record about one frame per present key later.
    /// </summary>
    public static Routine SerializeLocalSaveAsync(Action<OrderedDictionary<string, string>> onFinished) =>
        RoutineRunner.StartGlobalRoutine(SerializeLocalSaveRoutine(onFinished));

    /// <summary>The spread-out collection, for a caller that runs it on a runner of its choice.</summary>
    public static IEnumerator SerializeLocalSaveRoutine(Action<OrderedDictionary<string, string>> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        var record = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        yield return AddStrings(record, GetMembers(SettingKind.String));
        yield return AddFloats(record, GetMembers(SettingKind.Float));
        yield return AddInts(record, GetMembers(SettingKind.Int));
        onFinished(record);
    }

    /// <summary>Adds the present text keys, one per frame; an absent key costs no frame.</summary>
    public static IEnumerator AddStrings(OrderedDictionary<string, string> record, IReadOnlyList<string> keys) =>
        AddKind(record, keys, SettingKind.String);

    public static IEnumerator AddFloats(OrderedDictionary<string, string> record, IReadOnlyList<string> keys) =>
        AddKind(record, keys, SettingKind.Float);

    public static IEnumerator AddInts(OrderedDictionary<string, string> record, IReadOnlyList<string> keys) =>
        AddKind(record, keys, SettingKind.Int);

    /// <summary>
    /// Writes a record into the store: texts, then integers, then floats, in table order. Entries
    /// whose value does not read, and keys without an entry, keep their local value; nothing is
    /// deleted and no local-only key is touched. When settling a conflict, the keys marked to keep
    /// their local value are left alone.
    /// </summary>
    public static void ApplySaveRecord(IReadOnlyDictionary<string, string> record, bool isResolvingConflict)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Count == 0)
            return;
        var keepLocal = isResolvingConflict ? Table.UseLocalOnConflictKeys : [];

        foreach (var key in GetMembers(SettingKind.String))
        {
            if (record.TryGetValue(key, out var text) && !keepLocal.Contains(key))
                Store.SetString(key, text);
        }
        foreach (var key in GetMembers(SettingKind.Int))
        {
            if (record.TryGetValue(key, out var text) && ValueText.TryReadInt(text, out var value) && !keepLocal.Contains(key))
                Store.SetInt(key, value);
        }
        foreach (var key in GetMembers(SettingKind.Float))
        {
            if (record.TryGetValue(key, out var text) && ValueText.TryReadFloat(text, out var value) && !keepLocal.Contains(key))
                Store.SetFloat(key, value);
        }
    }

    private static ReadOnlySpan<SettingKind> KindOrder => [SettingKind.String, SettingKind.Float, SettingKind.Int];

    private static IEnumerator AddKind(OrderedDictionary<string, string> record, IReadOnlyList<string> keys, SettingKind kind)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(keys);
        // Each key is looked at when its turn comes, so a value changed meanwhile is collected as it is then.
        for (var i = 0; i < keys.Count; i++)
        {
            if (TryAdd(record, keys[i], kind))
                yield return null;
        }
    }

    private static bool TryAdd(OrderedDictionary<string, string> record, string key, SettingKind kind)
    {
        var stored = Store.KindOf(key);
        if (stored is null)
            return false;
        if (stored != kind)
        {
            // Read in its own slot it would give a default, which would then overwrite the cloud's value.
            Log.Warning($"The synchronised key {key} is stored as {stored} instead of {kind}; it is left out of the save.");
            return false;
        }
        record[key] = kind switch
        {
            SettingKind.String => Store.GetString(key),
            SettingKind.Float => ValueText.Write(Store.GetFloat(key)),
            _ => ValueText.Write(Store.GetInt(key)),
        };
        return true;
    }
}
