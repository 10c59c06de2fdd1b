namespace Trevallo.Util;

/// <summary>The settings store keeps booleans as integers.</summary>
public static class BoolExtension
{
    public static int Int(this bool value) => value ? 1 : 0;
}
