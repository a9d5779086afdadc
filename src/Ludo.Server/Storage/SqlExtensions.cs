/*
 * Builds parameterised SQLite commands and runs them for the repositories and migrations. Execute,
 * Scalar and QuerySingle go through Command and dispose what it returns; code that needs its own
 * reader calls Command directly and must dispose the command itself.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Storage;

/// <summary>Small helpers so every statement is written once, with its values as parameters.</summary>
internal static class SqlExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = connection.CreateCommand();
        // While a transaction is open on the connection, the library refuses a command that does
        // not carry it, so callers must pass it on.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        // A plain null counts as an unset parameter and fails on execution; DBNull stores NULL.
        foreach (var (name, value) in parameters)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Execute(this SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var cmd = connection.Command(tx, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// No row and a NULL value both give null, which is how an empty schema_version reads as
    /// version 0.
    /// </summary>
    public static object? Scalar(this SqliteConnection connection, SqliteTransaction? tx, string sql, params (string, object?)[] parameters)
    {
        using var cmd = connection.Command(tx, sql, parameters);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Reads the first row only. The mapper must copy what it needs, since the reader is closed on
    /// return.
    /// </summary>
    public static T? QuerySingle<T>(this SqliteConnection connection, SqliteTransaction? tx, string sql, Func<SqliteDataReader, T> map, params (string, object?)[] parameters)
        where T : class
    {
        using var cmd = connection.Command(tx, sql, parameters);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    public static string? GetNullableString(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? GetNullableInt64(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);
}
