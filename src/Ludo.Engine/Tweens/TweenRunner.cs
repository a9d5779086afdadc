/*
 * Keeps tweens in one list from Add until Sweep. Stopping or replacing a tween only clears
 * IsActive; the next Tick skips it, then Sweep removes it and lowers the target's TweenCount. That
 * count lets lookups skip the list scan for objects without tweens.
 */
using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// Runs tweens once per frame. A tween captures its start value when its delay is over; a new tween of
/// the same property on the same object replaces the running one.
/// </summary>
public sealed class TweenRunner
{
    private readonly Game _game;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Game game) { _game = game; }

    public int Count => _tweens.Count;

    public Tween Scale(GameObject target, Vector3 to, float duration) => Add(target, TweenProperty.Scale, to, duration);
    /// <summary>Moves the world (canvas) position.</summary>
    public Tween Move(GameObject target, Vector3 to, float duration) => Add(target, TweenProperty.Position, to, duration);
    public Tween MoveLocal(GameObject target, Vector3 to, float duration) => Add(target, TweenProperty.LocalPosition, to, duration);
    public Tween MoveAnchored(GameObject target, Vector2 to, float duration) => Add(target, TweenProperty.AnchoredPosition, new Vector3(to, 0), duration);

    /// <summary>Moves at a speed (canvas units a second) instead of for a duration.</summary>
    public Tween MoveAtSpeed(GameObject target, Vector3 to, float unitsPerSecond)
    {
        // Distance is measured now, before any delay: 300 units at 150 a second gives 2 seconds.
        var d = Vector3.Distance(target.Position, to);
        return Move(target, to, unitsPerSecond <= 0 ? 0 : d / unitsPerSecond);
    }

    /// <summary>Stops every tween of the object where it is.</summary>
    public void KillAll(GameObject target)
    {
        if (target.TweenCount == 0) return;
        foreach (var t in _tweens)
            if (t.Target == target) t.IsActive = false;
    }

    public bool IsTweening(GameObject target)
    {
        if (target.TweenCount == 0) return false;
        // TweenCount still includes stopped tweens until the sweep, so IsActive must be checked
        // too.
        foreach (var t in _tweens)
            if (t.IsActive && t.Target == target) return true;
        return false;
    }

    private Tween Add(GameObject target, TweenProperty prop, Vector3 to, float duration)
    {
        // Position and LocalPosition count as different properties, so neither replaces the other.
        if (target.TweenCount > 0)
            foreach (var t in _tweens)
                if (t.IsActive && t.Target == target && t.Property == prop) t.IsActive = false;
        // Math.Max would pass NaN on, and Tick would then write NaN to the target.
        if (float.IsNaN(duration)) duration = 0;
        var tw = new Tween { Target = target, Property = prop, To = to, Duration = Math.Max(0, duration) };
        if (!target.IsAlive) { tw.IsActive = false; return tw; } // a tween of a removed object does nothing
        _tweens.Add(tw);
        target.TweenCount++;
        return tw;
    }

    internal void Tick()
    {
        var clock = _game.Time;
        // Completion callbacks may add tweens; fixing the count leaves those for the next Tick.
        int count = _tweens.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) { anyDone = true; continue; }
            if (!t.Target.IsAlive) { t.IsActive = false; anyDone = true; continue; }
            float dt = t.UseRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            t.Elapsed += dt;
            if (t.Elapsed < t.Delay) continue;
            if (!t.FromCaptured) { t.From = t.Read(); t.FromCaptured = true; }
            float run = t.Elapsed - t.Delay;
            // With delay 0.1, duration 0.3 and elapsed 0.25, run is 0.15 and p is 0.5. Zero
            // duration jumps straight to the end.
            float p = t.Duration <= 0 ? 1 : Math.Min(1, run / t.Duration);
            float e = Easing.Evaluate(t.Ease, p);
            var (a, b) = t.Forward ? (t.From, t.To) : (t.To, t.From);
            t.Write(p >= 1 ? b : a + (b - a) * e); // the end value exactly, not a rounding of it
            if (p < 1) continue;
            if (t.PingPongLoops != 0)
            {
                // A negative count is left alone, so it never runs out; 1 means there and back
                // once.
                if (t.PingPongLoops > 0) t.SetPingPong(t.PingPongLoops - 1);
                t.Forward = !t.Forward;
                // Carries the surplus into the next half-cycle without repeating the delay: delay
                // 0.1, duration 0.3 and elapsed 0.45 leave 0.15, which is 0.05 into the way back.
                t.Elapsed = t.Delay + (run - t.Duration);
                continue;
            }
            // Cleared before the callback, so the tween is over even if that throws.
            t.IsActive = false;
            anyDone = true;
            if (t.Completed != null)
            {
                try { t.Completed(); }
                catch (Exception ex) { Log.Error($"Tween completion on '{t.Target.Path}' failed: {ex}"); }
            }
        }
        if (anyDone) Sweep();
    }

    private void Sweep()
    {
        // Compacts in place, keeping order; each decrement balances the increment in Add.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive) { t.Target.TweenCount--; continue; }
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
