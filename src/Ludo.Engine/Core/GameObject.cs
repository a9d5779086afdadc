using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// A named node of the scene tree. It carries components, a local transform and a screen rectangle
/// (anchor point in the parent's rectangle, anchored position, size and pivot), in canvas units with
/// y growing upwards. Objects are shown and hidden by scale; <see cref="ActiveSelf"/> switches one off
/// completely (no updates, no drawing, no hit-testing).
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private GameObject? _parent;

    internal GameObject(Game game, string name)
    {
        Game = game;
        Name = name;
    }

    public Game Game { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>The scene this object belongs to; null for objects kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    /// <summary>True while the object exists and is not scheduled for removal.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    // The lists themselves, for loops that must not allocate an enumerator.
    internal List<GameObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    /// <summary>Tweens registered on this object (lets teardown skip the scan when there are none).</summary>
    internal int TweenCount;

    // ---- transform ----
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Z of the local position; kept for completeness, not used by 2D drawing.</summary>
    public float LocalZ { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation angles in degrees (x, y, z); drawing uses z, and y folds the picture horizontally.</summary>
    public Vector3 LocalEulerAngles { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>The point of the parent's rectangle (0..1 on each axis) the object is anchored to.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the object's own rectangle (0..1) that sits at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>When set, the object and its subtree are drawn above every object with a lower value.</summary>
    public int? SortingOrder { get; set; }

    /// <summary>Position of the pivot relative to the parent's pivot.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var offset = AnchorOffsetFromParentPivot();
            return new Vector3(AnchoredPosition + offset, LocalZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorOffsetFromParentPivot();
            LocalZ = value.Z;
        }
    }

    private Vector2 AnchorOffsetFromParentPivot()
    {
        if (_parent == null) return Vector2.Zero;
        return (Anchor - _parent.Pivot) * _parent.Size;
    }

    /// <summary>World (canvas) position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            var m = _parent?.LocalToWorld() ?? Matrix3x2.Identity;
            var lp = LocalPosition;
            var p = Vector2.Transform(new Vector2(lp.X, lp.Y), m);
            return new Vector3(p, lp.Z);
        }
        set
        {
            var m = _parent?.LocalToWorld() ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(m, out var inv)) return; // parent collapsed to scale zero: nowhere to go
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>Transform from this object's pivot space into canvas space.</summary>
    public Matrix3x2 LocalToWorld()
    {
        var local = DrawList.LocalMatrix(this);
        return _parent == null ? local : local * _parent.LocalToWorld();
    }

    /// <summary>The own rectangle in pivot space (before scale and rotation).</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Scale along the path to the root; zero on either axis means nothing of the object is visible.</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var p = _parent; p != null; p = p._parent) s *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
            return s;
        }
    }

    /// <summary>Active and every ancestor active, and not removed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Active in the hierarchy and drawn at a non-zero scale.</summary>
    public bool IsShown
    {
        get
        {
            if (!ActiveInHierarchy) return false;
            var s = WorldScale;
            return s.X != 0 && s.Y != 0;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Game.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>"Parent/Child" path from the scene root, used in log lines.</summary>
    public string Path
    {
        get
        {
            if (_parent == null) return Name;
            return _parent.Path + "/" + Name;
        }
    }

    // ---- hierarchy ----
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this || parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
        var world = Position;
        bool wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        if (_parent == null) Game.RemoveRoot(this);
        _parent = parent;
        if (parent != null) { parent._children.Add(this); SetSceneRecursive(parent.Scene); }
        else Game.AddRoot(this);
        if (keepWorldPosition) Position = world;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Game.OnHierarchyActiveChanged(this, isActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? -1;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Creates a child object.</summary>
    public GameObject CreateChild(string name) => Game.CreateObject(name, this);

    /// <summary>Direct child by name, or a path "A/B/C" of children; null when missing.</summary>
    public GameObject? Find(string path) => FindPath(path.AsSpan());

    internal GameObject? FindPath(ReadOnlySpan<char> path)
    {
        GameObject cur = this;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            if (part.Length == 0) continue;
            GameObject? next = null;
            foreach (var c in cur._children)
                if (c.IsAlive && part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>First descendant (depth first) with that name; null when missing.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (!c.IsAlive) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but logs a clear line naming the object and scene when missing.</summary>
    public GameObject? FindOrLog(string path)
    {
        var o = Find(path) ?? FindDeep(path);
        if (o == null) Log.Error($"Missing object '{path}' under '{Path}' in scene '{Scene?.Name ?? "(kept across loads)"}'.");
        return o;
    }

    public IEnumerable<GameObject> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        _components.Add(component);
        Game.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) // List<T> enumerator: a struct, no allocation
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c.ActiveSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;
        static void Collect(GameObject o, List<T> list)
        {
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var ch in o._children) Collect(ch, list);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
