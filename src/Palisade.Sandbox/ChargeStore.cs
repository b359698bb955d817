/*
 * Keeps orders and their charges in two SQLite tables and turns an order into at most one charge.
 * AddOrder writes an open row; Commit copies that row's charge id and amount into charges and
 * marks the order paid; FindOrder and ChargeCount read the outcome. The constructor creates the
 * folder and tables the other methods rely on. Only the connection string is held in memory, and
 * each public method opens and disposes its own connection.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Palisade.Sandbox;

/// <summary>Orders and charges in SQLite in the data folder, so a restarted sandbox still knows them.</summary>
public sealed class ChargeStore
{
    private readonly string connectionString;

    public ChargeStore(string dataDir)
    {
        // ReadWriteCreate makes a missing database file but not a missing folder, so the folder
        // has to exist before Open.
        Directory.CreateDirectory(dataDir);
        // With pooling off, disposing a connection really closes the file instead of parking an
        // open handle in the pool.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "sandbox.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        using var db = Open();
        // IF NOT EXISTS keeps the rows of an earlier run, but it also means a column changed here
        // does not reach an existing file. UNIQUE on charges.order_id makes the database itself
        // refuse a second charge.
        Execute(db, """
            CREATE TABLE IF NOT EXISTS orders (
                order_id TEXT PRIMARY KEY, charge_id INTEGER NOT NULL, channel TEXT NOT NULL,
                amount REAL NOT NULL, status INTEGER NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS charges (
                id INTEGER PRIMARY KEY AUTOINCREMENT, order_id TEXT NOT NULL UNIQUE, charge_id INTEGER NOT NULL,
                amount REAL NOT NULL, end_url TEXT NOT NULL, committed_at INTEGER NOT NULL);
            """);
    }

    public sealed record Order(string OrderId, int ChargeId, string Channel, double Amount, int Status);

    /// <summary>
    /// Replayed is not a column: FindCharge sets it to false and Commit turns it on for a repeat.
    /// </summary>
    public sealed record Charge(long Id, string OrderId, int ChargeId, double Amount, string EndUrl, bool Replayed);

    /// <summary>
    /// These numbers are stored in the orders table, so changing one changes the meaning of rows
    /// already written.
    /// </summary>
    public const int OrderOpen = 1;
    public const int OrderPaid = 3;

    /// <summary>
    /// order_id is the primary key, so adding the same id twice throws and leaves the first row as
    /// it was.
    /// </summary>
    public void AddOrder(string orderId, int chargeId, string channel, double amount)
    {
        using var db = Open();
        Execute(db, "INSERT INTO orders (order_id, charge_id, channel, amount, status, created_at) VALUES ($o, $c, $ch, $a, $s, $t)",
            ("$o", orderId), ("$c", chargeId), ("$ch", channel), ("$a", amount), ("$s", OrderOpen), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    public Order? FindOrder(string orderId)
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT order_id, charge_id, channel, amount, status FROM orders WHERE order_id = $o", ("$o", orderId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Order(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetDouble(3), r.GetInt32(4)) : null;
    }

    /// <summary>Charges an open order once; a repeated commit of the same order gets the first charge back.</summary>
    public Charge? Commit(string orderId, string endUrl)
    {
        using var db = Open();
        // The transaction takes SQLite's write lock at once, before the lookup, so two
        // simultaneous commits of one order cannot both find no charge. Returning early disposes
        // it uncommitted, with nothing written.
        using var tx = db.BeginTransaction();
        var existing = FindCharge(db, tx, orderId);
        if (existing is not null)
        {
            // The new endUrl is ignored here: commit with "a", then with "b", and the second call
            // returns the same Id with EndUrl "a".
            return existing with { Replayed = true };
        }
        using (var find = Command(db, "SELECT charge_id, amount FROM orders WHERE order_id = $o", ("$o", orderId)))
        {
            find.Transaction = tx;
            using var r = find.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }
            var chargeId = r.GetInt32(0);
            var amount = r.GetDouble(1);
            r.Close();
            using var insert = Command(db, "INSERT INTO charges (order_id, charge_id, amount, end_url, committed_at) VALUES ($o, $c, $a, $e, $t)",
                ("$o", orderId), ("$c", chargeId), ("$a", amount), ("$e", endUrl), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            insert.Transaction = tx;
            insert.ExecuteNonQuery();
            using var paid = Command(db, "UPDATE orders SET status = $s WHERE order_id = $o", ("$s", OrderPaid), ("$o", orderId));
            paid.Transaction = tx;
            paid.ExecuteNonQuery();
        }
        // Read back inside the transaction, which sees its own insert, to get the id SQLite
        // assigned.
        var made = FindCharge(db, tx, orderId);
        tx.Commit();
        return made;
    }

    public int ChargeCount()
    {
        using var db = Open();
        using var cmd = Command(db, "SELECT COUNT(*) FROM charges");
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static Charge? FindCharge(SqliteConnection db, SqliteTransaction tx, string orderId)
    {
        using var cmd = Command(db, "SELECT id, order_id, charge_id, amount, end_url FROM charges WHERE order_id = $o", ("$o", orderId));
        cmd.Transaction = tx;
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Charge(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetDouble(3), r.GetString(4), false) : null;
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        return db;
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            cmd.Parameters.AddWithValue(name, value);
        }
        return cmd;
    }

    private static void Execute(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(db, sql, args);
        cmd.ExecuteNonQuery();
    }
}
