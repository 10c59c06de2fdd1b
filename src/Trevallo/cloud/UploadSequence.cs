using System.Security.Cryptography;
using Trevallo.Engine.Core;
using Trevallo.Kits.Backend;
using Trevallo.Persistence;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// Keeps uploads of the save in the order they were started. Answers to requests sent side by side
/// can arrive in any order, and the back-end keeps whatever it received last, so at most one update
/// is in flight: an upload collected while another is being sent waits, and a newer one replaces it
/// while it waits. An upload that is overtaken is never sent; its callbacks follow the upload that
/// replaced it.
/// Each update also carries this run's writer id and its number, so the back-end itself drops one
/// that reaches it after a later one (a request that timed out here may still arrive there).
/// </summary>
internal sealed class UploadSequence
{
    // One writer per run of the game: a number kept across runs could fall behind the back-end's
    // record of it (a restored settings store) and have every later upload refused.
    private readonly string writer = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    private long started;
    private long newestCollected;
    private Upload? inFlight;
    private Upload? waiting;
    private Upload? lastFinished;
    private int failuresInRow;
    private bool retryScheduled;
    private int? refusedCode;

    /// <summary>This run's writer id, sent with every update.</summary>
    public string Writer => writer;

    /// <summary>A number for an update sent outside the queue (on closing); later than every one started before.</summary>
    public long NextSequence() => ++started;

    public Upload Begin(string timeText, Action? onSuccess, Action<BackendError>? onFailure)
    {
        var upload = new Upload(++started, timeText, PlayFabDataSync.MarkersOwner, PlayFabDataSync.SaveChanges);
        upload.Add(onSuccess, onFailure);
        return upload;
    }

    public void Collected(Upload upload, OrderedDictionary<string, string> record)
    {
        upload.SaveText = PlayfabDictionarySerializer.SerializeJson(record);
        if (upload.Sequence < newestCollected)
        {
            // A later upload was collected first; its save is newer in every key.
            Supersede(upload);
            return;
        }
        newestCollected = upload.Sequence;
        if (inFlight is null)
        {
            Send(upload);
            return;
        }
        if (waiting is not null)
            upload.TakeOver(waiting);
        waiting = upload;
    }

    private void Supersede(Upload older)
    {
        var newer = waiting is { } w && w.Sequence > older.Sequence ? w
            : inFlight is { } f && f.Sequence > older.Sequence ? f
            : null;
        if (newer is not null)
        {
            newer.TakeOver(older);
            return;
        }
        // The newer upload has finished already: this one ends as that one did.
        if (lastFinished is { } done)
            older.Finish(done.Error);
    }

    private void Send(Upload upload)
    {
        inFlight = upload;
        CloudBackend.Status.Set(CloudStatus.State.Saving);
        if (CloudBackend.Client is not { } client)
        {
            Finished(upload, null, CloudBackend.NotLoggedIn(PlayFabDataSync.UploadNotLoggedInMessage));
            return;
        }
        var data = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [CloudBackend.SaveDataKey] = upload.SaveText,
            [CloudBackend.LastSavedKey] = upload.TimeText,
        };
        client.UpdateUserData(data, result => Finished(upload, result, null), error => Finished(upload, null, error),
            writer: writer, writerSequence: upload.Sequence);
    }

    private void Finished(Upload upload, UpdateUserDataResult? result, BackendError? error)
    {
        // One update in flight: answers come in order, so the newest answer holds the newest version.
        // An answer for an account this device has left since says nothing about the current one.
        if (result is not null && string.Equals(upload.Owner, PlayFabDataSync.MarkersOwner, StringComparison.Ordinal))
        {
            PlayFabDataSync.LastUploadedDataVersion = result.DataVersion;
            if (result.Applied)
                PlayFabDataSync.MarkChangesSynced(upload.Changes);
        }
        // A refusal that every upload would meet again is logged once, not at every change of the balance.
        if (error is not null && (!error.IsPermanent || error.Code != refusedCode))
        {
            Log.Error("Error while uploading data to playfab.");
            if (error.IsPermanent)
                Log.Error("The back-end refuses the save (" + error.GenerateErrorReport() + "); it is kept on this machine.");
        }
        refusedCode = error is { IsPermanent: true } ? error.Code : null;
        if (ReferenceEquals(inFlight, upload))
            inFlight = null;
        lastFinished = upload;
        upload.Finish(error);
        if (inFlight is null && waiting is { } next)
        {
            waiting = null;
            Send(next);
            return;
        }
        if (error is null)
        {
            failuresInRow = 0;
            if (inFlight is null && !PlayFabDataSync.HasUnsyncedChanges)
                CloudBackend.Status.Set(CloudStatus.State.Synced);
            return;
        }
        CloudBackend.Status.Set(CloudStatus.State.Offline, error.IsPermanent ? "The back-end refused the save: " + error.ErrorMessage : "");
        if (!error.IsPermanent)
            ScheduleRetry(error);
    }

    /// <summary>
    /// A failed upload is tried again after a growing wait, with the newest save (collected anew),
    /// until one gets through; a change of the balance meanwhile uploads by itself.
    /// </summary>
    private void ScheduleRetry(BackendError error)
    {
        if (retryScheduled)
            return;
        retryScheduled = true;
        var wait = RetryDelay.After(failuresInRow++, error, Random.Shared.NextDouble());
        RoutineRunner.StartGlobalRoutine(LerpHelper.CallAfter((float)wait, () =>
        {
            retryScheduled = false;
            if (inFlight is null && waiting is null && PlayFabDataSync.HasUnsyncedChanges && CloudBackend.IsClientLoggedIn)
                PlayFabDataSync.UploadPlayerPrefKeys();
        }));
    }

    internal sealed class Upload(long sequence, string timeText, string owner, int changes)
    {
        public string Owner { get; } = owner;

        /// <summary>The change count when this upload began: the cloud holds at least that much once it is through.</summary>
        public int Changes { get; } = changes;

        private readonly List<(Action? OnSuccess, Action<BackendError>? OnFailure)> callbacks = [];

        public long Sequence { get; } = sequence;

        public string TimeText { get; } = timeText;

        public string SaveText { get; set; } = "";

        public BackendError? Error { get; private set; }

        public void Add(Action? onSuccess, Action<BackendError>? onFailure)
        {
            if (onSuccess is not null || onFailure is not null)
                callbacks.Add((onSuccess, onFailure));
        }

        public void TakeOver(Upload older)
        {
            callbacks.AddRange(older.callbacks);
            older.callbacks.Clear();
        }

        public void Finish(BackendError? error)
        {
            Error = error;
            var pending = callbacks.ToArray();
            callbacks.Clear();
            foreach (var (onSuccess, onFailure) in pending)
            {
                if (error is null)
                    onSuccess?.Invoke();
                else
                    onFailure?.Invoke(error);
            }
        }
    }
}
