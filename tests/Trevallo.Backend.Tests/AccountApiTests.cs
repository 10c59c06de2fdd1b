/*
 * Checks the account, title data and time endpoints by sending requests through a caller made by
 * the test's own BackendFactory. Each test logs in a device first, then compares typed answers or
 * error codes with what was sent and with the factory's clock. That clock moves when a test
 * advances it, which is why times can be compared exactly.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

public sealed class AccountApiTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so accounts and clock changes
    /// do not carry over between cases.
    /// </summary>
    private readonly BackendFactory factory = new();

    public void Dispose() => factory.Dispose();

    [Fact]
    public async Task The_display_name_is_stored_trimmed_and_shown_in_the_account_info()
    {
        var api = factory.Caller();
        var login = await api.LoginDeviceAsync();
        Assert.Null(login.AccountInfo!.DisplayName);
        var name = "Player #" + login.PlayFabId;
        // The update's own answer must already hold the trimmed name; the later read shows that
        // the same form was stored.
        Assert.Equal(name, (await api.PostAsync("/v1/account/display-name", new { displayName = "  " + name + " " })).As<DisplayNameResponse>().DisplayName);
        var info = (await api.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo;
        Assert.Equal(name, info.DisplayName);
        Assert.Equal(login.PlayFabId, info.PlayFabId);
        Assert.Equal(factory.Clock.GetUtcNow(), info.Created);
    }

    /// <summary>
    /// The cases are an empty name, blanks only, 26 characters, a control character (JSON turns \t
    /// into a real tab) and a missing property.
    /// </summary>
    [Theory]
    [InlineData("""{"displayName":""}""")]
    [InlineData("""{"displayName":"   "}""")]
    [InlineData("""{"displayName":"twenty-six characters!!!!!"}""")]
    [InlineData("""{"displayName":"tab\tinside"}""")]
    [InlineData("""{}""")]
    public async Task A_bad_display_name_is_refused_and_the_stored_one_stays(string body)
    {
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        // A valid name is stored first, so the last read can tell an untouched name from an erased
        // one.
        await api.PostAsync("/v1/account/display-name", new { displayName = "Ann L." });
        (await api.PostRawAsync("/v1/account/display-name", body)).AssertError(BackendErrorCode.InvalidParams, 400);
        Assert.Equal("Ann L.", (await api.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.DisplayName);
    }

    [Fact]
    public async Task Title_data_holds_the_default_economy_values_and_the_time_is_the_servers()
    {
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        var title = (await api.GetAsync("/v1/title-data")).As<TitleDataResponse>();
        Assert.Equal("4000", title.Data["StartingBalance"]);
        Assert.Equal("1000", title.Data["TwoHourBonus"]);
        // The half second would expose an answer cut to whole seconds.
        factory.Clock.Advance(TimeSpan.FromSeconds(90.5));
        var time = (await api.GetAsync("/v1/time")).As<TimeResponse>();
        Assert.Equal(factory.Clock.GetUtcNow(), time.Time);
        // Equality of DateTimeOffset compares instants and ignores the offset, so UTC needs its
        // own check.
        Assert.Equal(TimeSpan.Zero, time.Time.Offset);
    }
}
