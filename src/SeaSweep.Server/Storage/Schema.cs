namespace SeaSweep.Server.Storage;

/// <summary>Schema steps, applied in order; a database records how many it has. Append, never edit.</summary>
internal static class Schema
{
    /// <summary>The world total is split over rows (a player adds to one of them) so that concurrent additions do not queue on one row lock.</summary>
    public const int WorldTotalShards = 16;

    /// <summary>
    /// Not SQL: the migration fills players.nickname_key from each stored nickname here, with the
    /// server's skeleton, before the unique index on it is made.
    /// </summary>
    public const string FillNicknameKeys = "-- fill nickname keys";

    public static IReadOnlyList<string[]> Migrations(SqlDialect d) =>
    [
        [
            $"""
            CREATE TABLE players (
                user_no {d.IdentityKey},
                nickname TEXT NULL,
                cycle BIGINT NOT NULL DEFAULT 0,
                debris BIGINT NOT NULL DEFAULT 0,
                message_consent BIGINT NOT NULL DEFAULT 0,
                cushion_count BIGINT NOT NULL DEFAULT 0,
                ads_count BIGINT NOT NULL DEFAULT 0,
                tutorial BIGINT NOT NULL DEFAULT 0,
                accept_terms BIGINT NOT NULL DEFAULT 0,
                current_ship TEXT NULL,
                current_paint TEXT NULL,
                current_lamp TEXT NULL,
                current_accessories TEXT NULL,
                country BIGINT NOT NULL DEFAULT 0,
                fcm_token TEXT NULL,
                total_amount BIGINT NOT NULL DEFAULT 0,
                start_date BIGINT NOT NULL,
                connection_date BIGINT NOT NULL,
                unconnection_date BIGINT NOT NULL
            )
            """,
            "CREATE UNIQUE INDEX players_nickname ON players (nickname)",
            "CREATE INDEX players_ranking ON players (total_amount DESC, user_no)",
            """
            CREATE TABLE identities (
                provider TEXT NOT NULL,
                subject TEXT NOT NULL,
                user_no BIGINT NOT NULL,
                PRIMARY KEY (provider, subject)
            )
            """,
            """
            CREATE TABLE daily_amounts (
                user_no BIGINT NOT NULL,
                day BIGINT NOT NULL,
                amount BIGINT NOT NULL,
                PRIMARY KEY (user_no, day)
            )
            """,
            """
            CREATE TABLE collections (
                user_no BIGINT NOT NULL,
                trash_code TEXT NOT NULL,
                acquired BIGINT NOT NULL,
                PRIMARY KEY (user_no, trash_code)
            )
            """,
            """
            CREATE TABLE missions (
                user_no BIGINT NOT NULL,
                mission_code TEXT NOT NULL,
                acquired BIGINT NOT NULL,
                PRIMARY KEY (user_no, mission_code)
            )
            """,
            """
            CREATE TABLE items (
                user_no BIGINT NOT NULL,
                item_code TEXT NOT NULL,
                item_count BIGINT NOT NULL,
                acquired BIGINT NOT NULL,
                PRIMARY KEY (user_no, item_code)
            )
            """,
            $"""
            CREATE TABLE articles (
                no {d.IdentityKey},
                seed_key TEXT NOT NULL UNIQUE,
                language BIGINT NOT NULL,
                nickname TEXT NOT NULL,
                title TEXT NOT NULL,
                contents TEXT NOT NULL,
                page_link TEXT NOT NULL,
                image_url TEXT NOT NULL,
                published BIGINT NOT NULL
            )
            """,
            "CREATE INDEX articles_language ON articles (language, published DESC)",
            // One row holding the sum of all daily amounts, kept current by each addition.
            "CREATE TABLE world_total (id INTEGER PRIMARY KEY, amount BIGINT NOT NULL)",
            "INSERT INTO world_total (id, amount) VALUES (1, 0)",
        ],
        [
            .. Enumerable.Range(2, WorldTotalShards - 1).Select(id => $"INSERT INTO world_total (id, amount) VALUES ({id}, 0)"),
        ],
        [
            // A player's request keys with the answer each got, written in the transaction of its write.
            """
            CREATE TABLE request_keys (
                user_no BIGINT NOT NULL,
                request_key TEXT NOT NULL,
                status INTEGER NULL,
                body TEXT NULL,
                created BIGINT NOT NULL,
                PRIMARY KEY (user_no, request_key)
            )
            """,
            "CREATE INDEX request_keys_created ON request_keys (created)",
        ],
        // The operator's console: accounts, the audit log, players kept out of the ranking, the key
        // ring of its cookies (shared by every instance), and articles an operator retired or changed.
        [
            "CREATE TABLE operators (name TEXT PRIMARY KEY, role TEXT NOT NULL, password_hash TEXT NOT NULL, created BIGINT NOT NULL)",
            $"""
            CREATE TABLE operator_audit (
                id {d.IdentityKey},
                at BIGINT NOT NULL,
                operator_name TEXT NOT NULL,
                action TEXT NOT NULL,
                target TEXT NOT NULL,
                before_value TEXT NOT NULL,
                after_value TEXT NOT NULL
            )
            """,
            "CREATE TABLE ranking_hidden (user_no BIGINT PRIMARY KEY, reason TEXT NOT NULL, hidden_by TEXT NOT NULL, hidden_at BIGINT NOT NULL)",
            "CREATE TABLE operator_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)",
            "ALTER TABLE articles ADD COLUMN retired BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE articles ADD COLUMN edited BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX daily_amounts_day ON daily_amounts (day)",
        ],
        [
            // The skeleton of the nickname (see Core/Nicknames): one look, one name.
            "ALTER TABLE players ADD COLUMN nickname_key TEXT NULL",
            FillNicknameKeys,
            "CREATE UNIQUE INDEX players_nickname_key ON players (nickname_key)",
            // The trash a player reported in the current minute (one row a player, reset as the minute changes).
            "CREATE TABLE trash_minutes (user_no BIGINT PRIMARY KEY, minute BIGINT NOT NULL, amount BIGINT NOT NULL)",
        ],
    ];
}
