namespace Trevallo.Backend.Storage;

/// <summary>Rows removed by one clean-up run.</summary>
public sealed record CleanupResult(int Sessions, int Writers, int SignInFailures);
