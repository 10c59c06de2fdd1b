/*
 * Pins the JSON that client and service exchange as literal text, so that a renamed field or a
 * swapped argument fails here. Records are serialized with the shared wire options and compared
 * with string constants, and the same constants are fed back through a client or the deserializer.
 * For the client calls a capturing handler plays the service: it hands out canned answers in order
 * and keeps the bodies and tickets it was sent, which the tests then compare by index.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using static Trevallo.Backend.Tests.Client.ClientHarness;
using Trevallo.Engine.Host;

namespace Trevallo.Backend.Tests.Client;

/// <summary>
/// Service and client share the shapes, so they cannot disagree with each other; these pin what a
/// game or service of another build relies on: the JSON names, which argument lands in which field,
/// and the error numbers the game examines.
/// </summary>
[Collection(ClientHarness.Name)]
public sealed class WireContractTests
{
    [Theory]
    [InlineData(BackendErrorCode.ConnectionError, 2)]
    [InlineData(BackendErrorCode.AccountNotFound, 1001)]
    [InlineData(BackendErrorCode.AccountAlreadyLinked, 1011)]
    [InlineData(BackendErrorCode.LinkedAccountAlreadyClaimed, 1012)]
    [InlineData(BackendErrorCode.UserisNotValid, 1030)]
    [InlineData(BackendErrorCode.FacebookAPIError, 1143)]
    [InlineData(BackendErrorCode.LinkedIdentifierAlreadyClaimed, 1184)]
    [InlineData(BackendErrorCode.ProductUnavailable, 1309)]
    [InlineData(BackendErrorCode.TransactionClosed, 1310)]
    public void The_error_codes_the_game_examines_keep_their_numbers(BackendErrorCode code, int number) =>
        Assert.Equal(number, (int)code);

    /// <summary>
    /// Serves as the expected output of the serializer and as the answer the client reads. It is
    /// compared as a string, so field order counts too, and appleId is missing because a null is
    /// left out of the JSON.
    /// </summary>
    private const string Login =
        """{"playFabId":"P1","entityId":"E1","sessionTicket":"T1","ticketExpires":"2026-12-24T12:00:00+00:00","newlyCreated":false,"lastLoginTime":"2026-12-23T08:30:00+00:00","accountInfo":{"playFabId":"P1","entityId":"E1","created":"2026-01-02T03:04:05+00:00","displayName":"Ann","facebookId":"F1"}}""";

    [Fact]
    public void A_login_answer_is_written_and_read_under_the_same_names()
    {
        var written = new LoginResponse("P1", "E1", "T1", new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero), false,
            new DateTimeOffset(2026, 12, 23, 8, 30, 0, TimeSpan.Zero),
            new UserAccountInfo("P1", "E1", new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero), "Ann", "F1", null));
        Assert.Equal(Login, JsonSerializer.Serialize(written, WireFormat.Json));

        using var host = new HeadlessHost();
        var wire = new CapturingHandler(Login);
        using var client = new BackendClient(new Uri("http://backend.invalid/"), "GAME1", handler: wire);
        // Id and model have different values, so a swap of the two would show in the body below.
        // Both flags are true here; the update test passes true and false, which tells
        // createAccount from getAccountInfo.
        var login = Ok<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID("device-1", "Model X", true, true, ok, fail));
        Assert.Equal(("P1", "E1", false), (login.PlayFabId, login.EntityId, login.NewlyCreated));
        // DateTime equality compares ticks and not Kind, so this pins the clock reading of 08:30
        // in UTC.
        Assert.Equal(new DateTime(2026, 12, 23, 8, 30, 0, DateTimeKind.Utc), login.LastLoginTime);
        Assert.Equal(("Ann", "F1", null), (login.AccountInfo!.DisplayName, login.AccountInfo.FacebookId, login.AccountInfo.AppleId));
        Assert.Equal(
            """{"titleId":"GAME1","deviceId":"device-1","deviceModel":"Model X","platform":"android","createAccount":true,"getAccountInfo":true}""",
            wire.Bodies.Single());
    }

    [Fact]
    public void An_update_sends_its_entries_writer_and_sequence_under_the_names_the_service_binds()
    {
        using var host = new HeadlessHost();
        // The login takes the first answer and the update the second, so index 0 below is the
        // login and index 1 the update.
        var wire = new CapturingHandler(Login, """{"dataVersion":7,"applied":false}""");
        using var client = new BackendClient(new Uri("http://backend.invalid/"), "GAME1", handler: wire);
        Ok<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID("device-1", null, true, false, ok, fail));
        var result = Ok<UpdateUserDataResult>(host, (ok, fail) =>
            client.UpdateUserData(new Dictionary<string, string> { ["SaveData"] = "s" }, ok, fail, ["Old"], "device-1", 12));
        // An update that was not applied still arrives through the success callback, with Applied
        // false, and not as an error.
        Assert.Equal(new UpdateUserDataResult(7, Applied: false), result);
        // The null device model is left out, while the false flag is written: nulls are dropped,
        // default values are not.
        Assert.Equal("""{"titleId":"GAME1","deviceId":"device-1","platform":"android","createAccount":true,"getAccountInfo":false}""", wire.Bodies[0]);
        Assert.Equal("""{"data":{"SaveData":"s"},"keysToRemove":["Old"],"writer":"device-1","writerSequence":12}""", wire.Bodies[1]);
        // The ticket came from the canned login answer, so this shows that the client stored it
        // and sent it with the next call.
        Assert.Equal("T1", wire.Tickets[1]);
    }

    [Fact]
    public void The_store_records_are_written_and_read_under_the_names_of_the_wire_format()
    {
        Assert.Equal("""{"productId":"pack3","developerPayload":"p16"}""", JsonSerializer.Serialize(new StartPurchaseRequest("pack3", "p16"), WireFormat.Json));
        // Without a payload the field is absent, not written as null.
        Assert.Equal("""{"productId":"pack3"}""", JsonSerializer.Serialize(new StartPurchaseRequest("pack3"), WireFormat.Json));

        const string transaction =
            """{"transactionId":"T1","productId":"pack3","state":"delivered","price":9.99,"currency":"USD","priceText":"$9.99","account":"Ann","receipt":"tr1.a.b"}""";
        // Read and written back, the record must give the same text. That catches a name that is
        // accepted on reading but spelled otherwise on writing, and a decimal price that loses
        // digits.
        var read = JsonSerializer.Deserialize<StoreTransaction>(transaction, WireFormat.Json);
        Assert.Equal(new StoreTransaction("T1", "pack3", StoreTransactionStates.Delivered, 9.99m, "USD", "$9.99", "Ann", "tr1.a.b"), read);
        Assert.Equal(transaction, JsonSerializer.Serialize(read, WireFormat.Json));

        const string catalogue =
            """{"products":[{"productId":"pack1","kind":"consumable","title":"25,000 Chips","description":"d","price":1.99,"currency":"USD","priceText":"$1.99","available":false}],"receiptKey":"K"}""";
        var products = JsonSerializer.Deserialize<StoreCatalogueResponse>(catalogue, WireFormat.Json)!;
        // Single also fails if the list held more than one product. The false in available has to
        // survive the way back as well.
        Assert.Equal(new StoreProduct("pack1", "consumable", "25,000 Chips", "d", 1.99m, "USD", "$1.99", false), products.Products.Single());
        Assert.Equal(catalogue, JsonSerializer.Serialize(products, WireFormat.Json));
        // These strings travel in the state field, so changing a constant changes the wire format
        // even where the code still compiles.
        Assert.Equal(["created", "cancelled", "declined", "deferred", "approved", "delivered", "consumed"],
            new[] { StoreTransactionStates.Created, StoreTransactionStates.Cancelled, StoreTransactionStates.Declined, StoreTransactionStates.Deferred,
                StoreTransactionStates.Approved, StoreTransactionStates.Delivered, StoreTransactionStates.Consumed });
    }

    /// <summary>Answers each request with the next canned body and keeps what was sent.</summary>
    private sealed class CapturingHandler(params string[] answers) : HttpMessageHandler
    {
        public List<string> Bodies { get; } = [];

        /// <summary>
        /// Holds null for a request without a ticket, which keeps its indexes in step with Bodies.
        /// </summary>
        public List<string?> Tickets { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Single throws if the ticket header was sent with more than one value.
            Tickets.Add(request.Headers.TryGetValues(WireFormat.TicketHeader, out var t) ? t.Single() : null);
            Bodies.Add(request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken));
            // The body was added just before, so Bodies.Count is the number of this request,
            // starting at 1. With two answers, request 1 takes index 0, request 2 index 1, and
            // request 3 gets min(3, 2) - 1 = 1, the last answer again. At least one answer must be
            // given, or the index would be -1.
            return new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent(answers[Math.Min(Bodies.Count, answers.Length) - 1], Encoding.UTF8, "application/json"),
            };
        }
    }
}
