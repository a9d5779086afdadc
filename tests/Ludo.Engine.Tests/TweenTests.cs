/*
 * Checks easing curves and the tweens that animate scale and position. A tween is started through
 * the game's Tweens, adjusted by chained calls such as SetEase or SetDelay, and then advanced by
 * stepping frames. Easing.Evaluate supplies the curve that midway values are compared with. The
 * tests also cover how a tween ends: on its target, replaced by another on the same property,
 * killed, or with its object.
 */
using System.Numerics;

namespace Ludo.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Expected values follow from the formulas: OutQuad gives 1 - 0.5² = 0.75 and OutExpo gives 1
    /// - 2⁻⁵ = 0.96875. The elastic curves may leave the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    public void Curves_have_their_shape_and_exact_ends(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        // Compared without tolerance, because the bare OutExpo formula would stop at 1 - 2⁻¹⁰,
        // about 0.999, and leave objects just short of their target.
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
    }

    [Fact]
    public void Scale_move_and_anchored_move_end_exactly_on_their_targets()
    {
        using var t = new TestGame();
        var parent = t.Create("Parent", at: new Vector2(100, 50));
        // The parent is shifted and doubled in size, so a world position and an anchored one
        // differ and a mix-up between Move and MoveAnchored would show.
        parent.LocalScale = new Vector3(2, 2, 1);
        var a = t.Create("A", parent);
        var b = t.Create("B", parent);
        var c = t.Create("C", parent);
        t.Game.Tweens.Scale(a, new Vector3(0.3f, 0.7f, 1), 0.3f).SetEase(Ease.OutExpo);
        t.Game.Tweens.Move(b, new Vector3(333.3f, 77.7f, 0), 0.3f).SetEase(Ease.OutSine);
        t.Game.Tweens.MoveAnchored(c, new Vector2(-12.34f, 56.78f), 0.3f).SetEase(Ease.OutElastic);
        t.Game.RunFor(0.35);
        Assert.Equal(new Vector3(0.3f, 0.7f, 1), a.LocalScale);
        // The world position is worked out through the parent's shift and scale, so it gets a
        // small rounding tolerance; the other two must match exactly.
        Assert.Equal(333.3f, b.Position.X, 3);
        Assert.Equal(77.7f, b.Position.Y, 3);
        Assert.Equal(new Vector2(-12.34f, 56.78f), c.AnchoredPosition);
        Assert.Equal(0, t.Game.Tweens.Count);
    }

    [Fact]
    public void Midway_values_follow_the_curve_and_the_delay_holds_the_start()
    {
        using var t = new TestGame();
        var o = t.Create("O");
        o.LocalScale = Vector3.Zero;
        bool done = false;
        t.Game.Tweens.Scale(o, Vector3.One, 1f).SetEase(Ease.OutSine).SetDelay(0.5f).OnComplete(() => done = true);
        o.LocalScale = new Vector3(0.2f, 0.2f, 0.2f); // the start is read when the delay is over
        // 29 frames are 0.483 s, still inside the delay of 0.5 s.
        t.Frames(29);
        Assert.Equal(0.2f, o.LocalScale.X);
        t.Frames(31); // 0.5 s into the run
        // From 0.2 to 1 at half time: 0.2 + 0.8 × 0.7071, about 0.766.
        Assert.Equal(0.2f + 0.8f * Easing.Evaluate(Ease.OutSine, 0.5f), o.LocalScale.X, 3);
        Assert.False(done);
        // 91 frames in all are 1.517 s, just past the end at 0.5 + 1 s.
        t.Frames(31);
        Assert.Equal(1f, o.LocalScale.X);
        Assert.True(done);
    }

    [Fact]
    public void Ping_pong_runs_there_and_back_and_for_ever_until_stopped()
    {
        using var t = new TestGame();
        var once = t.Create("Once");
        var ring = t.Create("Ring");
        int completions = 0;
        // A count of 1 adds one way back: 0.5 s out and 0.5 s home, with completion reported only
        // at 1 s. Without a count it goes on until killed.
        t.Game.Tweens.Scale(once, new Vector3(2, 2, 1), 0.5f).SetPingPong(1).OnComplete(() => completions++);
        t.Game.Tweens.Scale(ring, new Vector3(1.32f, 1.32f, 1), 0.3f).SetPingPong();

        t.Game.RunFor(0.5);
        Assert.Equal(2f, once.LocalScale.X, 3);
        t.Game.RunFor(0.5);
        Assert.Equal(1f, once.LocalScale.X); // back where it started, exactly
        Assert.Equal(1, completions);
        t.Game.RunFor(1);
        Assert.Equal(1, completions);

        var seen = new List<float>();
        // Two seconds cover more than three rounds of 0.6 s, enough for the samples to come close
        // to both ends.
        for (int i = 0; i < 120; i++) { t.Frames(1); seen.Add(ring.LocalScale.X); }
        Assert.True(t.Game.Tweens.IsTweening(ring));
        Assert.InRange(seen.Max(), 1.3f, 1.32f);
        Assert.InRange(seen.Min(), 1f, 1.02f);

        t.Game.Tweens.KillAll(ring);
        // Killing leaves the scale wherever it was; it jumps to neither end.
        var stoppedAt = ring.LocalScale;
        t.Frames(10);
        Assert.Equal(stoppedAt, ring.LocalScale);
        Assert.False(t.Game.Tweens.IsTweening(ring));
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_one_others_run_side_by_side()
    {
        using var t = new TestGame();
        var coin = t.Create("Coin");
        t.Game.Tweens.MoveAnchored(coin, new Vector2(100, 0), 1f);
        t.Game.Tweens.Scale(coin, Vector3.Zero, 0).SetDelay(0.6f); // vanishes at 0.6 s while still moving
        // Replaces the first move, so X must stay at 0, but leaves the scale tween alone because
        // that drives another property.
        t.Game.Tweens.MoveAnchored(coin, new Vector2(0, 200), 1f);
        t.Game.RunFor(0.61);
        Assert.Equal(0f, coin.LocalScale.X);
        Assert.Equal(0f, coin.AnchoredPosition.X, 3);
        t.Game.RunFor(0.5);
        Assert.Equal(new Vector2(0, 200), coin.AnchoredPosition);
    }

    [Fact]
    public void Moving_at_a_speed_takes_distance_over_speed_and_tweens_end_with_their_object()
    {
        using var t = new TestGame();
        var panel = t.Create("Panel");
        var tw = t.Game.Tweens.MoveAtSpeed(panel, new Vector3(0, 500, 0), 1000);
        // 500 units at 1000 per second.
        Assert.Equal(0.5f, tw.Duration, 4);

        t.Game.Destroy(panel);
        // Two frames are far less than 0.5 s, so the tween ended because its object went, not
        // because it was done.
        t.Frames(2);
        Assert.False(tw.IsActive);
        Assert.Equal(0, t.Game.Tweens.Count);
    }
}
