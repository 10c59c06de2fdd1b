/*
 * Follows device, Facebook and Apple identities as they are linked to accounts, unlinked and
 * claimed by others. A caller stands for one client with its own ticket, and the ticket decides
 * which account a link or unlink acts on. Callers in a test share one factory and so one set of
 * accounts, which is how they come into conflict. The checks look at the error code as well as the
 * status, since different conflicts all answer 409.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>Links and unlinks, with the codes the game's account switch looks for.</summary>
public sealed class LinkApiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so accounts and links from one test
    /// are not seen by the next.
    /// </summary>
    private readonly BackendFactory factory = new();

    public void Dispose() => factory.Dispose();

    /// <summary>
    /// Linking the same identity twice to the same account succeeds both times, so a client may
    /// repeat the call. After that three refusals are told apart: the identity belongs to another
    /// account, the account already has a different identity, and the token cannot be verified.
    /// </summary>
    [Fact]
    public async Task Facebook_link_succeeds_once_and_is_refused_when_the_identity_or_the_account_is_taken()
    {
        var ann = factory.Caller();
        var annLogin = await ann.LoginDeviceAsync("ann-device");
        var annToken = await ann.IdentityTokenAsync("facebook", "ann");
        (await ann.PostAsync("/v1/link/facebook", new { accessToken = annToken })).As<EmptyResponse>();
        (await ann.PostAsync("/v1/link/facebook", new { accessToken = annToken })).As<EmptyResponse>();
        var info = (await ann.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo;
        Assert.NotNull(info.FacebookId);
        Assert.Equal(annLogin.PlayFabId, info.PlayFabId);

        // A second account with no Facebook link of its own, so the refusal can come from the
        // identity alone.
        var bob = factory.Caller();
        await bob.LoginDeviceAsync("bob-device");
        (await bob.PostAsync("/v1/link/facebook", new { accessToken = annToken })).AssertError(BackendErrorCode.LinkedAccountAlreadyClaimed, 409);
        (await ann.PostAsync("/v1/link/facebook", new { accessToken = await ann.IdentityTokenAsync("facebook", "ann-2") }))
            .AssertError(BackendErrorCode.AccountAlreadyLinked, 409);
        (await ann.PostAsync("/v1/link/facebook", new { accessToken = "garbage" })).AssertError(BackendErrorCode.FacebookAPIError, 401);

        // Signing in with the linked Facebook account reaches Ann's account.
        var login = (await factory.Caller().PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = annToken, createAccount = true }))
            .As<LoginResponse>();
        // The login allows creation, so reaching the first account with NewlyCreated false shows
        // that the link was found and no new account was made.
        Assert.Equal(annLogin.PlayFabId, login.PlayFabId);
        Assert.False(login.NewlyCreated);
    }

    /// <summary>
    /// Apple answers LinkedIdentifierAlreadyClaimed where Facebook answers
    /// LinkedAccountAlreadyClaimed. Code that handles a claimed identity has to look for both.
    /// </summary>
    [Fact]
    public async Task Apple_link_reports_a_claimed_identity_with_its_own_code()
    {
        var ann = factory.Caller();
        await ann.LoginDeviceAsync();
        var token = await ann.IdentityTokenAsync("apple", "ann");
        (await ann.PostAsync("/v1/link/apple", new { identityToken = token })).As<EmptyResponse>();
        var bob = factory.Caller();
        // The login names no device, and the test relies on the two callers still getting separate
        // accounts.
        await bob.LoginDeviceAsync();
        (await bob.PostAsync("/v1/link/apple", new { identityToken = token })).AssertError(BackendErrorCode.LinkedIdentifierAlreadyClaimed, 409);
        (await ann.PostAsync("/v1/link/apple", new { identityToken = await ann.IdentityTokenAsync("apple", "other") }))
            .AssertError(BackendErrorCode.AccountAlreadyLinked, 409);
        (await ann.PostAsync("/v1/link/apple", new { identityToken = "x" })).AssertError(BackendErrorCode.InvalidAppleToken, 401);
    }

    /// <summary>
    /// The order of steps matters. The device is unlinked while the caller still holds the ticket
    /// of the account that owns it; then the Facebook login changes accounts, and the device is
    /// linked under the new ticket. Without the unlink, the link would be refused, because a device
    /// that belongs to another account counts as claimed.
    /// </summary>
    [Fact]
    public async Task The_account_switch_moves_a_device_to_the_account_that_owns_the_facebook_identity()
    {
        // Ann plays on machine A and links Facebook; on machine B she starts as a new device account.
        var machineA = factory.Caller();
        var ann = await machineA.LoginDeviceAsync("machine-a");
        var token = await machineA.IdentityTokenAsync("facebook", "ann");
        (await machineA.PostAsync("/v1/link/facebook", new { accessToken = token })).As<EmptyResponse>();

        var machineB = factory.Caller();
        await machineB.LoginDeviceAsync("machine-b");
        (await machineB.PostAsync("/v1/link/facebook", new { accessToken = token })).AssertError(BackendErrorCode.LinkedAccountAlreadyClaimed, 409);
        (await machineB.PostAsync("/v1/unlink/device", new { deviceId = "machine-b" })).As<EmptyResponse>();
        // Replacing the ticket is what changes accounts: the link that follows acts on the account
        // reached through Facebook. With the old ticket the device would go back to the account it
        // had just left.
        machineB.Ticket = (await machineB.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = token, createAccount = true }))
            .As<LoginResponse>().SessionTicket;
        (await machineB.PostAsync("/v1/link/device", new { deviceId = "machine-b" })).As<EmptyResponse>();

        // From now on both machines' device logins reach Ann's account.
        Assert.Equal(ann.PlayFabId, (await factory.Caller().LoginDeviceAsync("machine-b")).PlayFabId);
        // The first machine's link must have survived, since an account can hold more than one
        // device.
        Assert.Equal(ann.PlayFabId, (await factory.Caller().LoginDeviceAsync("machine-a")).PlayFabId);
    }

    /// <summary>
    /// A device linked to another account answers 404 on unlink, as if it were not linked, but 409
    /// on link; an empty id is refused with 400. The closing login sets createAccount to false, so
    /// that the unlinked device shows up as AccountNotFound and does not quietly get a new account.
    /// </summary>
    [Fact]
    public async Task Unlinking_what_is_not_linked_is_refused()
    {
        var api = factory.Caller();
        await api.LoginDeviceAsync("mine");
        var other = factory.Caller();
        await other.LoginDeviceAsync("theirs");
        (await api.PostAsync("/v1/unlink/device", new { deviceId = "theirs" })).AssertError(BackendErrorCode.IdentifierNotLinked, 404);
        (await api.PostAsync("/v1/unlink/facebook")).AssertError(BackendErrorCode.IdentifierNotLinked, 404);
        (await api.PostAsync("/v1/link/device", new { deviceId = "theirs" })).AssertError(BackendErrorCode.LinkedIdentifierAlreadyClaimed, 409);
        (await api.PostAsync("/v1/link/device", new { deviceId = "" })).AssertError(BackendErrorCode.InvalidParams, 400);

        (await api.PostAsync("/v1/link/facebook", new { accessToken = await api.IdentityTokenAsync("facebook", "ann") })).As<EmptyResponse>();
        (await api.PostAsync("/v1/unlink/facebook")).As<EmptyResponse>();
        // A successful answer to the unlink is not enough; the account itself must no longer show
        // the Facebook id.
        Assert.Null((await api.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.FacebookId);
        (await api.PostAsync("/v1/unlink/device", new { deviceId = "mine" })).As<EmptyResponse>();
        (await factory.Caller().PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = "mine", createAccount = false }))
            .AssertError(BackendErrorCode.AccountNotFound, 404);
    }
}
