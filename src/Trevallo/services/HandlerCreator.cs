namespace Trevallo.Services;

/// <summary>Makes a handler of one concrete type; a manager keeps one creator per platform and calls only the current one.</summary>
public static class HandlerCreator<T>
    where T : new()
{
    public static T Create() => new();
}
