using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>
/// The gift of chips that can be collected every two hours. The start of the current wait is
/// stored as date text and measured against the corrected clock (<see cref="VelTime.Now"/>), so
/// setting the device's clock forward does not shorten it once a trusted time has arrived.
/// </summary>
public static class FreeBonus
{
#pragma warning disable IDE1006 // the game's own name for it
    public const int secondsToWait = 7200;
#pragma warning restore IDE1006

    /// <summary>A stamp this far in the future is a clock that was set back: the wait starts again.</summary>
    public const int FutureTolerance = 10;

    private static string? readText;
    private static DateTime readStamp;

    static FreeBonus() => StaticState.Register(() => readText = null);

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// A trusted time arrived earlier in this run and the focus changed since: the device's clock may have
    /// been set meanwhile, so until the next trusted time corrects it the bonus is neither offered nor paid.
    /// </summary>
    public static bool AwaitingTrustedTime => VelTime.didInitialTimeGrab && !VelTime.HasReceivedServerTime;

    /// <summary>What the bonus's button and the shop's bonus area show.</summary>
    public enum Look
    {
        Ready,
        Waiting,
        Connecting,
        Offline,
    }

    /// <summary>
    /// The look, and while waiting the whole seconds left (else 0). <paramref name="resumed"/>: the
    /// screen saw the app resume and has had no trusted time since.
    /// </summary>
    public static Look Show(bool reachable, bool resumed, out int remaining)
    {
        remaining = 0;
        if (!reachable)
            return Look.Offline;
        if (resumed || AwaitingTrustedTime)
            return Look.Connecting;
        remaining = GetRemainingTime();
        return remaining <= 0 ? Look.Ready : Look.Waiting;
    }

    /// <summary>Never collected, or the wait is over.</summary>
    public static bool IsClaimable => GetRemainingTime() <= 0;

    public static int ClaimedFreeBonuses
    {
        get => Store.GetInt(PlayerPrefKeys.CLAIMED_FREE_BONUSES, 0);
        set => Store.SetInt(PlayerPrefKeys.CLAIMED_FREE_BONUSES, value);
    }

    /// <summary>
    /// Whole seconds until the bonus can be collected, from 0 to <see cref="secondsToWait"/>. A stamp
    /// more than <see cref="FutureTolerance"/> seconds ahead restarts the wait, and the answer is the
    /// new wait's, never more than two hours.
    /// </summary>
    public static int GetRemainingTime()
    {
        var text = Store.GetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, "");
        if (text.Length == 0)
            return 0;
        var elapsed = Math.Floor((VelTime.Now - Stamp(text)).TotalSeconds);
        var remaining = secondsToWait - elapsed;
        if (remaining > secondsToWait + FutureTolerance)
        {
            SetTimer();
            return secondsToWait;
        }
        return (int)Math.Clamp(remaining, 0, secondsToWait);
    }

    /// <summary>One more collected; the next wait starts now.</summary>
    public static void Claimed()
    {
        ClaimedFreeBonuses += 1;
        SetTimer();
    }

    public static void SetTimer() => Store.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, ValueText.Write(VelTime.Now));

    /// <summary>The debug tools' reset: the last wait started a day ago, so the bonus is ready.</summary>
    public static void Reset() => Store.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, ValueText.Write(VelTime.Now.AddDays(-1)));

    /// <summary>
    /// The stored stamp, read once per stored text (the button asks every frame). A text no form
    /// reads is logged and reported once and replaced by the midnight it counts as.
    /// </summary>
    private static DateTime Stamp(string text)
    {
        if (string.Equals(text, readText, StringComparison.Ordinal))
            return readStamp;
        var stamp = VelTime.Parse(text, out var readable);
        if (!readable)
        {
            text = ValueText.Write(stamp);
            Store.SetString(PlayerPrefKeys.FREE_COINS_TIMESTAMP, text);
        }
        readText = text;
        readStamp = stamp;
        return stamp;
    }
}
