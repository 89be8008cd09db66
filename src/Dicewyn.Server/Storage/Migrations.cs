namespace Dicewyn.Server.Storage;

/// <summary>
/// The schema, one step per version. The SQL is the common ground of SQLite and PostgreSQL: text keys,
/// 64-bit integer times, 64-bit integer flags. Steps are only ever appended.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<string> Steps =
    [
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            custom_id TEXT UNIQUE,
            email TEXT UNIQUE,
            password_hash TEXT,
            social_id TEXT UNIQUE,
            display_name TEXT,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE user_data (
            player_id TEXT NOT NULL REFERENCES accounts(id),
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            is_public BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, data_key)
        );
        CREATE TABLE friends (
            player_id TEXT NOT NULL REFERENCES accounts(id),
            friend_id TEXT NOT NULL REFERENCES accounts(id),
            added_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, friend_id)
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(id),
            expires_at BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_by_player ON sessions(player_id);
        CREATE TABLE room_tokens (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(id),
            expires_at BIGINT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX room_tokens_by_player ON room_tokens(player_id);
        CREATE TABLE reset_tokens (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(id),
            expires_at BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            used BIGINT NOT NULL
        );
        """,
        // Custom ids kept only as a hash, addresses unique whatever their case, and a per-account count
        // that ends room tokens issued before a logout or reset. The hashes and keys of existing rows are
        // filled in by SqlBackendStore, which knows how to compute them.
        """
        ALTER TABLE accounts ADD COLUMN custom_id_hash TEXT;
        CREATE UNIQUE INDEX accounts_by_custom_id_hash ON accounts(custom_id_hash);
        ALTER TABLE accounts ADD COLUMN email_key TEXT;
        CREATE UNIQUE INDEX accounts_by_email_key ON accounts(email_key);
        ALTER TABLE accounts ADD COLUMN token_generation BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX reset_tokens_by_player ON reset_tokens(player_id);
        """,
        // The players each player has blocked; the servers drop what a blocked player sends them.
        """
        CREATE TABLE blocks (
            player_id TEXT NOT NULL REFERENCES accounts(id),
            blocked_id TEXT NOT NULL REFERENCES accounts(id),
            blocked_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, blocked_id)
        );
        """,
        // The local social network: its own users, their friendships, invitations and shared links.
        """
        CREATE TABLE social_users (
            id TEXT PRIMARY KEY,
            user_name TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE social_friends (
            user_id TEXT NOT NULL REFERENCES social_users(id),
            friend_id TEXT NOT NULL REFERENCES social_users(id),
            PRIMARY KEY (user_id, friend_id)
        );
        CREATE TABLE social_requests (
            id TEXT NOT NULL,
            from_id TEXT NOT NULL REFERENCES social_users(id),
            to_id TEXT NOT NULL REFERENCES social_users(id),
            message TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (id, to_id)
        );
        CREATE INDEX social_requests_by_recipient ON social_requests(to_id);
        CREATE TABLE social_posts (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES social_users(id),
            link TEXT NOT NULL,
            title TEXT,
            description TEXT,
            created_at BIGINT NOT NULL
        );
        """,
    ];

    /// <summary>The version after which existing rows get their custom-id hashes and address keys.</summary>
    public const int HashedSecretsVersion = 2;
}
