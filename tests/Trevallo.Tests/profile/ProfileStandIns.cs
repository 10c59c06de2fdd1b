/*
 * Lets a test plug plain delegates into the profile services. Use wraps each delegate in a small
 * private class that implements the service's interface and installs the result as the current
 * set.
 */
namespace Trevallo.Tests;

/// <summary>Profile services that call back into the test.</summary>
internal static class ProfileStandIns
{
    /// <summary>Installs the given services over the absent ones; the host's reset takes them away again.</summary>
    public static void Use(IGameAnalytics? analytics = null, Action? upload = null, Action? rateUs = null, Action<double>? gotCoins = null, Func<string, DateTime?>? dates = null)
    {
        // The new set starts from the current one and a null argument keeps the service already
        // there, so calls add up: a second call with only an upload leaves the analytics of the
        // first in place.
        var current = ProfileServices.Current;
        ProfileServices.Use(current with
        {
            Analytics = analytics ?? current.Analytics,
            CloudUpload = upload is null ? current.CloudUpload : new Upload(upload),
            RateUs = rateUs is null ? current.RateUs : new RateUs(rateUs),
            GotCoins = gotCoins is null ? current.GotCoins : new GotCoins(gotCoins),
            Dates = dates is null ? current.Dates : new Dates(dates),
        });
    }

    private sealed class Upload(Action call) : ICloudUpload
    {
        public void UploadSynchronisedKeys() => call();
    }

    private sealed class RateUs(Action call) : IRateUsPopup
    {
        public bool ShowRateUsPopup()
        {
            call();
            // Reports the popup as shown, so callers take the path that follows a successful
            // prompt.
            return true;
        }
    }

    private sealed class GotCoins(Action<double> call) : IGotCoinsPopup
    {
        public void ShowGotCoinsPopup(double amount) => call(amount);
    }

    private sealed class Dates(Func<string, DateTime?> read) : IDateReader
    {
        public DateTime? Read(string text) => read(text);
    }
}
