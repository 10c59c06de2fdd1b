/*
 * Checks how the title data, the starting balance and the two hour bonus, travels from the
 * back-end into the local settings and what remains there when a load fails. A test sets the
 * entries on the shared CloudService, signs a device in and calls Load, which turns the two
 * callbacks of LoadTitleData into one word. The getters of PlayFabTitleData are then read, which
 * answer from the stored copies or from defaults.
 */
namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class TitleDataTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    private readonly TempDirs dirs = new();

    /// <summary>
    /// The service outlives the single test, so the entries go back to the values that the getters
    /// also give by default.
    /// </summary>
    public void Dispose()
    {
        service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "4000");
        service.SetTitleData(PlayFabTitleData.TwoHourBonusEntry, "1000");
        dirs.Dispose();
    }

    [Fact]
    public void Loaded_values_are_kept_and_used_in_later_launches_also_offline()
    {
        service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, "5000");
        service.SetTitleData(PlayFabTitleData.TwoHourBonusEntry, "1500");
        var dir = dirs.Make("device");
        using (var device = new GameDevice(service.Address, dir))
        {
            // The back-end already holds 5000 and 1500, but before a load the getters still give
            // the defaults.
            Assert.Equal(4000, PlayFabTitleData.StartingBalance);
            Assert.Equal(1000, PlayFabTitleData.TwoHourBonus);
            device.LoginWithDevice();

            Assert.Equal("success", Load(device));
            Assert.Equal(5000, PlayFabTitleData.StartingBalance);
            Assert.Equal(1500, PlayFabTitleData.TwoHourBonus);
            Assert.Contains(device.Logs, l => l.Message == "StartingBalance: 5000");
            Assert.Contains(device.Logs, l => l.Message == "TwoHourBonus: 1500");
        }

        // The next launch has no back-end at all.
        using var host = new HeadlessHost(dir);
        Assert.Equal(5000, PlayFabTitleData.StartingBalance);
        Assert.Equal(1500, PlayFabTitleData.TwoHourBonus);
    }

    /// <summary>
    /// The two entries are judged separately, so one bad value must not block the other: "5k"
    /// beside "1500" leaves 4200 and stores 1500. The value 99999999999 is all digits but exceeds
    /// the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(null, "1500")]
    [InlineData("5k", "1500")]
    [InlineData("5000.5", "1500")]
    [InlineData("5000", null)]
    [InlineData("5000", "")]
    [InlineData("99999999999", "1500")]
    public void A_missing_or_non_integer_entry_fails_the_load_and_leaves_its_copy(string? startingBalance, string? twoHourBonus)
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        // Stored copies that differ from both the defaults and the entries show which source a
        // getter used.
        SettingsStore.Current.SetInt(PlayFabTitleData.StartingBalanceKey, 4200);
        SettingsStore.Current.SetInt(PlayFabTitleData.TwoHourBonusKey, 1100);
        service.SetTitleData(PlayFabTitleData.StartingBalanceEntry, startingBalance);
        service.SetTitleData(PlayFabTitleData.TwoHourBonusEntry, twoHourBonus);
        device.LoginWithDevice();

        Assert.Equal("failure", Load(device));

        // A good entry beside a bad one is still taken.
        Assert.Equal(ValueText.TryReadInt(startingBalance, out var balance) ? balance : 4200, PlayFabTitleData.StartingBalance);
        Assert.Equal(ValueText.TryReadInt(twoHourBonus, out var bonus) ? bonus : 1100, PlayFabTitleData.TwoHourBonus);
    }

    [Fact]
    public void A_load_that_cannot_reach_the_back_end_fails_and_leaves_both_copies()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        SettingsStore.Current.SetInt(PlayFabTitleData.StartingBalanceKey, 4200);

        // Not logged in: the back-end is never asked.
        Assert.Equal("failure", Load(device));

        Assert.Equal(4200, PlayFabTitleData.StartingBalance);
        // No copy was stored for this one, so its default shows.
        Assert.Equal(1000, PlayFabTitleData.TwoHourBonus);
        Assert.Contains(device.Errors, e => e == "PlayFab Got error getting titleData:");
    }

    /// <summary>
    /// Exactly one of the callbacks must run, once. The settling after the first gives a wrong
    /// second call time to be counted.
    /// </summary>
    private static string Load(GameDevice device)
    {
        string? outcome = null;
        var calls = 0;
        PlayFabTitleData.LoadTitleData(() =>
        {
            outcome = "success";
            calls++;
        }, () =>
        {
            outcome = "failure";
            calls++;
        });
        device.Pump(() => outcome is not null);
        device.Settle(5);
        Assert.Equal(1, calls);
        return outcome!;
    }
}
