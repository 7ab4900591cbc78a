using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorble.Server.Data;

/// <summary>
/// Where the runs are kept: an SQLite file in the data folder, or the PostgreSQL database that
/// <c>ConnectionStrings:Scores</c> names. Both take the same schema and the same SQL; every value
/// goes in as a parameter.
/// </summary>
public sealed class ScoreDatabase : IDisposable
{
    public readonly StoreKind Kind;
    private readonly string connectionString;
    private readonly NpgsqlDataSource? postgres;

    private ScoreDatabase(StoreKind kind, string connectionString, NpgsqlDataSource? postgres)
    {
        Kind = kind;
        this.connectionString = connectionString;
        this.postgres = postgres;
    }

    public static ScoreDatabase Sqlite(string file)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // also how long a writer waits for another's lock
            DefaultTimeout = 15,
        };
        return new ScoreDatabase(StoreKind.Sqlite, cs.ToString(), null);
    }

    public static ScoreDatabase Postgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!builder.ContainsKey("Timeout")) builder.Timeout = 5;
        if (!builder.ContainsKey("Command Timeout")) builder.CommandTimeout = 10;
        return new ScoreDatabase(StoreKind.Postgres, builder.ConnectionString, NpgsqlDataSource.Create(builder.ConnectionString));
    }

    /// <summary>Where the data is, without any password.</summary>
    public string Describe()
    {
        if (Kind == StoreKind.Sqlite) return "SQLite " + new SqliteConnectionStringBuilder(connectionString).DataSource;
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(cancel);
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(cancel);
        return c;
    }

    public static DbCommand Command(DbConnection c, string sql, DbTransaction? tx = null)
    {
        DbCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    public static void Add(DbCommand cmd, string name, object? value, DbType type)
    {
        DbParameter p = cmd.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    /// <summary>Whether an error means the database cannot be reached now (down, restarting, full pool), not that a query is wrong.</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        NpgsqlException n => n.IsTransient || n.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException
            || n is PostgresException { SqlState: "57P01" or "57P02" or "57P03" or "53300" or "08006" or "08001" or "08003" },
        SqliteException s => s.SqliteErrorCode is 5 /* busy */ or 6 /* locked */ or 10 /* I/O */ or 13 /* full */,
        TimeoutException => true,
        InvalidOperationException i => i.InnerException != null && IsUnavailable(i.InnerException),
        _ => false,
    };

    public void Dispose() => postgres?.Dispose();
}
