/*
 * Sends awkward text to the service and checks both the refusal and what is stored afterwards.
 * Bodies with escapes go out raw, so that the service's own JSON reader decodes them, and the
 * first test repeats for each store. Display names are then tried one by one against the length
 * and character rules. The last test sends values of the wrong type and examines the wording of
 * the error.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>Text the stores must never be handed, refused alike on both, and error answers that give nothing of the code away.</summary>
public sealed class InputTests
{
    /// <summary>
    /// Repeated here because MemberData looks the name up in the class that holds the test.
    /// </summary>
    public static TheoryData<string> Stores => UserDataApiTests.Stores;

    public static TheoryData<string, string> RefusedBodies => new()
    {
        { "/v1/user-data", """{"data":{"SaveData":"a\u0000b"}}""" },
        { "/v1/user-data", """{"data":{"SaveData":"bell\u0007"}}""" },
        { "/v1/user-data", """{"data":{"SaveData":"lone \ud800 surrogate"}}""" },
        { "/v1/user-data", """{"data":{"Save\u0000Data":"x"}}""" },
        { "/v1/user-data", """{"data":{"SaveData":"x"},"writer":"w\u0000","writerSequence":1}""" },
        { "/v1/link/device", """{"deviceId":"dev\u0000ice"}""" },
        { "/v1/account/display-name", """{"displayName":"Ann\u0000"}""" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Nul_and_other_control_characters_are_refused_with_400_and_nothing_is_stored(string store)
    {
        // The store name picks the database. The second value can be null, when there is no
        // separate database to remove.
        var (factory, database) = await PostgresDatabase.StartServiceAsync(store);
        try
        {
            var api = factory.Caller();
            // A device model with a NUL: refused, not stored (on PostgreSQL it used to break every later login of that device).
            (await api.PostRawAsync("/v1/login/device", """{"titleId":"TST01","deviceId":"d1","deviceModel":"Pixel\u0000","createAccount":true}"""))
                .AssertError(BackendErrorCode.InvalidParams, 400);
            (await api.PostRawAsync("/v1/login/device", """{"titleId":"TST01","deviceId":"d1","deviceModel":"Pixel\u001b[31m","createAccount":true}"""))
                .AssertError(BackendErrorCode.InvalidParams, 400);
            // The device refused twice above can now log in, and the session it opens is needed
            // for the calls that follow.
            await api.LoginDeviceAsync("d1");
            foreach (var (path, body) in RefusedBodies.Select(r => ((string)r[0], (string)r[1])))
                (await api.PostRawAsync(path, body)).AssertError(BackendErrorCode.InvalidParams, 400);
            // Version 0 shows that none of the refused updates was counted, not even in part.
            Assert.Equal(0, (await api.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
            // Tabs and line breaks are ordinary text in a save.
            (await api.PostRawAsync("/v1/user-data", """{"data":{"SaveData":"line 1\r\n\tline 2 \u00e9\ud83c\udccf"}}""")).As<UpdateUserDataResponse>();
            Assert.Equal("line 1\r\n\tline 2 é🃏", (await api.GetAsync("/v1/user-data")).As<UserDataResponse>().Data["SaveData"].Value);
        }
        finally
        {
            // The service goes first, since it still uses the database.
            factory.Dispose();
            if (database is not null)
                await database.DisposeAsync();
        }
    }

    /// <summary>
    /// The limit is 25 text elements: a flag is one element of 4 UTF-16 units, so 25 flags pass at
    /// 100 units, while 26 accented letters fail at 26. The last row is a single element, so a
    /// count of elements alone would let it through; the marks piled on it are what gets it
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("Ann L.", true)]
    [InlineData("José 🃏 Ñandú", true)]
    [InlineData("🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷🇫🇷", true)] // 25 flags: 25 elements, 100 UTF-16 units
    [InlineData("éééééééééééééééééééééééééé", false)] // 26 elements
    [InlineData("Ann\u202Egnp.exe", false)] // right-to-left override
    [InlineData("\u2066Ann\u2069", false)] // directional isolates
    [InlineData("Ann\u200FLee", false)] // right-to-left mark
    [InlineData("A\u200Bnn", false)] // zero-width space
    [InlineData("A\u200Dnn", false)] // zero-width joiner
    [InlineData("\uFEFFAnn", false)] // zero-width no-break space
    [InlineData("Ann\u2028Lee", false)] // line separator
    [InlineData("Z\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", false)] // one element piled with marks
    public async Task Display_names_are_counted_in_text_elements_and_carry_no_invisible_or_direction_changing_characters(string name, bool accepted)
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        var reply = await api.PostAsync("/v1/account/display-name", new { displayName = name });
        if (accepted)
        {
            // An accepted name comes back exactly as sent, with no trimming or replacement.
            Assert.Equal(name, reply.As<DisplayNameResponse>().DisplayName);
        }
        else
        {
            reply.AssertError(BackendErrorCode.InvalidParams, 400);
            // Read back from the account, to show that the refusal left the name unset.
            Assert.Null((await api.GetAsync("/v1/account")).As<AccountInfoResponse>().AccountInfo.DisplayName);
        }
    }

    [Theory]
    [InlineData("/v1/login/device", """{"titleId":"TST01","deviceId":"d","createAccount":"yes"}""")]
    [InlineData("/v1/login/device", """{"titleId":"TST01","deviceId":12}""")]
    [InlineData("/v1/user-data", """{"data":{"SaveData":7}}""")]
    [InlineData("/v1/user-data", """{"data":[1]}""")]
    [InlineData("/v1/user-data", """{"data":{"SaveData":"x"},"writerSequence":"seven","writer":"w"}""")]
    public async Task Error_messages_say_where_the_body_is_wrong_without_naming_dotnet_types(string path, string body)
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        // The user-data rows need a session, so that they are judged on their body and not on a
        // missing ticket.
        await api.LoginDeviceAsync();
        var error = (await api.PostRawAsync(path, body)).Error;
        Assert.Equal((int)BackendErrorCode.InvalidParams, error.Code);
        // Looks for namespaces and type names that a JSON exception's own message would carry.
        Assert.DoesNotMatch(@"System\.|Trevallo\.|Int64|Boolean|String|Dictionary|IReadOnly", error.Message);
        // "$." begins a JSON path, such as $.createAccount for the first row, which tells the
        // caller where the fault lies.
        Assert.Contains("$.", error.Message, StringComparison.Ordinal);
    }
}
