/*
 * Implements the store's catalogue, transactions, payment modes and sales report on the connection
 * and command helpers of this partial class. Plain reads lease a connection and run without a
 * transaction; writes open a write scope, run their statements and commit last, so an early return
 * or an exception stores nothing. A purchase changes state in StepPurchaseAsync or
 * TakeOwedPurchasesAsync, and ReadPurchasesAsync turns the rows back into records. The order of
 * the catalogue lives in a position column that the records do not carry.
 */
using System.Data.Common;
using System.Globalization;
using Trevallo.Contracts;

namespace Trevallo.Backend.Storage;

internal abstract partial class SqlBackendStore : IPurchaseStore
{
    /// <summary>
    /// The order is a contract: ReadPurchasesAsync reads these columns by index, 0 to 11, and
    /// CreatePurchaseAsync lists its values in the same order. A new column has to be added in all
    /// three places.
    /// </summary>
    private const string PurchaseColumns =
        "id, player_id, product_id, price_cents, currency, price_text, state, payload, created_at, updated_at, paid_at, receipt";

    /// <summary>
    /// Built from constants alone, so GetSalesAsync can join it into its SQL text without
    /// parameters.
    /// </summary>
    private const string PaidStates = "('" + StoreTransactionStates.Approved + "', '" + StoreTransactionStates.Delivered + "', '" + StoreTransactionStates.Consumed + "')";

    /// <summary>
    /// 24 × 60 × 60 × 1000: dividing a Unix millisecond time by it gives the UTC day number.
    /// </summary>
    private const long DayMilliseconds = 86_400_000;

