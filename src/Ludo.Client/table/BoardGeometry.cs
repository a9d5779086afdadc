namespace Ludo.Client;

/// <summary>A square of the 15 × 15 board grid: column 0 at the left, row 0 at the bottom.</summary>
public readonly record struct GridCell(int Col, int Row);

/// <summary>
/// The board as the table draws it: a 15 × 15 cross with a yard in every corner. Screen position P1 sits at
/// the bottom-left corner and P2, P3, P4 follow clockwise (top-left, top-right, bottom-right). Tokens travel
/// clockwise. Every position's path has 57 places: path index 0 is its coloured start cell, 0–50 the shared
/// track (51 of the 52 track cells, from the own start cell round to the cell before the own home column),
/// 51–55 its home column and 56 its finish in the centre. Position p starts 13·p track cells after P1, so the
/// server's seats in turn order land on the corners clockwise and a 2-seat table sits on opposite corners.
/// </summary>
public static class BoardGeometry
{
    public const int GridSize = 15;
    public const int TrackLength = 52;
    public const int PathLength = 57;
    public const int FinishIndex = 56;
    public const int HomeColumnStart = 51;
    public const int SeatOffset = 13;
    public const int Positions = 4;

    /// <summary>Width of a board cell in canvas units.</summary>
    public const float CellSize = 46f;

    /// <summary>
    /// Canvas units per board unit, the unit of the table's layout and motion figures (token spacing on a shared
    /// cell, arrival and capture distances, the capture's speed). A cell is 3 board units wide.
    /// </summary>
    public const float Unit = CellSize / 3f;

    /// <summary>Star cells in <c>MovementStep</c> terms (path index + 1), the same for every position.</summary>
    public static readonly int[] StarSteps = { 1, 9, 14, 22, 27, 35, 40, 48 };

    /// <summary>The shared track, clockwise, starting on P1's start cell.</summary>
    public static readonly IReadOnlyList<GridCell> Track = BuildTrack();

    private static List<GridCell> BuildTrack()
    {
        var t = new List<GridCell>(TrackLength);
        void Run(int c0, int r0, int dc, int dr, int n) { for (int i = 0; i < n; i++) t.Add(new GridCell(c0 + dc * i, r0 + dr * i)); }
        Run(6, 1, 0, 1, 5);     // up the bottom arm's left column
        Run(5, 6, -1, 0, 6);    // west along the left arm's lower row
        t.Add(new GridCell(0, 7));
        Run(0, 8, 1, 0, 6);     // east along the left arm's upper row
        Run(6, 9, 0, 1, 6);     // up the top arm's left column
        t.Add(new GridCell(7, 14));
        Run(8, 14, 0, -1, 6);   // down the top arm's right column
        Run(9, 8, 1, 0, 6);     // east along the right arm's upper row
        t.Add(new GridCell(14, 7));
        Run(14, 6, -1, 0, 6);   // west along the right arm's lower row
        Run(8, 5, 0, -1, 6);    // down the bottom arm's right column
        t.Add(new GridCell(7, 0));
        t.Add(new GridCell(6, 0));
        return t;
    }

    /// <summary>Track index (into <see cref="Track"/>) of the cell at path index <paramref name="pathIndex"/> (0–50) of a position.</summary>
    public static int TrackIndex(int position, int pathIndex) => (SeatOffset * position + pathIndex) % TrackLength;

    /// <summary>The five home-column cells of a position, from the track towards the centre.</summary>
    public static GridCell HomeColumn(int position, int step) => position switch
    {
        0 => new GridCell(7, 1 + step),
        1 => new GridCell(1 + step, 7),
        2 => new GridCell(7, 13 - step),
        _ => new GridCell(13 - step, 7),
    };

    /// <summary>Where a position's centre triangle points from: the side of the board its home column comes from (unit grid direction).</summary>
    public static (int DCol, int DRow) HomeSide(int position) => position switch
    {
        0 => (0, -1),
        1 => (-1, 0),
        2 => (0, 1),
        _ => (1, 0),
    };

    /// <summary>The corner yard of a position: its lower-left grid square (yards are 6 × 6).</summary>
    public static GridCell YardOrigin(int position) => position switch
    {
        0 => new GridCell(0, 0),
        1 => new GridCell(0, 9),
        2 => new GridCell(9, 9),
        _ => new GridCell(9, 0),
    };

    /// <summary>Direction of travel on a position's start cell (unit grid direction).</summary>
    public static (int DCol, int DRow) StartDirection(int position) => position switch
    {
        0 => (0, 1),
        1 => (1, 0),
        2 => (0, -1),
        _ => (-1, 0),
    };

    /// <summary>Whether a track cell is one of the eight safe cells (a start cell or a star).</summary>
    public static bool IsSafeTrackIndex(int trackIndex) => trackIndex % SeatOffset is 0 or 8;

    /// <summary>Whether a track cell is a start cell, and of which position (−1 when none).</summary>
    public static int StartOwner(int trackIndex) => trackIndex % SeatOffset == 0 ? trackIndex / SeatOffset : -1;

    /// <summary>Whether a track cell carries a star (a safe cell that is not a start cell).</summary>
    public static bool IsStar(int trackIndex) => trackIndex % SeatOffset == 8;
}
