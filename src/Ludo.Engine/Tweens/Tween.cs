using System.Numerics;

namespace Ludo.Engine;

public enum TweenProperty { Scale, Position, LocalPosition, AnchoredPosition }

/// <summary>
/// One running animation of an object's scale or position. Configure fluently right after creating it:
/// <c>Tweens.Scale(obj, Vector3.One, 0.3f).SetEase(Ease.OutExpo).SetDelay(0.1f)</c>.
/// </summary>
public sealed class Tween
{
    internal Tween() { }

    public GameObject Target { get; internal set; } = null!;
    public TweenProperty Property { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    /// <summary>Ping-pong half-cycles still to run; -1 forever, 0 none.</summary>
    public int PingPongLoops { get; private set; }
    public bool UseRealTime { get; private set; }
    public bool IsActive { get; internal set; } = true;

    internal Vector3 From;
    internal Vector3 To;
    internal bool FromCaptured;
    internal float Elapsed;
    internal bool Forward = true;
    internal Action? Completed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    /// <summary>Runs back and forth; <paramref name="loops"/> half-cycles after the first (-1 forever).</summary>
    public Tween SetPingPong(int loops = -1) { PingPongLoops = loops; return this; }
    public Tween SetRealTime(bool realTime = true) { UseRealTime = realTime; return this; }
    public Tween OnComplete(Action action) { Completed = action; return this; }
    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => IsActive = false;

    internal Vector3 Read() => Property switch
    {
        TweenProperty.Scale => Target.LocalScale,
        TweenProperty.Position => Target.Position,
        TweenProperty.LocalPosition => Target.LocalPosition,
        _ => new Vector3(Target.AnchoredPosition, 0),
    };

    internal void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.Scale: Target.LocalScale = v; break;
            case TweenProperty.Position: Target.Position = v; break;
            case TweenProperty.LocalPosition: Target.LocalPosition = v; break;
            default: Target.AnchoredPosition = new Vector2(v.X, v.Y); break;
        }
    }
}
