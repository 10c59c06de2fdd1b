/*
 * Runs one store command from the command line against the service's own database and returns a
 * process exit code. RunAsync splits the arguments, builds the application for its services
 * without starting it, prepares the store, and matches the command words to one method of
 * Commands. That method checks its input, calls IPurchaseStore or IBackendStore, and writes
 * results to output and refusals to errors. Deferred transactions, which StoreEndpoints.PayAsync
 * leaves behind when a player's mode is ask, are listed and decided here.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Store;

/// <summary>
/// The operator's store commands, with the same settings (store, files, <c>--Backend:…</c> options) as the service:
/// the catalogue, the payment mode per player (ask to buy), approving or declining deferred purchases, and the sales report.
/// </summary>
internal static class StoreCommand
{
    public const string Name = "store";

    public const string Usage = """
        usage: store products
               store product set ID PRICE TITLE [DESCRIPTION]   (a consumable, price in US dollars: 4.99)
               store product available ID yes|no
               store product remove ID
               store payments PLAYER_ID approve|ask|decline    (ask: every payment waits for approve/decline)
               store deferred
               store approve TRANSACTION_ID
               store decline TRANSACTION_ID
               store report [FROM [TO]]                         (UTC days yyyy-MM-dd, TO included; default the last 30 days)
          [--Backend:Storage:... options]
        """;

    /// <summary>
    /// Row limit handed to the store for the deferred list; the product list and the report do not
    /// use it.
    /// </summary>
    private const int MaxListed = 1000;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, TimeProvider? clock = null)
    {
        // The command words end at the first argument that starts with "--"; that one and the rest
        // become host options. For report --Backend:X=1 the words are [report]. A command word
        // placed after an option is therefore not seen as part of the command.
        var positional = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var options = args[positional.Length..];
        // Answered before the host is built, so asking for the usage this way needs neither valid
        // settings nor a database.
        if (positional.Length == 0)
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }

        var builder = Program.CreateBuilder(options);
        // Without log providers the host's log lines do not mix with the command's own output.
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        var backend = app.Services.GetRequiredService<IBackendStore>();
        var store = app.Services.GetRequiredService<IPurchaseStore>();
        var settings = app.Services.GetRequiredService<IOptions<BackendSettings>>().Value;
        // Initialise first, then seed, then run the command: the seeding and the commands work on
        // the store this call prepares.
        await backend.InitializeAsync(settings.TitleDataDefaults);
        await store.SeedCatalogueAsync(DefaultCatalogue.Products);
        // The clock is read once, so the report's default days and the time stamped on a decision
        // come from the same instant.
        var now = (clock ?? TimeProvider.System).GetUtcNow();
        var command = new Commands(store, backend, output, errors, now);

        // Each pattern fits an exact number of words, so a title with spaces must be quoted in the
        // shell. Unquoted, product set p1 4.99 Big Pack has six words and gives the title "Big"
        // and the description "Pack"; one word more matches nothing and prints the usage. The
        // five-word form passes an empty description, which replaces the one a product had.
        return positional switch
        {
            ["products"] => await command.ListProductsAsync(),
            ["product", "set", var id, var price, var title] => await command.SetProductAsync(id, price, title, ""),
            ["product", "set", var id, var price, var title, var description] => await command.SetProductAsync(id, price, title, description),
            ["product", "available", var id, var yesNo] => await command.SetAvailableAsync(id, yesNo),
            ["product", "remove", var id] => await command.RemoveProductAsync(id),
            ["payments", var player, var mode] => await command.SetPaymentsAsync(player, mode),
            ["deferred"] => await command.ListDeferredAsync(),
            ["approve", var id] => await command.DecideAsync(id, approve: true,
                app.Services.GetRequiredService<ReceiptSigner>(), settings.TitleId),
            ["decline", var id] => await command.DecideAsync(id, approve: false, null, settings.TitleId),
            ["report"] => await command.ReportAsync(null, null),
            ["report", var from] => await command.ReportAsync(from, null),
            ["report", var from, var to] => await command.ReportAsync(from, to),
            _ => await command.UsageAsync(),
        };
    }

    /// <summary>
    /// Each method returns the exit code: 0 when done, 2 when the input is malformed, 1 when it is
    /// well formed but its target is missing or in the wrong state.
    /// </summary>
    private sealed class Commands(IPurchaseStore store, IBackendStore backend, TextWriter output, TextWriter errors, DateTimeOffset now)
    {
        public async Task<int> UsageAsync()
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }

        public async Task<int> ListProductsAsync()
        {
            foreach (var p in await store.GetCatalogueAsync())
            {
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{p.ProductId,-12} {p.Kind,-13} {p.PriceText,9} {(p.Available ? "on sale" : "off sale"),-8}  {p.Title}"));
            }
            return 0;
        }

        public async Task<int> SetProductAsync(string id, string priceText, string title, string description)
        {
            // 64 is also the longest product id StoreEndpoints.StartAsync accepts, so a longer one
            // could be listed but not bought.
            if (id.Length is 0 or > 64 || id.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('_' or '.' or '-')))
                return await FailAsync("The product id must be 1 to 64 letters, digits, '_', '.' or '-'.");
            // "4.99" becomes 499 cents; "0", "4.999" and "1,000" give null and are refused.
            if (Prices.ParseCents(priceText) is not { } cents)
                return await FailAsync($"The price must be a number of US dollars above 0 and at most {Prices.Max}, with at most two decimals (4.99), not \"{priceText}\".");
            // The title is measured after trimming, so one made of spaces counts as empty.
            if (title.Trim().Length is 0 or > 80 || description.Length > 200)
                return await FailAsync("The title must be 1 to 80 characters and the description at most 200.");
            // A known id keeps its kind and availability, so changing the price of a product that
            // is off sale does not put it back on sale. A new id becomes a consumable that is on
            // sale at once.
            var existing = (await store.GetCatalogueAsync()).FirstOrDefault(p => p.ProductId == id);
            var product = new CatalogueEntry(id, existing?.Kind ?? ProductKinds.Consumable, title.Trim(), description.Trim(), cents, Prices.Currency,
                Prices.Text(cents), existing?.Available ?? true);
            await store.SetProductAsync(product);
            await output.WriteLineAsync($"{id} = {product.PriceText} \"{product.Title}\"");
            return 0;
        }

        public async Task<int> SetAvailableAsync(string id, string yesNo)
        {
            if (yesNo is not ("yes" or "no"))
                return await FailAsync("Say yes or no.");
            if ((await store.GetCatalogueAsync()).FirstOrDefault(p => p.ProductId == id) is not { } product)
                return await FailAsync($"No product \"{id}\".", 1);
            // The copy changes availability alone; price and texts are written back as they were
            // read.
            await store.SetProductAsync(product with { Available = yesNo == "yes" });
            await output.WriteLineAsync($"{id} is {(yesNo == "yes" ? "on sale" : "off sale")}.");
            return 0;
        }

        public async Task<int> RemoveProductAsync(string id)
        {
            if (!await store.RemoveProductAsync(id))
                return await FailAsync($"No product \"{id}\".", 1);
            await output.WriteLineAsync($"{id} removed.");
            return 0;
        }

        public async Task<int> SetPaymentsAsync(string player, string mode)
        {
            if (!PaymentModes.IsKnown(mode))
                return await FailAsync("The payment mode is approve, ask or decline.");
            // A mistyped player id is refused here, before a mode is written for it; store_payers
            // references players.
            if (await backend.GetPlayerAsync(player) is null)
                return await FailAsync($"No player \"{player}\".", 1);
            await store.SetPaymentModeAsync(player, mode);
            await output.WriteLineAsync($"Payments of {player}: {mode}.");
            return 0;
        }

        public async Task<int> ListDeferredAsync()
        {
            foreach (var p in await store.ListPurchasesAsync(StoreTransactionStates.Deferred, MaxListed))
            {
                // CreatedAt is in Unix milliseconds. The invariant culture keeps digits and
                // separators the same on every machine.
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{p.Id}  player {p.PlayerId}  {p.ProductId,-10} {p.PriceText,9}  asked {DateTimeOffset.FromUnixTimeMilliseconds(p.CreatedAt):yyyy-MM-dd HH:mm} UTC"));
            }
            return 0;
        }

        /// <summary>
        /// Moves a deferred transaction to Approved, with a signed receipt, or to Declined, without
        /// one. The signer may be null when declining because only the approving step uses it.
        /// </summary>
        public async Task<int> DecideAsync(string id, bool approve, ReceiptSigner? signer, string titleId)
        {
            var step = approve
                ? new PurchaseStep([StoreTransactionStates.Deferred], StoreTransactionStates.Approved, p => signer!.Sign(p, titleId))
                : new PurchaseStep([StoreTransactionStates.Deferred], StoreTransactionStates.Declined);
            // Read first, so a second approval of one transaction is told it was decided already.
            var before = await store.GetPurchaseAsync(id);
            // The step is tried only on a transaction just read as Deferred; otherwise the record
            // read stands in as the result, null included. The null in the call takes the place of
            // the player id that StoreEndpoints passes, as the operator acts on any player's
            // transaction.
            var purchase = before?.State == StoreTransactionStates.Deferred ? await store.StepPurchaseAsync(id, null, step, now.ToUnixTimeMilliseconds()) : before;
            if (purchase is null)
                return await FailAsync($"No transaction \"{id}\".", 1);
            // Both tests are needed. A repeated approval finds Approved, which equals step.To, and
            // only the state read before gives it away. If another process decides between the
            // read and the step, the state read before is Deferred and only the resulting state
            // shows it.
            if (before!.State != StoreTransactionStates.Deferred || purchase.State != step.To)
                return await FailAsync($"Transaction {id} is {purchase.State}, not waiting for approval.", 1);
            await output.WriteLineAsync(approve
                ? $"Approved {id} ({purchase.ProductId}, {purchase.PriceText}); the game receives it at its next start or focus."
                : $"Declined {id} ({purchase.ProductId}).");
            return 0;
        }

        public async Task<int> ReportAsync(string? fromText, string? toText)
        {
            var today = DateOnly.FromDateTime(now.UtcDateTime);
            // Both ends count, so going back 29 days gives 30: on 30 March the default start is 1
            // March. A start after today without an end is refused, because the end then defaults
            // to today.
            if (!TryDay(fromText, today.AddDays(-29), out var from) || !TryDay(toText, today, out var to) || to < from)
                return await FailAsync("The days are yyyy-MM-dd, the first not after the last.");
            // The upper bound is midnight after the last day, so that the whole of that day is
            // covered.
            var rows = await store.GetSalesAsync(Start(from), Start(to.AddDays(1)));
            await output.WriteLineAsync($"Sales {from:yyyy-MM-dd} to {to:yyyy-MM-dd} (UTC)");
            await output.WriteLineAsync($"{"day",-10}  {"product",-12} {"sales",6} {"revenue",12}");
            foreach (var row in rows)
            {
                // row.Day counts days since 1 January 1970: 0 is that day, 1 the next. DateOnly
                // numbers days from year 1, hence the added offset.
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)row.Day):yyyy-MM-dd}  {row.ProductId,-12} {row.Sales,6} {Money(row.RevenueCents, row.Currency),12}"));
            }
            // Grouping by currency as well keeps amounts in different currencies from being added
            // together; a product sold in two gets two lines.
            foreach (var product in rows.GroupBy(r => (r.ProductId, r.Currency)).OrderBy(g => g.Key.ProductId, StringComparer.Ordinal))
            {
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{"all days",-10}  {product.Key.ProductId,-12} {product.Sum(r => r.Sales),6} {Money(product.Sum(r => r.RevenueCents), product.Key.Currency),12}"));
            }
            // One total per currency, for the same reason; without sales, none is printed.
            foreach (var currency in rows.GroupBy(r => r.Currency).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{"total",-10}  {"",-12} {currency.Sum(r => r.Sales),6} {Money(currency.Sum(r => r.RevenueCents), currency.Key),12}"));
            }
            return 0;
        }

        private static string Money(long cents, string currency) =>
            Prices.FromCents(cents).ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;

        /// <summary>
        /// Midnight UTC at the start of the day in Unix milliseconds, the unit of the stored times.
        /// </summary>
        private static long Start(DateOnly day) => new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();

        /// <summary>
        /// Missing text yields the fallback and counts as success; text in another form, such as
        /// 2024-3-1, yields false.
        /// </summary>
        private static bool TryDay(string? text, DateOnly fallback, out DateOnly day)
        {
            if (text is null)
            {
                day = fallback;
                return true;
            }
            return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
        }

        /// <summary>
        /// The default code 2 stands for bad input; callers pass 1 when the target is missing or
        /// already decided.
        /// </summary>
        private async Task<int> FailAsync(string message, int code = 2)
        {
            await errors.WriteLineAsync(message);
            return code;
        }
    }
}
