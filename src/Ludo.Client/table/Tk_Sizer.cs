using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Kind of board cell. Only <see cref="Destination"/> changes how a cell lays out its tokens.</summary>
public enum BoxType { Simple = 0, Home = 1, Destination = 2, SafeJone = 3 }

/// <summary>
/// A board cell: the tokens standing on it in arrival order, and how they are laid out. One token stands on
/// the cell's centre at full size; several share a track cell in a row along x, the first arrival at the right
/// end and each later one further left and drawn above; the finish cell puts them on its four anchor children,
/// the first arrival on anchor 3. Cells and tokens are children of the same board object; spacings are in board
/// units (<see cref="BoardGeometry.Unit"/>).
/// </summary>
public sealed class Tk_Sizer : Component
{
    public static Tk_Sizer? Inst;

    public List<Token_Hendler> Stay_ON_MyBOX = new();
    public BoxType box_type;
    /// <summary>The cell's own drawing order, read from its object when the cell is created.</summary>
    public int CanvasOrder;

    private Action<Token_Hendler>? _onRemove;
    private Action? _onSize;

    /// <summary>Row spacing (board units) and scale of the tokens sharing a track cell, by count.</summary>
    public static (float Spacing, float? Scale) RowLayout(int n) => n switch
    {
        2 => (1.0f, 0.7f),
        3 => (0.85f, 0.6f),
        4 => (0.75f, 0.5f),
        5 or 6 => (0.5f, 0.35f),
        _ => (0.2f, null),
    };

    /// <summary>The scale this cell gives each of its tokens (null: left as it was, on a crowded track cell).</summary>
    public float? TokenScale()
    {
        int n = Stay_ON_MyBOX.Count;
        if (n <= 1) return 1f;
        return box_type == BoxType.Destination ? 0.5f : RowLayout(n).Scale;
    }

    protected override void Awake()
    {
        Inst = this;
        Stay_ON_MyBOX = new List<Token_Hendler>(8);
        CanvasOrder = GameObject.SortingOrder ?? 0;
        _onRemove = RemovePlayerList;
        _onSize = GETSizeAndSetPosition;
    }

    protected override void OnEnable()
    {
        EventSetup.Remove_Player.Add(_onRemove!);
        EventSetup.SetPlayerSize.Add(_onSize!);
    }

    protected override void OnDisable()
    {
        EventSetup.Remove_Player.Remove(_onRemove!);
        EventSetup.SetPlayerSize.Remove(_onSize!);
    }

    public void Add_ON_BOX(Token_Hendler token)
    {
        Stay_ON_MyBOX.Add(token);
        GETSizeAndSetPosition();
    }

    public void Add_ON_BOX2(Token_Hendler token) => Stay_ON_MyBOX.Add(token);

    /// <summary>Takes every entry with the token's object name off this cell, then lays the cell out again.</summary>
    public void RemovePlayerList(Token_Hendler p)
    {
        if (p == null || !p.IsAlive) { GETSizeAndSetPosition(); return; }
        string name = p.Name;
        for (int i = Stay_ON_MyBOX.Count - 1; i >= 0; i--)
            if (Stay_ON_MyBOX[i].Name == name) Stay_ON_MyBOX.RemoveAt(i);
        GETSizeAndSetPosition();
    }

    /// <summary>Lays out the tokens on this cell (see the class summary).</summary>
    public void GETSizeAndSetPosition()
    {
        int n = Stay_ON_MyBOX.Count;
        if (n == 0) return;
        var cell = GameObject.LocalPosition;
        if (n == 1)
        {
            var t = Stay_ON_MyBOX[0].GameObject;
            t.LocalScale = Vector3.One;
            t.SortingOrder = CanvasOrder;
            t.LocalPosition = cell;
            return;
        }
        if (box_type == BoxType.Destination)
        {
            var anchors = GameObject.Children;
            for (int k = 0; k < n; k++)
            {
                var t = Stay_ON_MyBOX[k].GameObject;
                t.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                int a = 3 - k;
                if (a < 0 || a >= anchors.Count) continue; // the finish holds four tokens at most
                var anchor = anchors[a];
                t.LocalPosition = cell + anchor.LocalPosition;
                t.SortingOrder = anchor.SortingOrder ?? CanvasOrder;
            }
            return;
        }
        SetTwoPlayer(n, cell);
    }

    private void SetTwoPlayer(int n, Vector3 cell)
    {
        var (b, f) = RowLayout(n);
        b *= BoardGeometry.Unit;
        float c = b * (n - 1) / 2f;
        for (int k = 0; k < n; k++)
        {
            var t = Stay_ON_MyBOX[k].GameObject;
            t.SortingOrder = CanvasOrder + k;
            if (f is float s) t.LocalScale = new Vector3(s, s, 1f);
            t.LocalPosition = new Vector3(cell.X + c - k * b, cell.Y, cell.Z);
        }
    }

    /// <summary>Leaves a footprint of colour <paramref name="col"/> on this cell for <paramref name="time"/> seconds.</summary>
    public void FootPrintAnim(Color col, float time) => FootPrintPool.Inst?.Show(this, col, time);

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }
}
