using System.Collections;

namespace Ludo.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner) { Owner = owner; }
    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Task? Task;
    internal Coroutine? Child;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Condition, Task, Child }

/// <summary>
/// Runs timed routines: iterators that yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, a <see cref="Task"/> (resumes once it has completed), another routine, or a
/// nested iterator. A routine that throws is logged with its object's path and stopped.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Game _game;
    private readonly List<Coroutine> _running = new();
    private bool _dirty;

    internal RoutineRunner(Game game) { _game = game; }

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (!owner.IsAlive) { co.IsRunning = false; return co; }
        co.Stack.Push(routine);
        _running.Add(co);
        Step(co); // a routine runs up to its first wait at once
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.Stack.Clear();
        _dirty = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    internal void StopAllOf(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.GameObject == obj) Stop(_running[i]);
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits only when <paramref name="endOfFrame"/>).</summary>
    internal void Tick(bool endOfFrame)
    {
        var clock = _game.Time;
        int count = _running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            bool ready = co.Kind switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                _ when endOfFrame => false,
                WaitKind.NextFrame => true,
                WaitKind.GameTime => clock.Time >= co.Until,
                WaitKind.RealTime => clock.RealTime >= co.Until,
                WaitKind.Condition => SafeCondition(co) == co.ConditionValue,
                WaitKind.Task => co.Task!.IsCompleted,
                WaitKind.Child => !co.Child!.IsRunning,
                _ => true,
            };
            if (ready) Step(co);
        }
        if (_dirty) { _running.RemoveAll(static c => !c.IsRunning); _dirty = false; }
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.Condition!(); }
        catch (Exception ex)
        {
            Log.Error($"Routine condition of {co.Owner} failed: {ex.Message}");
            Stop(co);
            return !co.ConditionValue;
        }
    }

    private void Step(Coroutine co)
    {
        while (co.IsRunning)
        {
            if (!co.Owner.IsAlive) { Stop(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"Routine on '{co.Owner.GameObject.Path}' ({co.Owner.GetType().Name}) failed: {ex}");
                Stop(co);
                return;
            }
            if (!co.IsRunning) return; // stopped itself
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; _dirty = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null: co.Kind = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.Kind = WaitKind.GameTime; co.Until = _game.Time.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Kind = WaitKind.RealTime; co.Until = _game.Time.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: co.Kind = WaitKind.EndOfFrame; return;
                case WaitUntil w: co.Kind = WaitKind.Condition; co.Condition = w.Condition; co.ConditionValue = true; if (SafeCondition(co)) continue; return;
                case WaitWhile w: co.Kind = WaitKind.Condition; co.Condition = w.Condition; co.ConditionValue = false; if (!SafeCondition(co)) continue; return;
                case Task t: co.Kind = WaitKind.Task; co.Task = t; if (t.IsCompleted) continue; return;
                case Coroutine c: co.Kind = WaitKind.Child; co.Child = c; if (!c.IsRunning) continue; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: co.Kind = WaitKind.NextFrame; return;
            }
        }
    }
}
