using System.Collections;
using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The trusted-time requests of one run: at most one at a time (or one wait for a network, or one wait
/// before a retry), so focus or reachability changing often never stacks requests or listeners.
/// Failures are retried after a spacing that doubles up to a cap.
/// </summary>
internal sealed class TrustedTimeRequests
{
    public const double FirstRetrySeconds = 2;
    public const double RetryCapSeconds = 60;

    /// <summary>
    /// An answer outside these years is a broken one, not a time: taken, it would run the corrected and the
    /// trusted clock off the calendar a moment later, and every read of them would throw.
    /// </summary>
    public static readonly DateTime EarliestTrusted = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <inheritdoc cref="EarliestTrusted"/>
    public static readonly DateTime LatestTrusted = new(3000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private enum State { Idle, WaitingForNetwork, InFlight, WaitingToRetry }

    private readonly TrustedTimeSources sources;
    private readonly Action<bool> onFocus;
    private Action? onLoggedIn;
    private Action<bool>? onReachable;
    private Routine? retry;
    private State state;
    private int failures;
    private int ticket;
    private bool stopped;

    public TrustedTimeRequests(TrustedTimeSources sources)
    {
        this.sources = sources;
        onFocus = OnFocus;
    }

    /// <summary>Seconds before the next try after <paramref name="failures"/> failures in a row (1 or more).</summary>
    public static double RetrySpacing(int failures) =>
        Math.Min(RetryCapSeconds, FirstRetrySeconds * Math.Pow(2, Math.Min(Math.Max(failures, 1) - 1, 16)));

    public void Start()
    {
        LifecycleEvents.AddOnApplicationFocusListener(onFocus);
        onLoggedIn = sources.Server.OnLoggedIn.AddSingleCallListener(() =>
        {
            onLoggedIn = null;
            Request();
        });
    }

    public void Stop()
    {
        stopped = true;
        ticket++;
        LifecycleEvents.ApplicationFocusEvent.RemoveListener(onFocus);
        if (onLoggedIn is not null)
            sources.Server.OnLoggedIn.RemoveListener(onLoggedIn);
        if (onReachable is not null)
            sources.Network.OnInternetStateChanged.RemoveListener(onReachable);
        RoutineRunner.StopGlobalRoutine(retry);
        onLoggedIn = null;
        onReachable = null;
        retry = null;
        state = State.Idle;
    }

    public void Request()
    {
        if (stopped || state != State.Idle)
            return;
        if (!sources.Network.InternetReachable)
        {
            state = State.WaitingForNetwork;
            onReachable = sources.Network.OnInternetStateChanged.AddSingleCallListener(_ =>
            {
                onReachable = null;
                state = State.Idle;
                Request();
            });
            return;
        }

        state = State.InFlight;
        var mine = ++ticket;
        if (sources.Server.IsLoggedIn)
        {
            sources.Server.GetTime(
                utc => Answered(mine, utc, null),
                report => Answered(mine, null, VelTime.ServerError + report));
        }
        else
        {
            sources.Geolocation.GetServerTimeAsync(response =>
                Answered(mine, response is { WasSuccess: true } ? response.DateTime : null, VelTime.GeolocationError));
        }
    }

    private void OnFocus(bool hasFocus)
    {
        VelTime.FocusChanged();
        if (hasFocus && VelTime.didInitialTimeGrab)
            Request();
    }

    // Only the first answer to the request in flight counts: a late or repeated one is dropped.
    private void Answered(int answering, DateTime? utc, string? error)
    {
        if (answering != ticket || state != State.InFlight)
            return;
        if (utc is { } time)
        {
            if (time >= EarliestTrusted && time < LatestTrusted)
            {
                state = State.Idle;
                failures = 0;
                VelTime.TimeReceived(time);
                return;
            }
            error ??= VelTime.ServerError + "the answered time " + time.ToString("o", CultureInfo.InvariantCulture) + " is no real time";
        }
        Log.Warning(error!);
        failures++;
        state = State.WaitingToRetry;
        retry = RoutineRunner.StartGlobalRoutine(RetryAfter(RetrySpacing(failures)));
    }

    private IEnumerator RetryAfter(double seconds)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        retry = null;
        state = State.Idle;
        Request();
    }
}
