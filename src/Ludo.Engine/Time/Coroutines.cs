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
    internal long YieldFrame;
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
/// nested iterator. A routine runs up to its first wait as soon as it is started; a wait for the next
/// frame or for a time never resumes in the frame it began. A routine that throws is logged with its
/// object's path and stopped; routines end with their component, and when its object is deactivated.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Game _game;
    private readonly List<Coroutine> _running = new();
    private bool _dirty;

    internal RoutineRunner(Game game) { _game = game; }

    /// <summary>Routines running (including ones stopped this frame, until the frame's sweep).</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (!owner.IsAlive || routine == null) { co.IsRunning = false; return co; }
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine of {owner.GetType().Name} on '{owner.GameObject.Path}' was not started: its object is inactive.");
            co.IsRunning = false;
            return co;
        }
        co.Stack.Push(routine);
        _running.Add(co);
        owner.RoutineCount++;
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.Stack.Clear();
        co.Condition = null;
        co.Task = null;
        co.Child = null;
        _dirty = true;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var co in _running)
            if (co.Owner == owner) Stop(co);
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits only when <paramref name="endOfFrame"/>).</summary>
    internal void Tick(bool endOfFrame)
    {
        var clock = _game.Time;
        long frame = clock.FrameCount;
        int count = _running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            bool ready;
            if (co.Kind == WaitKind.EndOfFrame) ready = endOfFrame;
            else if (endOfFrame) ready = false;
            else ready = co.Kind switch
            {
                WaitKind.NextFrame => frame > co.YieldFrame,
                WaitKind.GameTime => frame > co.YieldFrame && clock.Time >= co.Until,
                WaitKind.RealTime => frame > co.YieldFrame && clock.RealTime >= co.Until,
                WaitKind.Condition => SafeCondition(co) == co.ConditionValue,
                WaitKind.Task => co.Task!.IsCompleted,
                WaitKind.Child => !co.Child!.IsRunning,
                _ => true,
            };
            if (ready && co.IsRunning) Step(co);
        }
        if (_dirty) Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (!co.IsRunning) { co.Owner.RoutineCount--; continue; }
            _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
        _dirty = false;
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.Condition!(); }
        catch (Exception ex)
        {
            Game.ReportFailure(co.Owner, "Routine wait condition", ex);
            Stop(co);
            return !co.ConditionValue;
        }
    }

    private void Step(Coroutine co)
    {
        var clock = _game.Time;
        while (co.IsRunning)
        {
            if (!co.Owner.IsAlive) { Stop(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Game.ReportFailure(co.Owner, "Routine", ex);
                Stop(co);
                return;
            }
            if (!co.IsRunning) return; // stopped itself
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue;
            }
            co.YieldFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null: co.Kind = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.Kind = WaitKind.GameTime; co.Until = clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Kind = WaitKind.RealTime; co.Until = clock.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: co.Kind = WaitKind.EndOfFrame; return;
                case WaitUntil w: co.Kind = WaitKind.Condition; co.Condition = w.Condition; co.ConditionValue = true; if (SafeCondition(co) && co.IsRunning) continue; return;
                case WaitWhile w: co.Kind = WaitKind.Condition; co.Condition = w.Condition; co.ConditionValue = false; if (!SafeCondition(co) && co.IsRunning) continue; return;
                case Task t: co.Kind = WaitKind.Task; co.Task = t; if (t.IsCompleted) continue; return;
                case Coroutine c: co.Kind = WaitKind.Child; co.Child = c; if (!c.IsRunning) continue; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: co.Kind = WaitKind.NextFrame; return;
            }
        }
    }
}
