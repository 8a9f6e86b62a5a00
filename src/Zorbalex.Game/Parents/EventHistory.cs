/*
 * Reads one profile's events back as AnalyticsEvent records and erases them, working on either the
 * SQLite store's file or the in-memory service. Both entry points choose by the service's runtime
 * type; for SQLite they flush the store first, then open a connection of their own to its file.
 * Reading turns each row's JSON text into typed parameters and leaves out rows it cannot parse.
 * The Text and Number extensions then look up a parameter by name, as LetterInsights does.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Parents;

/// <summary>A profile's stored events, read back from the event store for the parents' pages, and erased from it.</summary>
public static class EventHistory
{
    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(2);

    /// <summary>The profile's events, oldest first. Events still on their way to the file are waited for, a moment.</summary>
    public static List<AnalyticsEvent> Read(IAnalyticsService? service, int profile)
    {
        switch (service)
        {
            // Matches only a store whose Path is not null; a null path, a null service or another
            // type ends in the default's empty list.
            case SqliteEventStore { Path: { } path } store:
                store.Flush(FlushWait);
                return File.Exists(path) ? ReadFile(path, profile) : new List<AnalyticsEvent>();
            case MemoryAnalyticsService memory:
                return memory.Events.Where(e => e.Profile == profile).ToList();
            default:
                return new List<AnalyticsEvent>();
        }
    }

    /// <summary>Deletes every event and user property of the profile, for good.</summary>
    public static void Erase(IAnalyticsService? service, int profile)
    {
        switch (service)
        {
            case SqliteEventStore { Path: { } path } store:
                // Flushing comes before the delete, since an event still queued would otherwise
                // reach the file afterwards and outlive the erasure.
                store.Flush(FlushWait);
                if (!File.Exists(path)) return;
                using (var c = Open(path, SqliteOpenMode.ReadWrite))
                {
                    using var tx = c.BeginTransaction();
                    foreach (var table in new[] { "events", "user_properties" })
                    {
                        // a store just started on a fresh data folder may not have made its tables yet: nothing to erase
                        if (!HasTable(c, table, tx)) continue;
                        using var d = c.CreateCommand();
                        d.Transaction = tx;
                        // SQL cannot bind a table name as a parameter, so it is joined in from the
                        // fixed array above; the profile is bound.
                        d.CommandText = "DELETE FROM " + table + " WHERE profile = $p";
                        d.Parameters.AddWithValue("$p", profile);
                        d.ExecuteNonQuery();
                    }
                    // Both tables are emptied together or, if something throws earlier, not at
                    // all. The commit must precede VACUUM, which SQLite refuses inside an open
                    // transaction.
                    tx.Commit();
                    // deleted rows leave their bytes in free pages until the file is rebuilt
                    using var vacuum = c.CreateCommand();
                    vacuum.CommandText = "VACUUM";
                    vacuum.ExecuteNonQuery();
                }
                break;
            case MemoryAnalyticsService memory:
                memory.RemoveProfile(profile);
                break;
        }
    }

    private static bool HasTable(SqliteConnection c, string table, SqliteTransaction? tx)
    {
        using var q = c.CreateCommand();
        // Microsoft.Data.Sqlite rejects a command that lacks its connection's pending transaction,
        // so Erase passes its own; ReadFile has none and passes null.
        q.Transaction = tx;
        q.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $t";
        q.Parameters.AddWithValue("$t", table);
        return q.ExecuteScalar() != null;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        // Without pooling, disposing the connection really closes the file. Neither mode used here
        // creates a missing database.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 5 }.ToString());
        c.Open();
        return c;
    }

    private static List<AnalyticsEvent> ReadFile(string path, int profile)
    {
        var result = new List<AnalyticsEvent>();
        using var c = Open(path, SqliteOpenMode.ReadOnly);
        if (!HasTable(c, "events", null)) return result;
        using var q = c.CreateCommand();
        // Id order matters to LetterInsights.From, which subtracts successive playtime totals and
        // pairs assessment starts with completions.
        q.CommandText = "SELECT time, name, parameters FROM events WHERE profile = $p ORDER BY id";
        q.Parameters.AddWithValue("$p", profile);
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            if (!DateTime.TryParseExact(r.GetString(0), SqliteEventStore.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) continue;
            var parameters = Parameters(r.GetString(2));
            // Null means unusable JSON and drops the row; an empty object gives an empty list and
            // keeps it.
            if (parameters != null) result.Add(new AnalyticsEvent(time, profile, r.GetString(1), parameters));
        }
        return result;
    }

    /// <summary>The parameters of a stored JSON object of texts and numbers; none when it is not one.</summary>
    public static List<AnalyticsParameter>? Parameters(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Parameters(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// One unsupported value, such as true or a nested array, rejects the whole object. 3 becomes
    /// an integer, 3.5 a double, and null becomes NaN, so the name stays present.
    /// </summary>
    public static List<AnalyticsParameter>? Parameters(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) return null;
        var list = new List<AnalyticsParameter>();
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: list.Add(AnalyticsParameter.Of(p.Name, p.Value.GetString()!)); break;
                case JsonValueKind.Number when p.Value.TryGetInt64(out var l): list.Add(AnalyticsParameter.Of(p.Name, l)); break;
                case JsonValueKind.Number: list.Add(AnalyticsParameter.Of(p.Name, p.Value.GetDouble())); break;
                case JsonValueKind.Null: list.Add(AnalyticsParameter.Of(p.Name, double.NaN)); break;
                default: return null;
            }
        }
        return list;
    }

    /// <summary>
    /// The first parameter of that name decides: if it is not text the result is null, even if a
    /// later duplicate is.
    /// </summary>
    public static string? Text(this AnalyticsEvent e, string name)
    {
        foreach (var p in e.Parameters)
            if (p.Name == name) return p.Kind == AnalyticsValueKind.Text ? p.Text : null;
        return null;
    }

    /// <summary>
    /// Integers widen to double, so a stored 1 and 1.0 both equal 1 for callers; text gives null.
    /// </summary>
    public static double? Number(this AnalyticsEvent e, string name)
    {
        foreach (var p in e.Parameters)
            if (p.Name == name)
                return p.Kind switch { AnalyticsValueKind.Integer => p.Integer, AnalyticsValueKind.Float => p.Float, _ => null };
        return null;
    }
}
