using System.Numerics;
using System.Runtime.InteropServices;

namespace Ludo.Engine;

/// <summary>One object to draw: its transform into canvas space, its drawing order and its clipping.</summary>
public readonly struct DrawItem
{
    internal DrawItem(GameObject obj, Matrix3x2 world, Rect bounds, int order, bool hasClip, Rect clip, int sequence)
    {
        Object = obj; World = world; Bounds = bounds; Order = order; HasClip = hasClip; Clip = clip; Sequence = sequence;
    }

    public GameObject Object { get; }
    /// <summary>From the object's pivot space (its <see cref="GameObject.LocalRect"/>) into canvas units.</summary>
    public Matrix3x2 World { get; }
    /// <summary>Axis-aligned bounds of the object's rectangle in canvas units (before clipping).</summary>
    public Rect Bounds { get; }
    /// <summary>The sorting order in force for this object (its own, or the nearest ancestor's; 0 when none).</summary>
    public int Order { get; }
    /// <summary>Whether an enclosing <see cref="RectMask"/> clips this object to <see cref="Clip"/>.</summary>
    public bool HasClip { get; }
    /// <summary>The clipping rectangle in canvas units (only meaningful when <see cref="HasClip"/>).</summary>
    public Rect Clip { get; }
    /// <summary>Position in the tree walk; ties in <see cref="Order"/> are drawn in this order.</summary>
    internal int Sequence { get; }
}

/// <summary>
/// Everything visible, back to front: the tree walked depth first (kept objects, then the active scene,
/// then loose objects; parents before children, earlier siblings first), then ordered by sorting order.
/// Inactive objects and anything at scale zero (with its subtree) are left out. Rendering and pointer
/// hit-testing both use this list, so what is drawn on top is what the pointer reaches. Rebuilding reuses
/// its storage: no allocation once it has grown to the scene's size.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private readonly List<GameObject> _roots = new();
    private int _sequence;

    public int Count => _items.Count;
    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(_items);
    public DrawItem this[int index] => _items[index];

    public void Build(Game game)
    {
        _items.Clear();
        _sequence = 0;
        game.CollectRoots(_roots);
        foreach (var root in _roots) Visit(root, Matrix3x2.Identity, 0, false, default);
        _roots.Clear();
        SortByOrder();
    }

    private DrawItem[] _scratch = [];
    private long[] _keys = [];

    /// <summary>Stable sort by order (the walk already gave tree order); nothing to do when no sorting order is set.</summary>
    private void SortByOrder()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        int n = items.Length;
        bool sorted = true;
        for (int i = 1; i < n && sorted; i++) sorted = items[i - 1].Order <= items[i].Order;
        if (sorted) return;
        if (_keys.Length < n)
        {
            _keys = new long[Math.Max(n, _keys.Length * 2)];
            _scratch = new DrawItem[_keys.Length];
        }
        // Order in the high half, position in the low half: sorting the numbers sorts stably.
        var keys = _keys.AsSpan(0, n);
        for (int i = 0; i < n; i++) keys[i] = ((long)items[i].Order << 32) | (uint)i;
        keys.Sort();
        var sortedItems = _scratch.AsSpan(0, n);
        for (int i = 0; i < n; i++) sortedItems[i] = items[(int)(uint)keys[i]];
        sortedItems.CopyTo(items);
    }

    private void Visit(GameObject o, Matrix3x2 parent, int order, bool hasClip, Rect clip)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var s = o.LocalScale;
        if (s.X == 0 || s.Y == 0) return;
        if (o.SortingOrder is int so) order = so;
        var world = LocalMatrix(o) * parent;
        var bounds = Bounds(o.LocalRect, world);
        _items.Add(new DrawItem(o, world, bounds, order, hasClip, clip, _sequence++));
        if (o.ChildList.Count == 0) return;
        if (HasEnabled<RectMask>(o))
        {
            clip = hasClip ? Intersect(clip, bounds) : bounds;
            hasClip = true;
        }
        foreach (var c in o.ChildList) Visit(c, world, order, hasClip, clip);
    }

    /// <summary>The top-most object under the point that catches the pointer, or null.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (!item.Bounds.Contains(canvasPoint)) continue;
            if (item.HasClip && !item.Clip.Contains(canvasPoint)) continue;
            if (!CatchesPointer(item.Object)) continue;
            if (!Matrix3x2.Invert(item.World, out var inv)) continue;
            if (item.Object.LocalRect.Contains(Vector2.Transform(canvasPoint, inv))) return item.Object;
        }
        return null;
    }

    /// <summary>Transform from an object's pivot space into its parent's.</summary>
    public static Matrix3x2 LocalMatrix(GameObject o)
    {
        var lp = o.LocalPosition;
        var s = o.LocalScale;
        float angle = o.LocalEulerAngles.Z;
        if (angle == 0) return new Matrix3x2(s.X, 0, 0, s.Y, lp.X, lp.Y);
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, lp.X, lp.Y);
    }

    /// <summary>Axis-aligned bounds in canvas units of a rectangle given in pivot space.</summary>
    public static Rect Bounds(Rect local, Matrix3x2 world)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool HasEnabled<T>(GameObject o) where T : Component
    {
        foreach (var c in o.ComponentList)
            if (c is T && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>Raycast graphics and the widgets that take the pointer stop it; plain labels let it through.</summary>
    internal static bool CatchesPointer(GameObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g) { if (g.RaycastTarget) return true; continue; }
            if (c is Button or Toggle or InputField or ScrollView or PagedView) return true;
        }
        return false;
    }
}
