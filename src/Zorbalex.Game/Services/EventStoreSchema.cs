using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zorbalex.Game.Services;

/// <summary>
/// The tables of events.db and how an older file is brought up to date: each step runs once, in its own transaction,
/// and leaves its number in schema_version, so a file from any earlier version of the game is upgraded in order.
/// </summary>
public static class EventStoreSchema
{
    private static readonly string[][] Steps =
    {
        // 1: the events and the user properties
        new[]
        {
            "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, profile INTEGER NOT NULL, name TEXT NOT NULL, parameters TEXT NOT NULL)",
            "CREATE TABLE user_properties (name TEXT PRIMARY KEY, value TEXT NOT NULL, profile INTEGER NOT NULL, time TEXT NOT NULL)",
        },
        // 2: which events an uploader has already sent
        new[]
        {
            "ALTER TABLE events ADD COLUMN uploaded INTEGER NOT NULL DEFAULT 0",
            "CREATE INDEX events_unsent ON events (uploaded, id)",
        },
    };

    /// <summary>The version this code writes.</summary>
    public static int Latest => Steps.Length;

    /// <summary>The version recorded in the file: 0 for a new one.</summary>
    public static int VersionOf(SqliteConnection connection)
    {
        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        return Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Applies the missing steps; throws, touching nothing, when the file is newer than this code.</summary>
    public static int Migrate(SqliteConnection connection)
    {
        var version = VersionOf(connection);
        if (version > Latest)
            throw new InvalidOperationException($"events.db is of version {version}, newer than this game's {Latest}");
        for (var v = version + 1; v <= Latest; v++)
        {
            using var tx = connection.BeginTransaction();
            foreach (var sql in Steps[v - 1]) Execute(connection, sql, tx);
            using var mark = connection.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO schema_version (version) VALUES ($v)";
            mark.Parameters.AddWithValue("$v", v);
            mark.ExecuteNonQuery();
            tx.Commit();
        }
        return Latest;
    }

    /// <summary>Creates the file at an earlier version, for the upgrade test.</summary>
    internal static void CreateAt(SqliteConnection connection, int version)
    {
        VersionOf(connection);
        for (var v = 1; v <= version; v++)
        {
            foreach (var sql in Steps[v - 1]) Execute(connection, sql);
            Execute(connection, "INSERT INTO schema_version (version) VALUES (" + v.ToString(CultureInfo.InvariantCulture) + ")");
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var c = connection.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
