namespace Trevallo.Contracts;

/// <summary>Sign-in by device id. <c>Platform</c> is "android" or "ios" (which device-id namespace).</summary>
public sealed record DeviceLoginRequest(
    string? TitleId,
    string? DeviceId,
    string? DeviceModel,
    string? Platform,
    bool CreateAccount,
    bool GetAccountInfo);
