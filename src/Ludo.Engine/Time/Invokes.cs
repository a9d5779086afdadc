using System.Collections.Concurrent;
using System.Reflection;

namespace Ludo.Engine;

/// <summary>
/// "Call by name" scheduling: a parameterless method of a component called after a delay of game time,
/// once or repeatedly, until cancelled by name or all at once.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public required MethodInfo Info;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly Game _game;
    private readonly List<Entry> _entries = new();
    private bool _dirty;

    internal InvokeScheduler(Game game) { _game = game; }

    public int Count => _entries.Count;

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        var info = MethodCache.GetOrAdd((owner.GetType(), method), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (info == null)
        {
            Log.Error($"Cannot call '{method}' by name: {owner.GetType().Name} on '{owner.GameObject.Path}' has no such parameterless method.");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Info = info, Due = _game.Time.Time + Math.Max(0, delay), Repeat = repeat });
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method == null || e.Method == method)) { e.Cancelled = true; _dirty = true; }
    }

    internal void CancelAllOf(GameObject obj)
    {
        foreach (var e in _entries)
            if (e.Owner.GameObject == obj) { e.Cancelled = true; _dirty = true; }
    }

    internal bool IsPending(Component owner, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void Tick()
    {
        double now = _game.Time.Time;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (!e.Owner.IsAlive) { e.Cancelled = true; _dirty = true; continue; }
            if (e.Repeat > 0) e.Due += e.Repeat;
            else { e.Cancelled = true; _dirty = true; }
            try { e.Info.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex)
            {
                Log.Error($"'{e.Method}' on '{e.Owner.GameObject.Path}' ({e.Owner.GetType().Name}) failed: {ex.InnerException}");
            }
        }
        if (_dirty) { _entries.RemoveAll(static e => e.Cancelled); _dirty = false; }
    }
}
