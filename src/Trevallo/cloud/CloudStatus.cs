using Trevallo.Engine.Events;

namespace Trevallo.Cloud;

/// <summary>
/// What the player is told about the cloud save: the state of the last sign-in and upload. The
/// process has one (<see cref="CloudBackend.Status"/>); the marks that show it are handed it by
/// their scene builders.
/// </summary>
public sealed class CloudStatus
{
    public enum State
    {
        /// <summary>Signed in, and the cloud holds the newest save.</summary>
        Synced,

        /// <summary>A save is on its way to the cloud.</summary>
        Saving,

        /// <summary>The back-end cannot be reached; progress is kept here and uploaded when it can be.</summary>
        Offline,

        /// <summary>The back-end refuses this game (wrong title id, say); trying again would not help.</summary>
        Refused,
    }

    public State Current { get; private set; } = State.Offline;

    /// <summary>Why the cloud save is offline or refused, for the tooltip; empty otherwise.</summary>
    public string Reason { get; private set; } = "";

    public GameEvent Changed { get; } = new();

    /// <summary>Something the player must hear about the cloud save whatever its state (a lost key store); empty when none.</summary>
    public string Notice { get; private set; } = "";

    public void SetNotice(string notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        Notice = notice;
        Changed.Invoke();
    }

    /// <summary>The tooltip text for the current state.</summary>
    public string Tooltip => Notice.Length > 0 ? StateText + "\n" + Notice : StateText;

    private string StateText => Current switch
    {
        State.Synced => "Cloud save: up to date.",
        State.Saving => "Cloud save: saving...",
        State.Refused => "Cloud save is off: " + Reason,
        _ => Reason.Length > 0 ? "Cloud save: offline. " + Reason : "Cloud save: offline. Progress is kept on this machine and saved to the cloud when it is back.",
    };

    public void Set(State state, string reason = "")
    {
        ArgumentNullException.ThrowIfNull(reason);
        // A refusal stands until a sign-in succeeds; an upload's outcome does not hide it.
        if (Current == State.Refused && state != State.Synced && state != State.Refused)
            return;
        if (Current == state && Reason == reason)
            return;
        Current = state;
        Reason = reason;
        Changed.Invoke();
    }
}
