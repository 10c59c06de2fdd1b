namespace Trevallo.Contracts;

/// <summary>Links or unlinks a device id ("android" or "ios" <c>Platform</c>) on the signed-in account.</summary>
public sealed record DeviceLinkRequest(string? DeviceId, string? Platform);
