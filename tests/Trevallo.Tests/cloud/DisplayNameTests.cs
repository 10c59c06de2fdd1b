/*
 * Checks how PlayFabUserData picks and changes the display name of an account. One test signs in
 * with a fake Facebook kit and lets SetPlayfabData derive the name; the other calls
 * UpdateDisplayName directly, with overlapping and refused names.
 */
namespace Trevallo.Tests.Cloud;

[Collection("Host")]
public sealed class DisplayNameTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    private readonly TempDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    /// <summary>
    /// The name is the first name plus the initial of the last, so Ann Lee becomes "Ann L"; without
    /// a last name no space is left behind. If the profile request fails, the player id is used
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(true, "Ann", "Lee", "Ann L")]
    [InlineData(true, "Ann", "", "Ann")]
    [InlineData(false, "", "", "Player #")]
    public void A_new_account_signed_in_with_facebook_is_named_after_the_facebook_user(bool profileAnswers, string first, string last, string expected)
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        // The flag and the kit must both be set before SetPlayfabData, which asks the kit for the
        // names.
        GlobalsAccessor.FacebookLogged = true;
        PlayFabUserData.Facebook = new AnsweringFacebook(profileAnswers, first, last);
        var login = device.LoginWithDevice();

        PlayFabUserData.SetPlayfabData(login, null);
        device.Pump(() => PlayFabUserData.DisplayName.Length > 0);

        // "Player #" is only a marker in the test data, because the id that follows it is not
        // known until the login.
        Assert.Equal(expected == "Player #" ? "Player #" + login.PlayFabId : expected, PlayFabUserData.DisplayName);
        Assert.Equal(profileAnswers ? first : "", PlayFabUserData.FacebookFirstName);
        Assert.Equal(profileAnswers ? last : "", PlayFabUserData.FacebookLastName);
    }

    [Fact]
    public void Of_two_overlapping_renames_only_the_later_callbacks_are_called_and_a_refused_name_leaves_the_stored_one()
    {
        using var device = new GameDevice(service.Address, dirs.Make("device"));
        device.LoginWithDevice();
        var calls = new List<string>();

        PlayFabUserData.UpdateDisplayName("First Name", () => calls.Add("first ok"), _ => calls.Add("first failed"));
        PlayFabUserData.UpdateDisplayName("Second Name", () => calls.Add("second ok"), _ => calls.Add("second failed"));
        device.Pump(() => calls.Count == 2);
        device.Settle();
        // Both requests finish, but each answer calls the callbacks given last, so the second
        // caller hears twice and the first not at all.
        Assert.Equal(["second ok", "second ok"], calls);
        var kept = PlayFabUserData.DisplayName;
        // The two requests may arrive in either order, so either name can be the one that stays.
        Assert.Contains(kept, new[] { "First Name", "Second Name" });

        BackendError? error = null;
        // Sixty characters are more than the back-end accepts, and the refusal must leave the
        // earlier name in place.
        PlayFabUserData.UpdateDisplayName(new string('x', 60), null, e => error = e);
        device.Pump(() => error is not null);
        Assert.Equal(kept, PlayFabUserData.DisplayName);
        Assert.Contains(device.Errors, e => e == "Update Display Name failed!");
    }

    /// <summary>
    /// Answers inside the call, with the given names or with a failure, so no real sign-in is
    /// needed.
    /// </summary>
    private sealed class AnsweringFacebook(bool answers, string first, string last) : IFacebookKit
    {
        public void InitializeFacebookKit()
        {
        }

        public void AskProfile(Action<string, string> onNames, Action onFailure)
        {
            if (answers)
                onNames(first, last);
            else
                onFailure();
        }
    }
}
