using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;

namespace Trevallo.Backend.Hosting;

/// <summary>
/// Removes expired sessions, writer rows of writers long gone and stale sign-in failures on a timer,
/// a bounded batch of each per run, so the tables stop growing with every login and every game run.
/// Every instance runs it; the deletes are idempotent, so instances doing it at once only share the work.
/// </summary>
internal sealed partial class StoreCleanup(IBackendStore store, IOptions<BackendSettings> settings, TimeProvider time, ILogger<StoreCleanup> logger)
    : BackgroundService
{
    public async Task<CleanupResult> RunOnceAsync()
    {
        var now = time.GetUtcNow();
        var s = settings.Value;
        var result = await store.CleanUpAsync(
            now.ToUnixTimeMilliseconds(),
            (now - s.Cleanup.WriterRetention).ToUnixTimeMilliseconds(),
            (now - s.Limits.SignInFailureWindow).ToUnixTimeMilliseconds(),
            Math.Max(1, s.Cleanup.BatchSize));
        if (result.Sessions + result.Writers + result.SignInFailures > 0)
            CleanedUp(logger, result.Sessions, result.Writers, result.SignInFailures);
        return result;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var interval = settings.Value.Cleanup.Interval;
        if (interval <= TimeSpan.Zero)
            return;
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await RunOnceAsync();
                }
#pragma warning disable CA1031 // a failed run (database away) is logged and the next tick tries again
                catch (Exception e) when (e is not OperationCanceledException)
#pragma warning restore CA1031
                {
                    Failed(logger, e);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Clean-up removed {Sessions} expired sessions, {Writers} idle writers, {Failures} stale sign-in failures")]
    private static partial void CleanedUp(ILogger logger, int sessions, int writers, int failures);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Clean-up run failed; the next run tries again")]
    private static partial void Failed(ILogger logger, Exception exception);
}
