using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Kits.Backend;

namespace Trevallo.Cloud;

/// <summary>
/// The process's connection to the cloud back-end. Unset, the game plays offline: every cloud
/// operation behaves as when the client is not logged in.
/// </summary>
public static class CloudBackend
{
    public const string SaveDataKey = "SaveData";
    public const string LastSavedKey = "LastSaved";

    static CloudBackend() => StaticState.Register(() =>
    {
        Client = null;
        Identity = null;
        Status = new CloudStatus();
    });

    /// <summary>What the player is told about the cloud save; a new host starts with a fresh one.</summary>
    public static CloudStatus Status { get; private set; } = new();

    /// <summary>
    /// The back-end client; its owner (the bootstrap or a test) disposes it. Settable because the
    /// cloud's static classes read it at each call; the bootstrap installs it once per host.
    /// </summary>
    public static IBackendClient? Client { get; set; }

    /// <summary>
    /// Which back-end this is, for the save markers: its address, or one fixed name for the back-end
    /// built into the game, whose port changes with every start while its data stays in the data directory.
    /// Unset, the client's address.
    /// </summary>
    public static string? Identity { get; set; }

    /// <summary>The identity the save markers are bound to.</summary>
    public static string BackendIdentity => Identity ?? Client?.BaseAddress.AbsoluteUri ?? "";

    /// <summary>The client-logged-in query.</summary>
    public static bool IsClientLoggedIn => Client?.IsClientLoggedIn() ?? false;

    /// <summary>The text of one entry of downloaded player data, or null when absent.</summary>
    public static string? Entry(UserDataResult data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Data.TryGetValue(key, out var record) ? record.Value : null;
    }

    /// <summary>The error reported when a cloud operation is asked for while not logged in.</summary>
    public static BackendError NotLoggedIn(string message) =>
        new(BackendErrorCode.UserisNotValid, message) { Code = (int)BackendErrorCode.UserisNotValid };
}
