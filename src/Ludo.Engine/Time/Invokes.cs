using System.Collections.Concurrent;
using System.Reflection;

namespace Ludo.Engine;

/// <summary>
/// "Call by name" scheduling: a parameterless method of a component called after a delay of game time,
/// once or repeatedly, until cancelled by name or all at once. Calls keep running while the component is
/// disabled or its object inactive, and end when the component is destroyed.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Game _game;
    private readonly List<Entry> _entries = new();
    private bool _dirty;

    internal InvokeScheduler(Game game) { _game = game; }

    /// <summary>Calls waiting (including ones cancelled this frame, until the frame's sweep).</summary>
    public int Count => _entries.Count;

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        if (!owner.IsAlive) return; // a stale instance schedules nothing
        var info = MethodCache.GetOrAdd((owner.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
        if (info == null)
        {
            Log.Error($"Cannot call '{method}' by name: {owner.GetType().Name} on '{owner.GameObject.Path}' has no such parameterless method.");
            return;
        }
        if (float.IsNaN(delay)) delay = 0;
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, info);
        _entries.Add(new Entry { Owner = owner, Method = method, Call = call, Due = _game.Time.Time + Math.Max(0, delay), Repeat = repeat });
        owner.InvokeCount++;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    internal void Cancel(Component owner, string? method)
    {
        if (owner.InvokeCount == 0) return;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) { e.Cancelled = true; _dirty = true; }
    }

    internal bool IsPending(Component owner, string? method)
    {
        if (owner.InvokeCount == 0) return false;
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (method == null || e.Method == method)) return true;
        return false;
    }

    internal void Tick()
    {
        double now = _game.Time.Time;
        int count = _entries.Count; // calls scheduled during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; _dirty = true; continue; }
            if (e.Repeat > 0) e.Due += e.Repeat;
            else { e.Cancelled = true; _dirty = true; }
            try { e.Call(); }
            catch (Exception ex) { Game.ReportFailure(e.Owner, $"'{e.Method}' (called by name)", ex); }
        }
        if (_dirty) Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled) { e.Owner.InvokeCount--; continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _dirty = false;
    }
}
