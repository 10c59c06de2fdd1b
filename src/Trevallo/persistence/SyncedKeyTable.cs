using System.Reflection;
using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Profile;

namespace Trevallo.Persistence;

/// <summary>
/// The synchronised keys as read from the key table marked <see cref="SynchronisedKeysAttribute"/>:
/// every string constant with a <see cref="KeyKindAttribute"/>, in declaration order. The lists
/// are built once, so collecting a save allocates nothing for the table.
/// </summary>
public sealed class SyncedKeyTable
{
    /// <summary>
    /// Keys whose local value is kept when a conflict is settled for the cloud save. None in this
    /// game; a key listed here is still uploaded and downloaded like any other.
    /// </summary>
    private static readonly HashSet<string> useLocalOnConflict = new(StringComparer.Ordinal);

    private readonly string[] strings;
    private readonly string[] floats;
    private readonly string[] ints;
    private readonly string[] useLocal;

    public SyncedKeyTable(Type table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Table = table;
        Keys = table
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .OrderBy(f => f.MetadataToken)
            .Select(Describe)
            .OfType<SyncedKey>()
            .ToArray();
        strings = Of(SettingKind.String);
        floats = Of(SettingKind.Float);
        ints = Of(SettingKind.Int);
        useLocal = Keys.Where(k => k.UseLocalOnConflict).Select(k => k.Key).ToArray();
    }

    /// <summary>The key table these keys come from.</summary>
    public Type Table { get; }

    /// <summary>Every synchronised key in table order.</summary>
    public IReadOnlyList<SyncedKey> Keys { get; }

    /// <summary>The keys kept local when a conflict is settled for the cloud, in table order.</summary>
    public IReadOnlyList<string> UseLocalOnConflictKeys => useLocal;

    /// <summary>The keys stored in one slot kind, in table order.</summary>
    public IReadOnlyList<string> Members(SettingKind kind) => kind switch
    {
        SettingKind.String => strings,
        SettingKind.Float => floats,
        SettingKind.Int => ints,
        _ => [],
    };

    private string[] Of(SettingKind kind) => Keys.Where(k => k.Kind == kind).Select(k => k.Key).ToArray();

    private static SyncedKey? Describe(FieldInfo field)
    {
        var kind = field.GetCustomAttribute<KeyKindAttribute>();
        if (kind is null)
        {
            Log.Warning($"The synchronised key {field.Name} has no kind; it is left out of the save.");
            return null;
        }
        var key = (string)field.GetRawConstantValue()!;
        return new SyncedKey(key, kind.Kind, useLocalOnConflict.Contains(key));
    }
}
