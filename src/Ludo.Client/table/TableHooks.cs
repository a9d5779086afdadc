namespace Ludo.Client;

/// <summary>
/// Where the table reaches the screens of the game end (in-game profile, exit popup, result panel) and of the
/// table chat. Those screens set the hooks they answer; until then the table goes on without them.
/// </summary>
public static class TableHooks
{
    /// <summary>Opens the in-game profile of the seat's player.</summary>
    public static Action<Player>? OpenProfile;
    /// <summary>Closes the in-game profile and the exit popup (the own turn has started).</summary>
    public static Action? CloseProfileAndExitPopup;
    /// <summary>Hides the exit popup at once (a new game is being seated).</summary>
    public static Action? HideExitPopup;
    /// <summary>Writes the game label of the result panel.</summary>
    public static Action<string>? SetResultGameId;
    /// <summary>Stops the result animation and closes the result panel.</summary>
    public static Action? StopResultScreen;
    /// <summary>Closes the quick-reply chat popup.</summary>
    public static Action? CloseQuickChat;

    /// <summary>
    /// The game played at this screen without a server (pass-and-play), while its scene is open: the dice and
    /// tokens hand their rolls and moves to it instead of sending them, and every seat is played here.
    /// </summary>
    public static ILocalTable? LocalTable;
}

/// <summary>A table whose rolls and moves are decided on this device.</summary>
public interface ILocalTable
{
    /// <summary>The seat in turn rolls its dice.</summary>
    void Roll();

    /// <summary>The seat in turn moves its token <paramref name="token"/> with the pending roll.</summary>
    void Move(int token);

    /// <summary>The position (P1 … P4) of the seat in turn, or null between turns.</summary>
    Player? SeatInTurn { get; }
}
