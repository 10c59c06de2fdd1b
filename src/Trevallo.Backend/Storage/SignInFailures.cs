namespace Trevallo.Backend.Storage;

/// <summary>Wrong passwords given for one desktop login since <c>FirstFailedAt</c>, and until when the login is locked.</summary>
public sealed record SignInFailures(int Failures, long FirstFailedAt, long? LockedUntil);
