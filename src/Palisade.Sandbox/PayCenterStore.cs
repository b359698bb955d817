/*
 * Stores payment-centre orders in the payc_orders table and lets each one reach a final status
 * only once. Add inserts an order, Mark changes its status while it is not yet final and then
 * returns it through Find, and Recent lists the newest. Find and Recent both build their records
 * with Read, which depends on the column order of their SELECTs. The constructor creates the table
 * the rest need, and each operation opens its own connection.
 */
using Microsoft.Data.Sqlite;

namespace Palisade.Sandbox;

/// <summary>Payment-centre orders in the sandbox's SQLite file, beside the game server's.</summary>
public sealed class PayCenterStore
{
    /// <summary>
    /// Mark's SQL repeats 2, 3 and 9 as literals, so a change here must be made there and in stored
    /// rows too.
    /// </summary>
    public const int Creat = 0;
    public const int Paying = 1;
    public const int PayFailed = 2;
    public const int PaySuccess = 3;
    public const int PayCancel = 9;

    private readonly string connectionString;

    public PayCenterStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, "sandbox.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS payc_orders (
                order_no TEXT PRIMARY KEY, app_order_id TEXT NOT NULL, app_user_id TEXT NOT NULL, channel TEXT NOT NULL,
                amount TEXT NOT NULL, currency TEXT NOT NULL, status INTEGER NOT NULL, created_at INTEGER NOT NULL, pay_at INTEGER);
            """;
        cmd.ExecuteNonQuery();
    }

    public sealed record Order(string OrderNo, string AppOrderId, string AppUserId, string Channel, string Amount, string Currency, int Status, long CreatedAt, long? PayAt)
    {
        /// <summary>
        /// Must name the same statuses as the NOT IN list in Mark, or a record and the table would
        /// disagree on what is final.
        /// </summary>
        public bool IsFinal => Status is PayFailed or PaySuccess or PayCancel;
    }

    /// <summary>
    /// The INSERT names no columns, so its nine values must follow the table's column order. pay_at
    /// starts as NULL whatever o.PayAt holds, and a repeated order number throws.
    /// </summary>
    public void Add(Order o)
    {
        using var db = Open();
        Exec(db, "INSERT INTO payc_orders VALUES ($n, $a, $u, $c, $m, $cur, $s, $t, NULL)",
            ("$n", o.OrderNo), ("$a", o.AppOrderId), ("$u", o.AppUserId), ("$c", o.Channel), ("$m", o.Amount), ("$cur", o.Currency), ("$s", o.Status), ("$t", o.CreatedAt));
    }

    public Order? Find(string orderNo)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT order_no, app_order_id, app_user_id, channel, amount, currency, status, created_at, pay_at FROM payc_orders WHERE order_no = $n";
        cmd.Parameters.AddWithValue("$n", orderNo);
        using var r = cmd.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    public IReadOnlyList<Order> Recent(int count)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        // rowid breaks ties in created_at: with A and B added in that order at 100 and C at 99,
        // the result is B, A, C.
        cmd.CommandText = "SELECT order_no, app_order_id, app_user_id, channel, amount, currency, status, created_at, pay_at FROM payc_orders ORDER BY created_at DESC, rowid DESC LIMIT $k";
        cmd.Parameters.AddWithValue("$k", count);
        using var r = cmd.ExecuteReader();
        var list = new List<Order>();
        while (r.Read())
        {
            list.Add(Read(r));
        }
        return list;
    }

    /// <summary>Moves an open order to <paramref name="status"/>; a final order keeps its status. The order as it is afterwards, or null.</summary>
    public Order? Mark(string orderNo, int status)
    {
        using var db = Open();
        // Check and change are one statement, so of two competing final marks only the first takes
        // effect. An order at 1 marked 3 gets pay_at set to now; marking it 9 afterwards matches
        // no row and it stays 3.
        Exec(db, "UPDATE payc_orders SET status = $s, pay_at = CASE WHEN $s = 3 THEN $t ELSE pay_at END WHERE order_no = $n AND status NOT IN (2, 3, 9)",
            ("$s", status), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()), ("$n", orderNo));
        // The update has already committed by itself, so Find's separate connection sees it; an
        // unknown order number gives null.
        return Find(orderNo);
    }

    /// <summary>
    /// Indexes follow the SELECT lists; only pay_at, at 8, may be NULL.
    /// </summary>
    private static Order Read(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt32(6), r.GetInt64(7), r.IsDBNull(8) ? null : r.GetInt64(8));

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        return db;
    }

    private static void Exec(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            cmd.Parameters.AddWithValue(name, value);
        }
        cmd.ExecuteNonQuery();
    }
}