    public async Task SeedCatalogueAsync(IReadOnlyList<CatalogueEntry> defaults)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        // Taking the meta row first makes instances starting together seed once.
        var inserted = await ExecuteAsync(connection, tx,
            "INSERT INTO store_meta (meta_key, meta_value) VALUES ('catalogue_seeded', '1') ON CONFLICT DO NOTHING");
        // No row added means the catalogue was seeded before, here or by another instance, so even
        // a catalogue the operator has emptied stays empty.
        if (inserted == 0)
            return;
        // The index in the list becomes the stored position, which makes GetCatalogueAsync return
        // the defaults in the order given here.
        foreach (var (product, position) in defaults.Select((p, i) => (p, i)))
            await WriteProductAsync(connection, tx, product, position);
        // The marker row and the products are committed together: a failure midway keeps neither,
        // and the next start seeds again.
        await tx.CommitAsync();
    }

    public async Task<IReadOnlyList<CatalogueEntry>> GetCatalogueAsync()
    {
        await using var lease = await LeaseAsync();
        // The product id breaks ties between equal positions, so repeated reads give the same
        // order.
        await using var command = Command(lease.Connection, null,
            "SELECT product_id, kind, title, description, price_cents, currency, price_text, available FROM store_products ORDER BY position, product_id");
        await using var reader = await command.ExecuteReaderAsync();
        var products = new List<CatalogueEntry>();
        while (await reader.ReadAsync())
        {
            // Availability is stored as the integer 0 or 1; going through Convert makes the width
            // of the database's integer irrelevant.
            products.Add(new CatalogueEntry(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetInt64(4), reader.GetString(5), reader.GetString(6), Convert.ToInt64(reader.GetValue(7), CultureInfo.InvariantCulture) != 0));
        }
        return products;
    }

    public async Task SetProductAsync(CatalogueEntry product)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        // A known product keeps its position. A new one goes behind the last: with positions 0, 1
        // and 4 stored it gets 5. In an empty table MAX gives NULL, and the position falls through
        // to 0.
        var position = await ScalarAsync<long?>(connection, tx, "SELECT position FROM store_products WHERE product_id = @id", ("id", product.ProductId))
            ?? await ScalarAsync<long?>(connection, tx, "SELECT MAX(position) + 1 FROM store_products") ?? 0;
        await WriteProductAsync(connection, tx, product, (int)position);
        await tx.CommitAsync();
    }

    /// <summary>
    /// Inserts the product or overwrites the one of the same id. The update part leaves out the
    /// position, so a replaced product stays in its place whatever position is passed.
    /// </summary>
    private static Task<int> WriteProductAsync(DbConnection connection, DbTransaction tx, CatalogueEntry product, int position) =>
        ExecuteAsync(connection, tx,
            "INSERT INTO store_products (product_id, kind, title, description, price_cents, currency, price_text, available, position) " +
            "VALUES (@id, @k, @t, @d, @p, @c, @pt, @a, @pos) ON CONFLICT (product_id) DO UPDATE SET kind = excluded.kind, title = excluded.title, " +
            "description = excluded.description, price_cents = excluded.price_cents, currency = excluded.currency, price_text = excluded.price_text, " +
            "available = excluded.available",
            ("id", product.ProductId), ("k", product.Kind), ("t", product.Title), ("d", product.Description), ("p", product.PriceCents),
            ("c", product.Currency), ("pt", product.PriceText), ("a", product.Available ? 1 : 0), ("pos", position));

    public async Task<bool> RemoveProductAsync(string productId)
    {
        await using var scope = await BeginWriteAsync();
        // The other products keep their positions. Only the order of positions counts, so the gap
        // needs no repair.
        var removed = await ExecuteAsync(scope.Connection, scope.Transaction, "DELETE FROM store_products WHERE product_id = @id", ("id", productId));
        await scope.Transaction.CommitAsync();
        return removed > 0;
    }

    public async Task CreatePurchaseAsync(PurchaseRecord purchase)
    {
        await using var scope = await BeginWriteAsync();
        // There is no conflict clause, so an insert that breaks a key of the table throws instead
        // of silently keeping or replacing a row.
        await ExecuteAsync(scope.Connection, scope.Transaction,
            "INSERT INTO store_transactions (" + PurchaseColumns + ") VALUES (@id, @pl, @pr, @p, @c, @pt, @s, @d, @ca, @ua, @pa, @r)",
            ("id", purchase.Id), ("pl", purchase.PlayerId), ("pr", purchase.ProductId), ("p", purchase.PriceCents), ("c", purchase.Currency),
            ("pt", purchase.PriceText), ("s", purchase.State), ("d", purchase.DeveloperPayload), ("ca", purchase.CreatedAt), ("ua", purchase.UpdatedAt),
            ("pa", purchase.PaidAt), ("r", purchase.Receipt));
        await scope.Transaction.CommitAsync();
    }

    public async Task<PurchaseRecord?> GetPurchaseAsync(string transactionId)
    {
        await using var lease = await LeaseAsync();
        return (await ReadPurchasesAsync(lease.Connection, null, "WHERE id = @id", ("id", transactionId))).FirstOrDefault();
    }

    /// <summary>
    /// Checks and moves the state under one row lock. When two calls ask for the same move at once,
    /// the first takes it; the second waits, then reads the new state and, if that is not in From,
    /// returns the record as it stands.
    /// </summary>
    public async Task<PurchaseRecord?> StepPurchaseAsync(string transactionId, string? playerId, PurchaseStep step, long now)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        // A no-op update first locks the row, so two steps of one transaction are taken one after the other.
        await ExecuteAsync(connection, tx, "UPDATE store_transactions SET state = state WHERE id = @id", ("id", transactionId));
        var current = (await ReadPurchasesAsync(connection, tx, "WHERE id = @id", ("id", transactionId))).FirstOrDefault();
        // Another player's transaction looks the same as a missing one, so the answer does not
        // reveal that the id exists. Leaving without a commit undoes no more than the no-op
        // update.
        if (current is null || (playerId is not null && current.PlayerId != playerId))
            return null;
        // Not an error: the caller learns from the state of the returned record where the
        // transaction stands.
        if (!step.From.Contains(current.State))
            return current;
        var next = current with { State = step.To, UpdatedAt = now };
        if (step.Receipt is { } receipt)
        {
            next = next with { PaidAt = now };
            // PaidAt and the new state are set before the receipt function gets the record, since
            // the receipt is made from the record as paid. The function runs while the row is
            // locked, and an exception from it abandons the whole step.
            next = next with { Receipt = receipt(next) };
        }
        // A step without a receipt function writes back the PaidAt and Receipt read above, so
        // later moves keep them.
        await ExecuteAsync(connection, tx, "UPDATE store_transactions SET state = @s, updated_at = @u, paid_at = @pa, receipt = @r WHERE id = @id",
            ("s", next.State), ("u", now), ("pa", next.PaidAt), ("r", next.Receipt), ("id", transactionId));
        await tx.CommitAsync();
        return next;
    }

    /// <summary>
    /// Marks the approved purchases as delivered, then returns all delivered ones. Those delivered
    /// by an earlier call come back until they move to another state, so an answer that got lost
    /// can be asked for again.
    /// </summary>
    public async Task<IReadOnlyList<PurchaseRecord>> TakeOwedPurchasesAsync(string playerId, long now)
    {
        await using var scope = await BeginWriteAsync();
        var connection = scope.Connection;
        var tx = scope.Transaction;
        await ExecuteAsync(connection, tx,
            "UPDATE store_transactions SET state = @d, updated_at = @now WHERE player_id = @p AND state = @a",
            ("d", StoreTransactionStates.Delivered), ("now", now), ("p", playerId), ("a", StoreTransactionStates.Approved));
        // Read after the update and in its transaction, so the rows just moved are included. The
        // id settles the order of equal creation times.
        var owed = await ReadPurchasesAsync(connection, tx, "WHERE player_id = @p AND state = @d ORDER BY created_at, id",
            ("p", playerId), ("d", StoreTransactionStates.Delivered));
        await tx.CommitAsync();
        return owed;
    }

    public async Task<IReadOnlyList<PurchaseRecord>> ListPurchasesAsync(string state, int limit)
    {
        await using var lease = await LeaseAsync();
        return await ReadPurchasesAsync(lease.Connection, null, "WHERE state = @s ORDER BY created_at, id LIMIT @n", ("s", state), ("n", limit));
    }

    public async Task<string> GetPaymentModeAsync(string playerId)
    {
        await using var lease = await LeaseAsync();
        return await ScalarAsync<string>(lease.Connection, null, "SELECT mode FROM store_payers WHERE player_id = @p", ("p", playerId))
            ?? PaymentModes.Approve;
    }

    public async Task SetPaymentModeAsync(string playerId, string mode)
    {
        await using var scope = await BeginWriteAsync();
        await ExecuteAsync(scope.Connection, scope.Transaction,
            "INSERT INTO store_payers (player_id, mode) VALUES (@p, @m) ON CONFLICT (player_id) DO UPDATE SET mode = excluded.mode",
            ("p", playerId), ("m", mode));
        await scope.Transaction.CommitAsync();
    }

    public async Task<IReadOnlyList<SalesRow>> GetSalesAsync(long from, long to)
    {
        await using var lease = await LeaseAsync();
        // Integer division drops the time of day: 172,900,000 / 86,400,000 gives day 2, which is
        // 1970-01-03. Currency is part of the group, so amounts in different currencies are not
        // added together. ORDER BY 1, 2, 3 means day, product and currency.
        await using var command = Command(lease.Connection, null,
            "SELECT paid_at / @day, product_id, currency, COUNT(*), SUM(price_cents) FROM store_transactions " +
            "WHERE state IN " + PaidStates + " AND paid_at >= @f AND paid_at < @t " +
            "GROUP BY paid_at / @day, product_id, currency ORDER BY 1, 2, 3",
            ("day", DayMilliseconds), ("f", from), ("t", to));
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<SalesRow>();
        while (await reader.ReadAsync())
        {
            // PostgreSQL returns the SUM of bigint values as numeric, SQLite as an integer.
            // Convert brings both to long and throws if a total does not fit.
            rows.Add(new SalesRow(Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1), reader.GetString(2),
                Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(4), CultureInfo.InvariantCulture)));
        }
        return rows;
    }

    /// <summary>
    /// The where text is joined into the SQL as it is and may carry ORDER BY and LIMIT, so it must
    /// be a literal from this class, with values passed as parameters. No match gives an empty
    /// list.
    /// </summary>
    private static async Task<List<PurchaseRecord>> ReadPurchasesAsync(DbConnection connection, DbTransaction? tx, string where,
        params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, tx, "SELECT " + PurchaseColumns + " FROM store_transactions " + where, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var purchases = new List<PurchaseRecord>();
        while (await reader.ReadAsync())
        {
            // The typed getters throw on NULL, so the nullable columns payload, paid_at and
            // receipt are tested first.
            purchases.Add(new PurchaseRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4),
                reader.GetString(5), reader.GetString(6), reader.IsDBNull(7) ? null : reader.GetString(7), reader.GetInt64(8), reader.GetInt64(9),
                reader.IsDBNull(10) ? null : reader.GetInt64(10), reader.IsDBNull(11) ? null : reader.GetString(11)));
        }
        return purchases;
    }
}
