namespace Trevallo.Backend.Storage;

/// <summary>The tables, written in the SQL that SQLite and PostgreSQL both accept.</summary>
internal static class StoreSchema
{
    public static readonly string[] Statements =
    [
        """
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY,
            entity_id TEXT NOT NULL UNIQUE,
            display_name TEXT NULL,
            created_at BIGINT NOT NULL,
            last_login_at BIGINT NULL,
            data_version BIGINT NOT NULL DEFAULT 0)
        """,
        """
        CREATE TABLE IF NOT EXISTS identities (
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            detail TEXT NULL,
            linked_at BIGINT NOT NULL,
            PRIMARY KEY (provider, subject))
        """,
        "CREATE INDEX IF NOT EXISTS identities_by_player ON identities (player_id)",
        // Facebook and Apple: one identity per account; device ids: any number (one per machine).
        """
        CREATE UNIQUE INDEX IF NOT EXISTS identities_one_social_per_player
            ON identities (player_id, provider) WHERE provider IN ('facebook', 'apple')
        """,
        """
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            expires_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS user_data (
            player_id TEXT NOT NULL REFERENCES players (id),
            data_key TEXT NOT NULL,
            data_value TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, data_key))
        """,
        // The newest update applied per writer, so an update that arrives after a newer one of the same writer is dropped.
        """
        CREATE TABLE IF NOT EXISTS user_data_writers (
            player_id TEXT NOT NULL REFERENCES players (id),
            writer TEXT NOT NULL,
            sequence BIGINT NOT NULL,
            PRIMARY KEY (player_id, writer))
        """,
        """
        CREATE TABLE IF NOT EXISTS title_data (
            data_key TEXT PRIMARY KEY,
            data_value TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS desktop_identities (
            provider TEXT NOT NULL,
            login TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            subject TEXT NOT NULL,
            first_name TEXT NOT NULL,
            last_name TEXT NOT NULL,
            email TEXT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (provider, login))
        """,
        "CREATE UNIQUE INDEX IF NOT EXISTS desktop_identities_by_subject ON desktop_identities (provider, subject)",
        "CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at)",
        // Wrong passwords per desktop login, kept in the store so every instance counts the same ones.
        """
        CREATE TABLE IF NOT EXISTS sign_in_failures (
            provider TEXT NOT NULL,
            login TEXT NOT NULL,
            failures INTEGER NOT NULL,
            first_failed_at BIGINT NOT NULL,
            locked_until BIGINT NULL,
            PRIMARY KEY (provider, login))
        """,
        "CREATE TABLE IF NOT EXISTS store_meta (meta_key TEXT PRIMARY KEY, meta_value TEXT NOT NULL)",
        // The store service: the operator's catalogue, the transactions with their receipts, the payment mode per player.
        """
        CREATE TABLE IF NOT EXISTS store_products (
            product_id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            price_cents BIGINT NOT NULL,
            currency TEXT NOT NULL,
            price_text TEXT NOT NULL,
            available INTEGER NOT NULL,
            position INTEGER NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS store_transactions (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            product_id TEXT NOT NULL,
            price_cents BIGINT NOT NULL,
            currency TEXT NOT NULL,
            price_text TEXT NOT NULL,
            state TEXT NOT NULL,
            payload TEXT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            paid_at BIGINT NULL,
            receipt TEXT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS store_transactions_by_player ON store_transactions (player_id, state)",
        "CREATE INDEX IF NOT EXISTS store_transactions_by_state ON store_transactions (state, created_at)",
        "CREATE INDEX IF NOT EXISTS store_transactions_by_payment ON store_transactions (paid_at)",
        // The latest time the service has answered (Unix ms), so its clock never answers an earlier one.
        "CREATE TABLE IF NOT EXISTS server_clock (clock_id INTEGER PRIMARY KEY, mark BIGINT NOT NULL)",
        """
        CREATE TABLE IF NOT EXISTS store_payers (
            player_id TEXT PRIMARY KEY REFERENCES players (id),
            mode TEXT NOT NULL)
        """,
    ];

    /// <summary>
    /// Changes to tables that existing databases already have, in order; store_meta's schema_version
    /// counts those applied. Never edit a step once released: add one.
    /// </summary>
    public static readonly IReadOnlyList<string[]> Migrations =
    [
        [
            "ALTER TABLE user_data_writers ADD COLUMN updated_at BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX IF NOT EXISTS user_data_writers_by_age ON user_data_writers (updated_at)",
        ],
        // Logins no longer sweep a player's expired sessions (the clean-up timer does, by expiry): one index less to write per login.
        ["DROP INDEX IF EXISTS sessions_by_player"],
    ];
}
