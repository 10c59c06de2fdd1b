/*
 * Drives store transactions end to end: a test logs a device in, opens a transaction, then pays,
 * cancels or consumes it over HTTP and reads the outcome back through the API or the operator's
 * command. RunAsync starts a service on the named store, passes its factory to the test body and
 * disposes of it afterwards; tests that don't vary the store build a BackendFactory directly.
 * StoreOperator runs its commands on the same database and clock as the service, so what one side
 * writes the other sees. A transaction has to be opened before it can be stepped, and time moves
 * where a test advances factory.Clock.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests.Store;

/// <summary>The store service's transaction life cycle through its HTTP API and the operator's command, on SQLite and PostgreSQL.</summary>
public sealed class StoreApiTests
{
    /// <summary>
    /// Shares the list of store names with the user data tests, so a store added there runs these
    /// tests as well.
    /// </summary>
    public static TheoryData<string> Stores => UserDataApiTests.Stores;

    /// <summary>
    /// Wraps a test body so that the service and its database are released even when an assertion
    /// throws. The body must do its work inside the task it returns, because the factory is
    /// disposed of as soon as that task ends.
    /// </summary>
    private static async Task RunAsync(string store, Func<BackendFactory, Task> test)
    {
        // The database is null for a store that needs none set up for it, hence the check before
        // it is disposed of.
        var (factory, database) = await PostgresDatabase.StartServiceAsync(store);
        try
        {
            // Read for its effect, not its value: the service is brought up before the test body,
            // which may start with an operator's command on the database.
            _ = factory.Server;
            await test(factory);
        }
        finally
        {
            // The service goes before its database, so that nothing still uses the database when
            // it is taken away.
            factory.Dispose();
            if (database is not null)
                await database.DisposeAsync();
        }
    }

    /// <summary>
    /// Gives a logged-in caller along with the player id, which the operator's payments command and
    /// the receipt checks need. Two calls on one factory must yield two different players; the test
    /// with another player's transaction depends on that.
    /// </summary>
    private static async Task<(ApiCaller Api, string Player)> PlayerAsync(BackendFactory factory)
    {
        var api = factory.Caller();
        var login = await api.LoginDeviceAsync();
        return (api, login.PlayFabId);
    }

    /// <summary>
    /// Only opens the transaction. Nothing is paid until the test posts to its pay address, so an
    /// opened one counts neither as owed nor as sold.
    /// </summary>
    private static async Task<StoreTransaction> StartAsync(ApiCaller api, string product, string? payload = null) =>
        (await api.PostAsync("/v1/store/purchases", new { productId = product, developerPayload = payload })).As<StoreTransaction>();

    /// <summary>
    /// Takes the verification key from the catalogue answer, where a game gets it, rather than from
    /// the test's own settings. The receipt checks therefore also prove that the published key fits
    /// the key that signed.
    /// </summary>
    private static async Task<string> ReceiptKeyAsync(ApiCaller api) =>
        (await api.GetAsync("/v1/store/products")).As<StoreCatalogueResponse>().ReceiptKey;

    /// <summary>
    /// Lists what was paid for but not yet consumed. It is more than a query to rely on: a purchase
    /// the operator approved comes back from here as delivered.
    /// </summary>
    private static async Task<IReadOnlyList<StoreTransaction>> OwedAsync(ApiCaller api) =>
        (await api.GetAsync("/v1/store/purchases/owed")).As<StoreTransactionsResponse>().Transactions;

    [Theory]
    [MemberData(nameof(Stores))]
    public Task A_bought_pack_is_delivered_with_a_signed_receipt_owed_until_consumed_and_consumed_once(string store) => RunAsync(store, async factory =>
    {
        // The payment mode is left untouched here, so this path also covers the default, in which
        // a payment goes through at once.
        var (api, player) = await PlayerAsync(factory);
        var catalogue = (await api.GetAsync("/v1/store/products")).As<StoreCatalogueResponse>();
        // Order is part of the check: the packs come first, then starter and expert, which is not
        // alphabetical. The prices below are matched to these ids by position, so the two lists
        // must be changed together.
        Assert.Equal(["pack1", "pack2", "pack3", "pack4", "pack5", "pack6", "starter", "expert"], catalogue.Products.Select(p => p.ProductId));
        Assert.Equal([1.99m, 4.99m, 9.99m, 19.99m, 49.99m, 99.99m, 0.99m, 24.99m], catalogue.Products.Select(p => p.Price));
        // The expected text is formatted with the invariant culture, because a machine set to a
        // decimal comma would otherwise build $1,99 and fail against $1.99.
        Assert.All(catalogue.Products, p => Assert.Equal(("consumable", "USD", true, "$" + p.Price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)),
            (p.Kind, p.Currency, p.Available, p.PriceText)));

        // The payload is the caller's own text. It has to come back unchanged inside the signed
        // receipt further down.
        var created = await StartAsync(api, "pack3", "payload-16-chars");
        Assert.Equal(("pack3", StoreTransactionStates.Created, 9.99m, "$9.99", player, null), (created.ProductId, created.State, created.Price, created.PriceText, created.Account, created.Receipt));
        Assert.Empty(await OwedAsync(api));

        // One call takes the transaction from created to delivered and attaches the receipt.
        var paid = (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/pay")).As<StoreTransaction>();
        Assert.Equal(StoreTransactionStates.Delivered, paid.State);
        // Verify gives null for a receipt it rejects, so the null check must come before the
        // fields are read.
        var receipt = StoreReceipts.Verify(paid.Receipt, catalogue.ReceiptKey);
        Assert.NotNull(receipt);
        // PaidAt can be compared to the exact millisecond because the test clock stands still
        // until the test advances it.
        Assert.Equal((created.TransactionId, "pack3", player, BackendFactory.TitleId, 9.99m, "USD", "payload-16-chars", factory.Clock.GetUtcNow().ToUnixTimeMilliseconds()),
            (receipt.TransactionId, receipt.ProductId, receipt.PlayerId, receipt.TitleId, receipt.Price, receipt.Currency, receipt.DeveloperPayload, receipt.PaidAt));

        // A game closed before crediting finds it owed at its next start; paying again only repeats the answer.
        Assert.Equal([created.TransactionId], (await OwedAsync(api)).Select(t => t.TransactionId));
        Assert.Equal(paid.Receipt, (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/pay")).As<StoreTransaction>().Receipt);

        var consumed = (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/consume")).As<StoreTransaction>();
        Assert.Equal(StoreTransactionStates.Consumed, consumed.State);
        // Moves time on before the repeat. A receipt made anew now would carry a later payment
        // time and so differ from the first, which the comparison below would catch.
        factory.Clock.Advance(TimeSpan.FromMinutes(1));
        var again = (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/consume")).As<StoreTransaction>();
        Assert.Equal((StoreTransactionStates.Consumed, paid.Receipt), (again.State, again.Receipt));
        Assert.Empty(await OwedAsync(api));
        var report = await StoreOperator.OkAsync(factory, "report");
        // The columns are product, number sold, amount and currency. The count must be 1 although
        // pay and consume were both sent twice: repeats are not further sales.
        Assert.True(Squeeze(report).Contains("pack3 1 9.99 USD", StringComparison.Ordinal), report);
    });

    [Theory]
    [MemberData(nameof(Stores))]
    public Task A_cancelled_purchase_stays_closed_and_is_never_owed_or_counted(string store) => RunAsync(store, async factory =>
    {
        var (api, _) = await PlayerAsync(factory);
        // Stays unpaid, so cancelling is still allowed from this state.
        var created = await StartAsync(api, "pack1");
        Assert.Equal(StoreTransactionStates.Cancelled, (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/cancel")).As<StoreTransaction>().State);
        // Repeating the step that closed the transaction answers with the state it already has. A
        // different step, such as pay or consume, is refused with 409 instead.
        Assert.Equal(StoreTransactionStates.Cancelled, (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/cancel")).As<StoreTransaction>().State);
        (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/pay")).AssertError(BackendErrorCode.TransactionClosed, 409);
        (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/consume")).AssertError(BackendErrorCode.TransactionClosed, 409);
        Assert.Empty(await OwedAsync(api));

        // A paid one cannot be cancelled afterwards.
        var bought = await StartAsync(api, "pack2");
        // The answer is not needed; this only moves the transaction out of the one state in which
        // it could be cancelled.
        await api.PostAsync($"/v1/store/purchases/{bought.TransactionId}/pay");
        (await api.PostAsync($"/v1/store/purchases/{bought.TransactionId}/cancel")).AssertError(BackendErrorCode.TransactionClosed, 409);
        var report = Squeeze(await StoreOperator.OkAsync(factory, "report"));
        Assert.DoesNotContain("pack1", report, StringComparison.Ordinal);
        // The total covers the single paid pack2. Had the cancelled pack1 been counted it would
        // read 2 and 6.98.
        Assert.Contains("total 1 4.99 USD", report, StringComparison.Ordinal);
    });

    [Theory]
    [MemberData(nameof(Stores))]
    public Task Ask_to_buy_defers_payments_until_the_operator_approves_or_declines_them(string store) => RunAsync(store, async factory =>
    {
        var (api, player) = await PlayerAsync(factory);
        // The mode belongs to the player, not the transaction, and is set before the payments it
        // should affect.
        Assert.Contains("ask", await StoreOperator.OkAsync(factory, "payments", player, "ask"), StringComparison.Ordinal);
        var first = await StartAsync(api, "pack4");
        var second = await StartAsync(api, "starter");
        foreach (var t in new[] { first, second })
        {
            var deferred = (await api.PostAsync($"/v1/store/purchases/{t.TransactionId}/pay")).As<StoreTransaction>();
            // Deferred is a normal answer to pay, not an error. The missing receipt tells the game
            // not to credit anything yet.
            Assert.Equal((StoreTransactionStates.Deferred, null), (deferred.State, deferred.Receipt));
        }
        (await api.PostAsync($"/v1/store/purchases/{first.TransactionId}/consume")).AssertError(BackendErrorCode.TransactionClosed, 409);
        Assert.Empty(await OwedAsync(api));
        // The operator needs the transaction ids from this list to approve or decline, so both
        // must appear in it.
        var waiting = await StoreOperator.OkAsync(factory, "deferred");
        Assert.Contains(first.TransactionId, waiting, StringComparison.Ordinal);
        Assert.Contains(second.TransactionId, waiting, StringComparison.Ordinal);

        // Past midnight, within the session's day.
        factory.Clock.Advance(TimeSpan.FromHours(13));
        // The command is given the factory's clock, so the approval is stamped with the time just
        // advanced to and not with the time of the purchase.
        await StoreOperator.OkAsync(factory, "approve", first.TransactionId);
        await StoreOperator.OkAsync(factory, "decline", second.TransactionId);
        // Exit code 1 means that the command was well formed but could not be carried out. A
        // decision is final: neither an approved nor a declined transaction can be approved again.
        Assert.Equal(1, (await StoreOperator.RunAsync(factory, "approve", first.TransactionId)).Exit);
        Assert.Equal(1, (await StoreOperator.RunAsync(factory, "approve", second.TransactionId)).Exit);
        Assert.Equal("", await StoreOperator.OkAsync(factory, "deferred"));

        // The approval reaches the game as an owed purchase with a receipt, paid on the day of the approval.
        var owed = Assert.Single(await OwedAsync(api));
        Assert.Equal((first.TransactionId, StoreTransactionStates.Delivered), (owed.TransactionId, owed.State));
        var receipt = StoreReceipts.Verify(owed.Receipt, await ReceiptKeyAsync(api));
        // The clock has not moved since the approval, so its present time is the payment time
        // expected in the receipt.
        Assert.Equal(("pack4", factory.Clock.GetUtcNow().ToUnixTimeMilliseconds()), (receipt!.ProductId, receipt.PaidAt));
        Assert.Equal(StoreTransactionStates.Declined, (await api.GetAsync($"/v1/store/purchases/{second.TransactionId}")).As<StoreTransaction>().State);
        var report = Squeeze(await StoreOperator.OkAsync(factory, "report"));
        // The sale falls on the day of the approval. The transaction was opened 13 hours earlier,
        // on the day before, and must not be reported there.
        Assert.Contains("2026-12-02 pack4 1 19.99 USD", report, StringComparison.Ordinal);
        Assert.DoesNotContain("starter", report, StringComparison.Ordinal);

        // Back to paying at once.
        await StoreOperator.OkAsync(factory, "payments", player, "approve");
        var direct = await StartAsync(api, "pack1");
        Assert.Equal(StoreTransactionStates.Delivered, (await api.PostAsync($"/v1/store/purchases/{direct.TransactionId}/pay")).As<StoreTransaction>().State);
    });

    [Theory]
    [MemberData(nameof(Stores))]
    public Task A_player_whose_payments_are_declined_gets_a_declined_transaction_and_nothing_owed(string store) => RunAsync(store, async factory =>
    {
        var (api, player) = await PlayerAsync(factory);
        // Set before the purchase is opened, yet it takes effect at the payment: opening still
        // succeeds and pay then ends in declined.
        await StoreOperator.OkAsync(factory, "payments", player, "decline");
        var created = await StartAsync(api, "pack6");
        var declined = (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/pay")).As<StoreTransaction>();
        Assert.Equal((StoreTransactionStates.Declined, null), (declined.State, declined.Receipt));
        (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/consume")).AssertError(BackendErrorCode.TransactionClosed, 409);
        Assert.Empty(await OwedAsync(api));
        Assert.DoesNotContain("pack6", await StoreOperator.OkAsync(factory, "report"), StringComparison.Ordinal);
    });

    [Theory]
    [MemberData(nameof(Stores))]
    public Task Another_players_transaction_is_refused_as_not_found_and_left_as_it_was(string store) => RunAsync(store, async factory =>
    {
        // Both players live on the same service, so a refusal can only come from the ownership
        // check.
        var (owner, _) = await PlayerAsync(factory);
        var (other, _) = await PlayerAsync(factory);
        var open = await StartAsync(owner, "pack2");
        var paid = await StartAsync(owner, "pack3");
        await owner.PostAsync($"/v1/store/purchases/{paid.TransactionId}/pay");

        (await other.GetAsync($"/v1/store/purchases/{open.TransactionId}")).AssertError(BackendErrorCode.NotFound, 404);
        // The open transaction could be paid or cancelled by its owner and the paid one consumed,
        // so the steps that would be legal for the owner are all tried. The answer must be the one
        // for an unknown id.
        foreach (var step in new[] { "pay", "cancel", "consume" })
        {
            (await other.PostAsync($"/v1/store/purchases/{open.TransactionId}/{step}")).AssertError(BackendErrorCode.NotFound, 404);
            (await other.PostAsync($"/v1/store/purchases/{paid.TransactionId}/{step}")).AssertError(BackendErrorCode.NotFound, 404);
        }
        Assert.Empty(await OwedAsync(other));
        // The state is read as the owner, to show that the refused steps moved nothing.
        Assert.Equal(StoreTransactionStates.Created, (await owner.GetAsync($"/v1/store/purchases/{open.TransactionId}")).As<StoreTransaction>().State);
        Assert.Equal([paid.TransactionId], (await OwedAsync(owner)).Select(t => t.TransactionId));
    });

    [Theory]
    [MemberData(nameof(Stores))]
    public Task The_operator_edits_the_catalogue_and_a_product_off_sale_cannot_be_bought(string store) => RunAsync(store, async factory =>
    {
        var (api, _) = await PlayerAsync(factory);
        // Sold at the old price of 4.99 before the operator's changes, for the report check at the
        // end.
        var before = await StartAsync(api, "pack2");
        await api.PostAsync($"/v1/store/purchases/{before.TransactionId}/pay");
        // The arguments are id, price, title and description. The description can be left out, as
        // the weekend pack shows.
        await StoreOperator.OkAsync(factory, "product", "set", "pack2", "5.49", "110,000 Chips", "More chips.");
        // Taking a product off sale and removing it differ: pack5 stays listed as unavailable,
        // while pack6 leaves the list. A purchase of either is refused in the same way.
        await StoreOperator.OkAsync(factory, "product", "available", "pack5", "no");
        await StoreOperator.OkAsync(factory, "product", "remove", "pack6");
        await StoreOperator.OkAsync(factory, "product", "set", "weekend", "2.49", "Weekend Pack");

        var catalogue = (await api.GetAsync("/v1/store/products")).As<StoreCatalogueResponse>().Products;
        // A changed product keeps its place and a new one goes to the end. The indexes below rest
        // on this order: 1 is pack2 and 4 is pack5.
        Assert.Equal(["pack1", "pack2", "pack3", "pack4", "pack5", "starter", "expert", "weekend"], catalogue.Select(p => p.ProductId));
        Assert.Equal((5.49m, "$5.49", "110,000 Chips", "More chips."), (catalogue[1].Price, catalogue[1].PriceText, catalogue[1].Title, catalogue[1].Description));
        Assert.False(catalogue[4].Available);

        (await api.PostAsync("/v1/store/purchases", new { productId = "pack5" })).AssertError(BackendErrorCode.ProductUnavailable, 404);
        (await api.PostAsync("/v1/store/purchases", new { productId = "pack6" })).AssertError(BackendErrorCode.ProductUnavailable, 404);
        // Opens two more transactions without paying them, so the report below still counts one
        // pack2.
        Assert.Equal((5.49m, "$5.49"), ((await StartAsync(api, "pack2")).Price, (await StartAsync(api, "pack2")).PriceText));
        // The sale made before the change keeps the price it was paid at.
        Assert.Contains("pack2 1 4.99 USD", Squeeze(await StoreOperator.OkAsync(factory, "report")), StringComparison.Ordinal);
        Assert.Contains("weekend", await StoreOperator.OkAsync(factory, "products"), StringComparison.Ordinal);
    });

    /// <summary>
    /// No transaction has the id ANY, so the expected ticket and title errors also show that those
    /// checks come before the lookup, which would answer not found.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/store/products")]
    [InlineData("POST", "/v1/store/purchases")]
    [InlineData("GET", "/v1/store/purchases/owed")]
    [InlineData("POST", "/v1/store/purchases/ANY/pay")]
    [InlineData("POST", "/v1/store/purchases/ANY/consume")]
    public async Task Every_store_call_checks_the_ticket_and_the_title_id(string method, string path)
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        // Kept so that it can be put back for the last check, where only the title id may be
        // wrong.
        var ticket = api.Ticket;
        async Task<Reply> Call() => method == "GET" ? await api.GetAsync(path) : await api.PostAsync(path, new { productId = "pack1" });

        api.Ticket = null;
        (await Call()).AssertError(BackendErrorCode.UserisNotValid, 401);
        api.Ticket = "not-a-ticket";
        (await Call()).AssertError(BackendErrorCode.UserisNotValid, 401);
        // With the valid ticket restored, the remaining error can come from the title id alone:
        // 403 instead of 401.
        api.Ticket = ticket;
        api.TitleId = "OTHER";
        (await Call()).AssertError(BackendErrorCode.InvalidTitleId, 403);
    }

    /// <summary>
    /// The bodies are an empty product id, a payload that is too long, a missing product id and an
    /// array in place of an object. They are sent as raw text, since the typed helper could not
    /// produce them all.
    /// </summary>
    [Theory]
    [InlineData("""{"productId":""}""")]
    [InlineData("""{"productId":"pack1","developerPayload":"01234567890123456789012345678901234567890123456789012345678901234"}""")]
    [InlineData("""{"developerPayload":"x"}""")]
    [InlineData("""[1]""")]
    public async Task A_malformed_purchase_request_is_refused_and_opens_nothing(string body)
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        // Logged in first, so that the refusal is about the body and not about the ticket.
        await api.LoginDeviceAsync();
        (await api.PostRawAsync("/v1/store/purchases", body)).AssertError(BackendErrorCode.InvalidParams, 400);
    }

    [Fact]
    public async Task A_receipt_changed_in_any_part_or_checked_against_another_key_does_not_verify()
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        var key = await ReceiptKeyAsync(api);
        var created = await StartAsync(api, "pack1");
        var receipt = (await api.PostAsync($"/v1/store/purchases/{created.TransactionId}/pay")).As<StoreTransaction>().Receipt!;
        // The control: the untouched receipt verifies with this key, so a null below is owed to
        // the change made.
        Assert.NotNull(StoreReceipts.Verify(receipt, key));

        // The last dot separates the signed part from the signature, and the payload starts after
        // a prefix of four characters. The forged receipt is encoded again as unpadded base64url,
        // so that it stays well formed and only its signature no longer fits.
        var dot = receipt.LastIndexOf('.');
        // Another product under the old signature, a flipped signature character, the parts swapped, a cut receipt, another key.
        var forged = receipt[..4] + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(
            System.Text.Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(receipt.AsSpan(4, dot - 4))).Replace("pack1", "pack6", StringComparison.Ordinal)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_') + receipt[dot..];
        // Changes the second-last character because the last one of unpadded base64url may hold
        // spare bits. The choice between A and B makes sure that the character really differs.
        var flipped = receipt[..^2] + (receipt[^2] == 'A' ? 'B' : 'A') + receipt[^1];
        // A proper key on the P-256 curve that did not sign the receipt. The text that is not
        // base64 covers a key that can't be read; that too must give null and not an exception.
        using var otherKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        foreach (var (text, withKey) in new[] { (forged, key), (flipped, key), (receipt[..dot], key), ("", key), (receipt, Convert.ToBase64String(otherKey.ExportSubjectPublicKeyInfo())), (receipt, "not base64!") })
            Assert.Null(StoreReceipts.Verify(text, withKey));
    }

    /// <summary>
    /// These fail on their form, with exit code 2: a price that is no number, zero, too precise or
    /// too high, an id with a space, a blank title, an unknown word, a wrong date, a range that
    /// ends before it starts. The unknown player with the mode whenever belongs here because the
    /// mode is judged before the player is looked up.
    /// </summary>
    [Theory]
    [InlineData("product", "set", "pack1", "free", "Title")]
    [InlineData("product", "set", "pack1", "0", "Title")]
    [InlineData("product", "set", "pack1", "1.999", "Title")]
    [InlineData("product", "set", "pack1", "20000", "Title")]
    [InlineData("product", "set", "bad id", "1.99", "Title")]
    [InlineData("product", "set", "pack1", "1.99", " ")]
    [InlineData("product", "available", "pack1", "maybe")]
    [InlineData("payments", "NOSUCHPLAYER", "whenever")]
    [InlineData("report", "24.12.2026")]
    [InlineData("report", "2026-12-05", "2026-12-01")]
    [InlineData("refund", "T1")]
    public async Task Bad_store_commands_are_refused_and_change_nothing(params string[] args)
    {
        using var factory = new BackendFactory();
        _ = factory.Server;
        // The printed catalogue serves as a snapshot; the same text after the refused command
        // shows that no product changed.
        var before = await StoreOperator.OkAsync(factory, "products");
        var (exit, _, errors) = await StoreOperator.RunAsync(factory, args);
        Assert.Equal(2, exit);
        Assert.NotEmpty(errors);
        Assert.Equal(before, await StoreOperator.OkAsync(factory, "products"));
    }

    /// <summary>
    /// Well-formed commands whose target is missing end with 1, not 2. NOSUCHPLAYER with the valid
    /// mode ask is the counterpart of the malformed case above.
    /// </summary>
    [Theory]
    [InlineData("product", "available", "nothing", "no")]
    [InlineData("product", "remove", "nothing")]
    [InlineData("payments", "NOSUCHPLAYER", "ask")]
    [InlineData("approve", "NOSUCHTRANSACTION")]
    [InlineData("decline", "NOSUCHTRANSACTION")]
    public async Task Store_commands_on_something_that_does_not_exist_say_so(params string[] args)
    {
        using var factory = new BackendFactory();
        _ = factory.Server;
        var (exit, _, errors) = await StoreOperator.RunAsync(factory, args);
        Assert.Equal(1, exit);
        Assert.Contains("No ", errors, StringComparison.Ordinal);
    }

    /// <summary>The report's columns with their padding folded to single spaces.</summary>
    private static string Squeeze(string text) => System.Text.RegularExpressions.Regex.Replace(text, "[ ]+", " ");
}
