/*
 * Lays out the board in code and returns, for each of the four seats, the route its tokens follow,
 * the tokens themselves and the images to repaint in its colour. Build goes from back to front:
 * rim and face, yards, track cells, home columns, centre, footprint pool, tokens. It then has what
 * it needs to join the shared track, the seat's home column and its finish cell into one path.
 * BuildTokens finds the yard spots by name, so BuildYard must run before it. Grid positions go
 * through At, where square (7, 7) is the board's centre and rows count upwards.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The board of the online table: the 15 × 15 cross with its four yards, the 52 track cells (start cells
/// with arrows, stars on the safe cells), the coloured home columns, the centre in four triangles with a
/// finish cell each, the yard spots and the sixteen tokens. Cells and tokens are children of "Board" itself.
/// What is drawn in a seat's colour is handed to that seat, which repaints it once the colours are known.
/// </summary>
public static class BoardBuilder
{
    /// <summary>
    /// Cells, yard spots and tokens share this order, and the finish anchors count up from it, so a
    /// change moves them together.
    /// </summary>
    public const int CellOrder = 2;
    public const float TokenSize = 50f;
    public static readonly Color CellFill = Color.Hex("#FFFDF8");
    public static readonly Color CellLine = Color.Hex("#CFC6DD");
    public static readonly Color StarTint = Color.Hex("#9C8FB8");
    public static readonly Color Face = Color.Hex("#F4EEFF");
    public static readonly Color Rim = Color.Hex("#F5C542");

    /// <summary>What the board hands each seat.</summary>
    public sealed class SeatParts
    {
        /// <summary>
        /// The seat's route in walking order, 57 cells: 0 to 50 on the track, 51 to 55 in the home
        /// column and 56 the finish. A token's progress can be used as an index into it.
        /// </summary>
        public List<GameObject> Path = new();
        /// <summary>
        /// The seat's tokens in Token_ID order, so the list index and the ID are the same number.
        /// </summary>
        public List<Token_Hendler> Tokens = new();
        /// <summary>
        /// Images tinted with the seat's main colour. One that is left out keeps the scene's colour
        /// when the seats are repainted.
        /// </summary>
        public List<Image> Colour = new();
        public List<Image> Shade = new();
        /// <summary>
        /// Kept apart from Colour because both its picture and its tint depend on the seat's
        /// colour, so repainting the tint alone is not enough.
        /// </summary>
        public Image? Mark;
    }

    /// <summary>Centre of a grid square, relative to the board's centre.</summary>
    public static Vector2 At(float col, float row) => new((col - 7) * BoardGeometry.CellSize, (row - 7) * BoardGeometry.CellSize);

    /// <summary>
    /// Returns one entry per seat in seat order. The colours are read at indexes 0 to 3, so fewer
    /// than four entries throws.
    /// </summary>
    public static SeatParts[] Build(GameObject root, Vector2 centre, string[] sceneColours)
    {
        float size = BoardGeometry.GridSize * BoardGeometry.CellSize;
        var board = UiKit.Node(root, "Board", centre, new Vector2(size, size));
        var parts = new SeatParts[4];
        for (int p = 0; p < 4; p++) parts[p] = new SeatParts();

        var rim = UiKit.Panel(board, "Board_Rim", Vector2.Zero, new Vector2(size + 22, size + 22), Color.Hex("#2A1459"),
            radius: 22f, gradientBottom: Color.Hex("#1A0B3D"), outline: Rim);
        var rimImg = rim.GetComponent<Image>()!;
        rimImg.OutlineWidth = 4f;
        rimImg.RaycastTarget = false;
        var face = UiKit.Panel(board, "Board_Face", Vector2.Zero, new Vector2(size, size), Face, shape: ImageShape.Rectangle);
        face.GetComponent<Image>()!.RaycastTarget = false;

        // The yards come first because they create the spots on which BuildTokens places the
        // tokens.
        for (int p = 0; p < 4; p++) BuildYard(board, p, parts[p], sceneColours[p]);

        var track = new GameObject[BoardGeometry.TrackLength];
        // Each track cell is built once and then shared by the seats' paths, so tokens of
        // different seats on one square refer to the same object.
        for (int t = 0; t < BoardGeometry.TrackLength; t++) track[t] = BuildTrackCell(board, t, parts, sceneColours);

        // Indexed by seat and then by step, in the order in which the path takes the cells.
        var home = new GameObject[4, 5];
        for (int p = 0; p < 4; p++)
            for (int k = 0; k < 5; k++)
            {
                var g = BoardGeometry.HomeColumn(p, k);
                var cell = Cell(board, $"Home_P{p + 1}_{k + 1}", At(g.Col, g.Row), SeatColours.Of(sceneColours[p]), BoxType.Home);
                parts[p].Colour.Add(cell.GetComponent<Image>()!);
                home[p, k] = cell;
            }

        var finish = BuildCentre(board, parts, sceneColours);

        for (int p = 0; p < 4; p++)
        {
            // TrackIndex turns the seat's own step i into a board index. The loop includes 50, so
            // a seat walks 51 cells of the track before it turns into its home column.
            for (int i = 0; i <= 50; i++) parts[p].Path.Add(track[BoardGeometry.TrackIndex(p, i)]);
            for (int k = 0; k < 5; k++) parts[p].Path.Add(home[p, k]);
            // Added last, so the finish is the end of the path at index 56.
            parts[p].Path.Add(finish[p]);
        }

        // Created after the cells and before the tokens, which places the pool between them in the
        // board's list of children.
        var pool = UiKit.Node(board, "FootPrints", Vector2.Zero, Vector2.One);
        pool.AddComponent<FootPrintPool>();

        for (int p = 0; p < 4; p++) BuildTokens(board, p, parts[p], sceneColours[p]);
        return parts;
    }

    private static GameObject Cell(GameObject board, string name, Vector2 pos, Color fill, BoxType kind)
    {
        // Cells are 1.5 units smaller than the grid step, which leaves a thin gap between
        // neighbours.
        var cell = UiKit.Panel(board, name, pos, new Vector2(BoardGeometry.CellSize - 1.5f, BoardGeometry.CellSize - 1.5f), fill,
            shape: ImageShape.RoundedRectangle, radius: 5f, outline: CellLine);
        var img = cell.GetComponent<Image>()!;
        img.OutlineWidth = 1.5f;
        img.RaycastTarget = false;
        cell.SortingOrder = CellOrder;
        // The kind stored here marks the cell as plain, safe, home or finish for the code that
        // later handles tokens standing on it.
        cell.AddComponent<Tk_Sizer>().box_type = kind;
        return cell;
    }

    private static GameObject BuildTrackCell(GameObject board, int t, SeatParts[] parts, string[] colours)
    {
        var g = BoardGeometry.Track[t];
        // A negative owner means that the cell is no seat's start, so the check must come before
        // it is used as an index.
        int owner = BoardGeometry.StartOwner(t);
        bool safe = BoardGeometry.IsSafeTrackIndex(t);
        var fill = owner >= 0 ? SeatColours.Of(colours[owner]) : CellFill;
        var cell = Cell(board, "Cell_" + t, At(g.Col, g.Row), fill, safe ? BoxType.SafeJone : BoxType.Simple);
        // A start cell gets its owner's colour and an arrow; the star is tried only for the other
        // cells, so a cell never carries both.
        if (owner >= 0)
        {
            parts[owner].Colour.Add(cell.GetComponent<Image>()!);
            var (dc, dr) = BoardGeometry.StartDirection(owner);
            var arrow = UiKit.Picture(cell, "Arrow", TablePictures.Arrow, Vector2.Zero, new Vector2(34, 34), Color.White);
            arrow.GetComponent<Image>()!.RaycastTarget = false;
            // The picture points up, so 90 degrees are taken off the direction's angle. Up (0, 1)
            // gives 90 - 90 = 0 and no turn; right (1, 0) gives 0 - 90 = -90.
            arrow.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(dr, dc) * 180f / MathF.PI - 90f);
        }
        else if (BoardGeometry.IsStar(t))
        {
            var star = UiKit.Picture(cell, "Star", TablePictures.Star, Vector2.Zero, new Vector2(36, 36), StarTint);
            star.GetComponent<Image>()!.RaycastTarget = false;
        }
        return cell;
    }

    private static void BuildYard(GameObject board, int p, SeatParts part, string colour)
    {
        var o = BoardGeometry.YardOrigin(p);
        // A yard covers six squares each way and At returns the centre of a square, so the middle
        // is 2.5 squares from the origin. For an origin at column 0 that is column 2.5, midway
        // between 2 and 3.
        var c = At(o.Col + 2.5f, o.Row + 2.5f);
        float side = 6 * BoardGeometry.CellSize;
        var yard = UiKit.Panel(board, $"Yard_P{p + 1}", c, new Vector2(side - 4, side - 4), SeatColours.Of(colour), radius: 20f);
        var yardImg = yard.GetComponent<Image>()!;
        yardImg.RaycastTarget = false;
        part.Colour.Add(yardImg);
        // The gloss is centred 0.22 of the side above the middle and is 0.42 high, so it runs from
        // 0.01 to 0.43 and stays in the upper half.
        var gloss = UiKit.Panel(yard, "Gloss", new Vector2(0, side * 0.22f), new Vector2(side - 24, side * 0.42f), new Color(1, 1, 1, 0.14f), radius: 18f);
        gloss.GetComponent<Image>()!.RaycastTarget = false;
        var inner = UiKit.Panel(yard, "Yard_Inner", Vector2.Zero, new Vector2(side * 0.68f, side * 0.68f), Color.Hex("#FFFDF8"),
            radius: 22f, outline: new Color(0, 0, 0, 0.10f));
        inner.GetComponent<Image>()!.RaycastTarget = false;
        // Uses the darker shade of the colour, so it is handed over as Mark and not added to the
        // Colour list.
        var mark = UiKit.Picture(inner, "Yard_Mark", SeatColours.MarkPicture(colour), Vector2.Zero, new Vector2(40, 40), SeatColours.Shade(colour));
        part.Mark = mark.GetComponent<Image>();
        part.Mark!.RaycastTarget = false;

        float d = side * 0.19f;
        // Spot 0 is top left, 1 top right, 2 bottom left and 3 bottom right, each 0.19 of the side
        // from the middle, or 1.14 squares.
        Vector2[] spots = { new(-d, d), new(d, d), new(-d, -d), new(d, -d) };
        for (int k = 0; k < 4; k++)
        {
            // A child of the board and not of the yard, so its position is in the same coordinates
            // as the tokens. The name is what BuildTokens looks for.
            var spot = UiKit.Panel(board, $"Home_P{p + 1}_Spot{k}", c + spots[k], new Vector2(60, 60), SeatColours.Of(colour), shape: ImageShape.Circle);
            var si = spot.GetComponent<Image>()!;
            si.RaycastTarget = false;
            spot.SortingOrder = CellOrder;
            part.Colour.Add(si);
            var hole = UiKit.Panel(spot, "Hole", Vector2.Zero, new Vector2(44, 44), new Color(1, 1, 1, 0.55f), shape: ImageShape.Circle);
            hole.GetComponent<Image>()!.RaycastTarget = false;
        }
    }

    private static GameObject[] BuildCentre(GameObject board, SeatParts[] parts, string[] colours)
    {
        float s = 3 * BoardGeometry.CellSize;
        var centre = UiKit.Panel(board, "Centre", Vector2.Zero, new Vector2(s, s), Color.White, shape: ImageShape.Rectangle);
        centre.GetComponent<Image>()!.RaycastTarget = false;
        var finish = new GameObject[4];
        for (int p = 0; p < 4; p++)
        {
            var (dc, dr) = BoardGeometry.HomeSide(p);
            float angle = MathF.Atan2(dr, dc) * 180f / MathF.PI + 90f; // the picture's base is at its bottom
            // Each picture spans the full three by three centre and is turned about its middle, so
            // the four triangles together fill the square.
            var tri = UiKit.Picture(board, $"Centre_P{p + 1}", TablePictures.HomeTriangle, Vector2.Zero, new Vector2(s, s), SeatColours.Of(colours[p]));
            var ti = tri.GetComponent<Image>()!;
            ti.RaycastTarget = false;
            ti.PreserveAspect = false;
            // The side below the centre, (0, -1), gives -90 + 90 = 0 and leaves the picture as
            // drawn; the right side, (1, 0), gives 90.
            tri.LocalEulerAngles = new Vector3(0, 0, angle);
            parts[p].Colour.Add(ti);

            var dir = new Vector2(dc, dr);
            // One square out from the centre along the seat's side, which puts the cell inside
            // that seat's triangle.
            var cell = UiKit.Node(board, $"Finish_P{p + 1}", dir * BoardGeometry.CellSize, new Vector2(BoardGeometry.CellSize, BoardGeometry.CellSize));
            cell.SortingOrder = CellOrder;
            cell.AddComponent<Tk_Sizer>().box_type = BoxType.Destination;
            // Four anchors inside the triangle: across (side) and towards the centre (in).
            var side = new Vector2(-dir.Y, dir.X);
            Vector2[] anchors = { side * -12f - dir * 7f, side * 12f - dir * 7f, side * -12f + dir * 10f, side * 12f + dir * 10f };
            for (int a = 0; a < 4; a++)
            {
                // Named by number, "0" to "3", giving four separate places so that finished tokens
                // need not lie on top of each other.
                var anchor = UiKit.Node(cell, a.ToString(), anchors[a], new Vector2(20, 20));
                anchor.SortingOrder = CellOrder + a;
            }
            finish[p] = cell;
        }
        return finish;
    }

    private static void BuildTokens(GameObject board, int p, SeatParts part, string colour)
    {
        for (int k = 0; k < 4; k++)
        {
            // Throws on the next line if the spot is missing, so the name pattern must match the
            // one in BuildYard.
            var spot = board.Find($"Home_P{p + 1}_Spot{k}")!;
            var token = UiKit.Picture(board, $"Token_P{p + 1}_{k}", SeatColours.TokenPicture(colour), spot.AnchoredPosition, new Vector2(TokenSize, TokenSize));
            token.SortingOrder = CellOrder;
            token.GetComponent<Image>()!.RaycastTarget = false;
            // The tap area is a separate child, 56 against the token's 50, which adds 3 units on
            // each side. The token's own image ignores taps.
            var btn = UiKit.Node(token, "btn", Vector2.Zero, new Vector2(TokenSize + 6, TokenSize + 6));
            btn.AddComponent<Button>();
            var ring = UiKit.Picture(token, "ring", TablePictures.TokenRing, Vector2.Zero, new Vector2(TokenSize + 20, TokenSize + 20), Color.Hex("#FFF3B0"));
            ring.GetComponent<Image>()!.RaycastTarget = false;
            // The ring is hidden by deactivating it and the burst below by zero scale, so each has
            // to be shown in its own way.
            ring.SetActive(false);
            var burst = UiKit.Picture(token, "ReachedHome_Anim", TablePictures.Burst, Vector2.Zero, new Vector2(TokenSize * 2.2f, TokenSize * 2.2f));
            burst.GetComponent<Image>()!.RaycastTarget = false;
            burst.LocalScale = Vector3.Zero;
            var th = token.AddComponent<Token_Hendler>();
            // Numbered 0 to 3 within a seat, so an ID identifies a token only together with its
            // seat.
            th.Token_ID = k;
            // Keeps the yard spot itself as the token's home, the same object whose position it
            // was created at.
            th.Home_Position = spot;
            th.ReachedHome_Anim = burst;
            th.MY_TOKEN_COLOR = token.GetComponent<Image>();
            part.Tokens.Add(th);
        }
    }
}
