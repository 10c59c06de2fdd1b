/*
 * Serves the store's HTTP routes and moves a player's transaction through its states. StartAsync
 * opens it as Created; PayAsync takes it to Delivered, Deferred or Declined depending on the
 * player's payment mode; CancelAsync closes one still Created; ConsumeAsync ends a Delivered or
 * Approved one. These moves go through StepPurchaseAsync, which gets the states allowed before and
 * the state wanted after, and the handler judges the record that comes back. Deferred ones wait
 * for StoreCommand, which approves or declines them. Answers are built by the Wire methods, with
 * prices in dollars.
 */
using Microsoft.Extensions.Options;
using Trevallo.Backend.Api;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Store;

/// <summary>
/// The store service for the signed-in player: the catalogue, opening a transaction when the payment
/// sheet shows, paying or cancelling it, the paid transactions not yet consumed, and consuming one
/// once the game has credited it. A transaction of another player is answered as not found.
/// </summary>
internal static class StoreEndpoints
{
    private const int MaxIdLength = 64;
    /// <summary>
    /// Longest developer payload in characters; the payload is kept with the transaction and goes
    /// into its signed receipt.
    /// </summary>
    private const int MaxPayloadLength = 64;

    /// <summary>
    /// The handlers take the player from SessionFilter.PlayerId, so the group passed in must be one
    /// that requires a session.
    /// </summary>
    public static void Map(RouteGroupBuilder session)
    {
        var store = session.MapGroup("/store");
        store.MapGet("/products", GetCatalogueAsync);
        store.MapPost("/purchases", StartAsync);
        // The router prefers this literal segment to {id}, and "owed" cannot clash with a
        // transaction id, since those are 16 hexadecimal digits.
        store.MapGet("/purchases/owed", OwedAsync);
        store.MapGet("/purchases/{id}", GetAsync);
        store.MapPost("/purchases/{id}/pay", PayAsync);
        store.MapPost("/purchases/{id}/cancel", CancelAsync);
        store.MapPost("/purchases/{id}/consume", ConsumeAsync);
    }

    /// <summary>
    /// Products off sale are not filtered out; they carry their Available flag. The public key lets
    /// the receiver check receipt signatures.
    /// </summary>
    private static async Task<IResult> GetCatalogueAsync(IPurchaseStore store, ReceiptSigner signer) =>
        Results.Json(new StoreCatalogueResponse([.. (await store.GetCatalogueAsync()).Select(Wire)], signer.PublicKey), WireFormat.Json);

    private static async Task<IResult> StartAsync(HttpContext context, IPurchaseStore store, IBackendStore players, TimeProvider time)
    {
        var (request, error) = await JsonBody.ReadAsync<StartPurchaseRequest>(context);
        // A null request comes with the error to answer, hence the null-forgiving return.
        if (request is null)
            return error!;
        if (string.IsNullOrEmpty(request.ProductId) || request.ProductId.Length > MaxIdLength)
            return ApiErrors.Result(BackendErrorCode.InvalidParams, $"productId must be 1 to {MaxIdLength} characters.");
        if (request.DeveloperPayload is { Length: > MaxPayloadLength })
            return ApiErrors.Result(BackendErrorCode.InvalidParams, $"developerPayload may hold at most {MaxPayloadLength} characters.");
        var product = (await store.GetCatalogueAsync()).FirstOrDefault(p => p.ProductId == request.ProductId);
        // One pattern covers an unknown product and one that is off sale; both get the same
        // answer.
        if (product is not { Available: true })
            return ApiErrors.Result(BackendErrorCode.ProductUnavailable, "The store does not sell " + request.ProductId + " now.");
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Price, currency and price text are copied from the catalogue, not taken from the
        // request, so a later price change leaves an open transaction as it was.
        var purchase = new PurchaseRecord(StoreIds.NewId(), SessionFilter.PlayerId(context), product.ProductId, product.PriceCents, product.Currency,
            product.PriceText, StoreTransactionStates.Created, request.DeveloperPayload, now, now);
        await store.CreatePurchaseAsync(purchase);
        return await AnswerAsync(players, purchase);
    }

    private static async Task<IResult> GetAsync(HttpContext context, string id, IPurchaseStore store, IBackendStore players)
    {
        var purchase = await store.GetPurchaseAsync(id);
        // A foreign transaction gets the same answer as a missing one, so the reply does not
        // reveal that the id exists.
        return purchase is null || purchase.PlayerId != SessionFilter.PlayerId(context) ? NoSuchTransaction() : await AnswerAsync(players, purchase);
    }

