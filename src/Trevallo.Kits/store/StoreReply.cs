namespace Trevallo.Kits.Store;

/// <summary>A store call's answer, or why there is none.</summary>
internal readonly record struct StoreReply<T>(T? Value, StoreProblem Problem, string Message) where T : class
{
    public static StoreReply<T> Ok(T value) => new(value, StoreProblem.None, "");

    public static StoreReply<T> Failed(StoreProblem problem, string message) => new(null, problem, message);
}
