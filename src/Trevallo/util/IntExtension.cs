namespace Trevallo.Util;

/// <summary>The settings store keeps booleans as integers.</summary>
public static class IntExtension
{
    /// <summary>Only 1 reads as true; any other stored value (2 included) is false.</summary>
    public static bool Bool(this int value) => value == 1;
}