    private static async Task<IResult> PayAsync(HttpContext context, string id, IPurchaseStore store, IBackendStore players, ReceiptSigner signer,
        IOptions<BackendSettings> settings, TimeProvider time)
    {
        var player = SessionFilter.PlayerId(context);
        // A mode other than ask or decline pays at once. Only that step carries the signing
        // function, so deferring or declining produces no receipt; a deferred one is signed when
        // the operator approves it.
        var step = await store.GetPaymentModeAsync(player) switch
        {
            PaymentModes.Ask => new PurchaseStep([StoreTransactionStates.Created], StoreTransactionStates.Deferred),
            PaymentModes.Decline => new PurchaseStep([StoreTransactionStates.Created], StoreTransactionStates.Declined),
            _ => new PurchaseStep([StoreTransactionStates.Created], StoreTransactionStates.Delivered, p => signer.Sign(p, settings.Value.TitleId)),
        };
        // The record returned may be in a state other than the one asked for. Deferred and
        // Declined are ordinary answers here, and the game must read the state to learn whether it
        // was paid.
        var purchase = await store.StepPurchaseAsync(id, player, step, time.GetUtcNow().ToUnixTimeMilliseconds());
        if (purchase is null)
            return NoSuchTransaction();
        // Paying again answers what the first payment did (its answer may have been lost); a cancelled one stays closed.
        return purchase.State == StoreTransactionStates.Cancelled
            ? ApiErrors.Result(BackendErrorCode.TransactionClosed, "The transaction was cancelled.")
            : await AnswerAsync(players, purchase);
    }

    /// <summary>
    /// Only Created may be cancelled: once a payment is deferred, the decision is the operator's
    /// and the player gets the refusal.
    /// </summary>
    private static Task<IResult> CancelAsync(HttpContext context, string id, IPurchaseStore store, IBackendStore players, TimeProvider time) =>
        StepAsync(context, id, store, players, time, new PurchaseStep([StoreTransactionStates.Created], StoreTransactionStates.Cancelled),
            "The transaction was already paid or closed; it cannot be cancelled.");

    /// <summary>
    /// Delivered was paid directly and Approved through the operator; both count as paid. Consuming
    /// a Deferred transaction is refused.
    /// </summary>
    private static Task<IResult> ConsumeAsync(HttpContext context, string id, IPurchaseStore store, IBackendStore players, TimeProvider time) =>
        StepAsync(context, id, store, players, time,
            new PurchaseStep([StoreTransactionStates.Approved, StoreTransactionStates.Delivered], StoreTransactionStates.Consumed),
            "Only a paid transaction can be consumed.");

    /// <summary>Takes the step; a transaction already in the step's end state is answered as it is, so the step may be repeated.</summary>
    private static async Task<IResult> StepAsync(HttpContext context, string id, IPurchaseStore store, IBackendStore players, TimeProvider time,
        PurchaseStep step, string refusal)
    {
        // Passing the session's player ties the step to that player's own transactions; null is
        // answered as not found.
        var purchase = await store.StepPurchaseAsync(id, SessionFilter.PlayerId(context), step, time.GetUtcNow().ToUnixTimeMilliseconds());
        if (purchase is null)
            return NoSuchTransaction();
        return purchase.State == step.To ? await AnswerAsync(players, purchase) : ApiErrors.Result(BackendErrorCode.TransactionClosed, refusal);
    }

    private static async Task<IResult> OwedAsync(HttpContext context, IPurchaseStore store, IBackendStore players, TimeProvider time)
    {
        var player = SessionFilter.PlayerId(context);
        var owed = await store.TakeOwedPurchasesAsync(player, time.GetUtcNow().ToUnixTimeMilliseconds());
        // The transactions belong to one player, so the account name is read once and shared
        // instead of once for each.
        var account = await AccountAsync(players, player);
        return Results.Json(new StoreTransactionsResponse([.. owed.Select(p => Wire(p, account))]), WireFormat.Json);
    }

    private static async Task<IResult> AnswerAsync(IBackendStore players, PurchaseRecord purchase) =>
        Results.Json(Wire(purchase, await AccountAsync(players, purchase.PlayerId)), WireFormat.Json);

    /// <summary>How the sheet names the buyer: the display name, or the player id without one.</summary>
    private static async Task<string> AccountAsync(IBackendStore players, string playerId) =>
        (await players.GetPlayerAsync(playerId))?.DisplayName is { Length: > 0 } name ? name : playerId;

    private static IResult NoSuchTransaction() => ApiErrors.Result(BackendErrorCode.NotFound, "There is no such transaction.");

    public static StoreProduct Wire(CatalogueEntry p) =>
        new(p.ProductId, p.Kind, p.Title, p.Description, Prices.FromCents(p.PriceCents), p.Currency, p.PriceText, p.Available);

    /// <summary>
    /// The account is passed in, which keeps this a plain conversion and lets OwedAsync reuse one
    /// lookup. 499 cents go out as 4.99.
    /// </summary>
    public static StoreTransaction Wire(PurchaseRecord p, string account) =>
        new(p.Id, p.ProductId, p.State, Prices.FromCents(p.PriceCents), p.Currency, p.PriceText, account, p.Receipt);
}
