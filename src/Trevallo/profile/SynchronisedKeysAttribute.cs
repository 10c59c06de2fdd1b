namespace Trevallo.Profile;

/// <summary>Marks a key table whose every key is mirrored to the local save and the cloud.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SynchronisedKeysAttribute : Attribute
{
}
