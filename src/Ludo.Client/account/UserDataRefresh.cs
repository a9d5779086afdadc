namespace Ludo.Client;

/// <summary>
/// Where the "UD" push (the user's data changed on the server) is handed on: the lobby header listens
/// to <see cref="Lobby"/>, the online table's own seat to <see cref="Table"/> (argument: the player's
/// seat index). Listeners subscribe when they become enabled and unsubscribe when disabled.
/// </summary>
public static class UserDataRefresh
{
    public static event Action? Lobby;
    public static event Action<int>? Table;

    internal static void RaiseLobby() => Lobby?.Invoke();
    internal static void RaiseTable(int seat) => Table?.Invoke(seat);
}
