/*
 * Keeps the wording of refusals in one place as compile-time constants; TableRequests passes many
 * of them to Reply.Fail.
 */
namespace Ludo.Server.Games;

/// <summary>Texts players see from the game requests, and the names of the pushes sent besides the table's own.</summary>
public static class TableTexts
{
    public const string WalletPush = "UPDATED_WALLET";

    /// <summary>
    /// Shares the table protocol's own wording, so both places tell the player the same.
    /// </summary>
    public const string InsufficientBalance = Tables.TableMessages.Texts.InsufficientBalance;
    public const string UnknownBet = "This entry fee is not offered. Please choose another.";
    /// <summary>
    /// Must agree with SeatCount in TableRequests, which accepts only these two numbers.
    /// </summary>
    public const string BadSeatCount = "A table has 2 or 4 seats.";
    public const string PlayingElsewhere = "You are already playing at another table. Finish that game first.";
    public const string NotAtTable = "You are not at a table.";
    /// <summary>
    /// The range repeats the check in TableRequests.MoveAsync; change both together.
    /// </summary>
    public const string BadToken = "Choose one of your tokens (0 to 3).";
    /// <summary>
    /// Answers a computer-game request whose "gpt" is not "cmp".
    /// </summary>
    public const string NotOpenYet = "That way of playing is not open yet. Please play online or against the computer.";
    public const string UnknownGameKind = "Unknown game kind. Choose quick or classic.";
    public const string NoTable = "No table could be found. Please try again.";
    public const string TableClosed = "This table has closed. Please find another.";
    public const string OtherKindOfTable = "This table is of another kind.";
    public const string NotPossibleNow = "That is not possible now.";
}
