namespace Ludo.Rules;

/// <summary>
/// The board in the client's terms. Every seat walks its own path of 57 places: path index 0 is its
/// start cell, 0–50 the shared track of 52 cells (seen from that seat), 51–55 its home column and 56
/// the finish. A token in the yard has the position <see cref="Yard"/> (−1). The client's
/// <c>MovementStep</c> is the path index plus one.
/// </summary>
public static class Board
{
    /// <summary>Position of a token that is in its home yard.</summary>
    public const int Yard = -1;

    /// <summary>Path index of the start cell, where a token enters the board.</summary>
    public const int Start = 0;

    /// <summary>Last path index that lies on the shared track.</summary>
    public const int LastTrackIndex = 50;

    /// <summary>First path index of the home column.</summary>
    public const int HomeColumn = 51;

    /// <summary>Path index of the finish.</summary>
    public const int Finish = 56;

    /// <summary>Places on a path (0–56).</summary>
    public const int PathLength = 57;

    /// <summary>Cells of the shared track around the board.</summary>
    public const int TrackCells = 52;

    /// <summary>Tokens of one seat.</summary>
    public const int TokensPerSeat = 4;

    /// <summary>Path indices of the safe cells on seat 0's path: the four start cells and the four stars.</summary>
    public static readonly IReadOnlyList<int> SafeCells = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>The client's star list (<c>Star_position_List</c>): the safe cells in <c>MovementStep</c> terms, the same from every seat.</summary>
    public static readonly IReadOnlyList<int> StarMovementSteps = [1, 9, 14, 22, 27, 35, 40, 48];

    private static readonly bool[] SafeTrack = BuildSafeTrack();

    /// <summary>Whether a table may have this many seats (2 or 4).</summary>
    public static bool IsValidSeatCount(int seatCount) => seatCount is 2 or 4;

    /// <summary>
    /// How many track cells seat <paramref name="seat"/>'s start lies after seat 0's: 13 per seat at 4 seats;
    /// at 2 seats the seats sit on opposite corners, 26 apart.
    /// </summary>
    public static int StartOffset(int seat, int seatCount)
    {
        if (!IsValidSeatCount(seatCount)) throw new ArgumentOutOfRangeException(nameof(seatCount), seatCount, "A table has 2 or 4 seats.");
        if ((uint)seat >= (uint)seatCount) throw new ArgumentOutOfRangeException(nameof(seat), seat, "No such seat.");
        return seat * (TrackCells / seatCount);
    }

    /// <summary>
    /// The shared-track cell (0–51, counted on seat 0's path) that seat <paramref name="seat"/>'s path index
    /// <paramref name="pathIndex"/> stands on, or −1 for the yard, the home column and the finish, which no other seat reaches.
    /// </summary>
    public static int TrackCell(int seat, int seatCount, int pathIndex)
    {
        if (pathIndex < Start || pathIndex > LastTrackIndex) return -1;
        return (pathIndex + StartOffset(seat, seatCount)) % TrackCells;
    }

    /// <summary>Whether a shared-track cell (as returned by <see cref="TrackCell"/>) is safe.</summary>
    public static bool IsSafeTrackCell(int trackCell) => trackCell >= 0 && trackCell < TrackCells && SafeTrack[trackCell];

    /// <summary>Whether a seat's path index is a safe place: a safe track cell, or off the shared track (home column, finish).</summary>
    public static bool IsSafe(int seat, int seatCount, int pathIndex)
    {
        if (pathIndex > LastTrackIndex) return true;
        return IsSafeTrackCell(TrackCell(seat, seatCount, pathIndex));
    }

    private static bool[] BuildSafeTrack()
    {
        var safe = new bool[TrackCells];
        foreach (var cell in SafeCells) safe[cell] = true;
        return safe;
    }
}
