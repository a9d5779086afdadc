namespace Ludo.Server.Accounts;

/// <summary>A running table the player may return to ("table_id" and "rejoin" of the launch reply).</summary>
public readonly record struct ActiveTable(string TableId, bool Rejoin)
{
    public static ActiveTable None => new("", false);
}

/// <summary>Answers whether a user still sits at a running table. The table feature provides the real one.</summary>
public interface IActiveTableLookup
{
    ActiveTable Find(string userId);

    /// <summary>The same answer for lookups that have to ask elsewhere (another grain, another machine).</summary>
    ValueTask<ActiveTable> FindAsync(string userId, CancellationToken ct = default) => new(Find(userId));
}

/// <summary>Used while no table feature is registered: nobody sits at a table.</summary>
internal sealed class NoActiveTables : IActiveTableLookup
{
    public ActiveTable Find(string userId) => ActiveTable.None;
}
