using Trevallo.Engine.Settings;

namespace Trevallo.Profile;

/// <summary>The kind a synchronised key is stored as, so the save code can read and write it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class KeyKindAttribute(SettingKind kind) : Attribute
{
    public SettingKind Kind { get; } = kind;
}
