/*
 * Names the database engine, on which ScoreDatabase and Schema branch.
 */
namespace Quorble.Server.Data;

public enum StoreKind { Sqlite, Postgres }
