/*
 * Checks delayed calls by name, coroutines and the game clock. Frames are stepped by hand at 60
 * per second, so a due time can be turned into a frame number. Game time is scaled by TimeScale
 * and limited per frame, whereas RealTime follows the raw step; the tests run both kinds of wait
 * side by side to show which clock each uses. Caller counts calls made by name, Waiter records
 * finished waits, and Sequencer journals the order of steps within a frame.
 */
using System.Collections;

namespace Ludo.Engine.Tests;

public class TimeTests
{
    private sealed class Caller : Component
    {
        public int Ticks, Beeps;
        public void Tick() => Ticks++;
        private void Beep() => Beeps++;
        public void Boom() => throw new InvalidOperationException("bad call");
    }

    [Fact]
    public void Calls_by_name_fire_on_time_repeat_and_cancel_by_name()
    {
        using var t = new TestGame();
        var c = t.Create("C").AddComponent<Caller>();
        c.InvokeRepeating("Tick", 1f, 1f); // every 1 s, first after 1 s
        c.Invoke("Beep", 0.5f);           // private methods are found too
        t.Frames(59); // 0.983 s
        // Beep was due at frame 30 and has fired; Tick is due at frame 60, one frame away.
        Assert.Equal((0, 1), (c.Ticks, c.Beeps));
        t.Frames(1);  // 1.000 s
        Assert.Equal(1, c.Ticks);
        t.Game.RunFor(2.5);
        // The clock stands at 3.5 s, so Tick has fired at 1, 2 and 3 s.
        Assert.Equal((3, 1), (c.Ticks, c.Beeps));
        Assert.True(c.IsInvoking("Tick"));
        Assert.False(c.IsInvoking("Beep"));

        c.Invoke("Beep", 1f);
        c.CancelInvoke("Tick");
        t.Game.RunFor(2);
        // Beep was due at 4.5 s and the run ends at 5.5 s. Tick was cancelled before its call at 4
        // s, so it stays at 3.
        Assert.Equal((3, 2), (c.Ticks, c.Beeps));

        // Even with a delay of 0 nothing fires inside the call itself, so CancelInvoke without a
        // name can still drop both before they run.
        c.InvokeRepeating("Tick", 0, 0.5f);
        c.Invoke("Beep", 0.5f);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        t.Game.RunFor(2);
        Assert.Equal((3, 2), (c.Ticks, c.Beeps));
    }

    [Fact]
    public void Calls_by_name_end_with_their_component_and_bad_ones_are_logged()
    {
        using var t = new TestGame();
        var c = t.Create("Timer").AddComponent<Caller>();
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        c.Invoke("Nope", 0.1f);
        c.Invoke("Boom", 0.1f);
        t.Game.RunFor(0.25);
        // Ticks at 0.1 and 0.2 s. The unknown name and the exception, both due at 0.1 s, do not
        // stop the repeating call.
        Assert.Equal(2, c.Ticks);
        Assert.Contains(t.Errors, e => e.Contains("'Nope'") && e.Contains("'Timer'"));
        Assert.Contains(t.Errors, e => e.Contains("'Boom'") && e.Contains("'Timer'") && e.Contains("bad call"));

        t.Game.Destroy(c.GameObject);
        t.Game.RunFor(1);
        Assert.Equal(2, c.Ticks);
        Assert.Equal(0, t.Game.Invokes.Count);
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator GameTime(float s) { yield return new WaitForSeconds(s); Seen.Add("game"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Seen.Add("real"); }
    }

    /// <summary>
    /// Columns are the scale, then the real seconds a game wait and a real wait of 1 s should take.
    /// At scale 0.5 the game wait takes 1 / 0.5 = 2 s.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0, 1.0)]
    [InlineData(0.5f, 2.0, 1.0)]
    [InlineData(2.0f, 0.5, 1.0)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, double gameWaitReal, double realWaitReal)
    {
        using var t = new TestGame();
        t.Game.Time.TimeScale = scale;
        var w = t.Create("W").AddComponent<Waiter>();
        double start = t.Game.Time.RealTime;
        double? gameDone = null, realDone = null;
        w.StartCoroutine(w.GameTime(1));
        w.StartCoroutine(w.Real(1));
        // Three real seconds outlast the slowest case, which needs 2. Each finish is noted only
        // the first time it is seen.
        while (t.Game.Time.RealTime - start < 3)
        {
            t.Frames(1);
            if (gameDone == null && w.Seen.Contains("game")) gameDone = t.Game.Time.RealTime - start;
            if (realDone == null && w.Seen.Contains("real")) realDone = t.Game.Time.RealTime - start;
        }
        // A wait can be noticed only at a frame boundary, so it may be up to 1.5 steps (0.025 s)
        // late, but never early.
        Assert.InRange(gameDone!.Value, gameWaitReal, gameWaitReal + TestGame.Step * 1.5);
        Assert.InRange(realDone!.Value, realWaitReal, realWaitReal + TestGame.Step * 1.5);
    }

    [Fact]
    public void A_frozen_game_clock_holds_game_waits_calls_and_tweens_but_not_real_waits()
    {
        using var t = new TestGame();
        t.Game.Time.TimeScale = 0;
        var w = t.Create("W").AddComponent<Waiter>();
        var c = w.GameObject.AddComponent<Caller>();
        w.StartCoroutine(w.GameTime(0.1f));
        w.StartCoroutine(w.Real(0.1f));
        c.Invoke("Tick", 0.1f);
        t.Game.Tweens.Scale(w.GameObject, System.Numerics.Vector3.Zero, 0.1f);
        // Frames keep running while game time stands at 0, which is what lets the real wait of 0.1
        // s end.
        t.Game.RunFor(1);
        Assert.Equal(["real"], w.Seen);
        Assert.Equal(0, c.Ticks);
        // The tween aims at zero, so an unchanged 1 shows that it has not moved.
        Assert.Equal(1f, w.GameObject.LocalScale.X);
        Assert.Equal(0, t.Game.Time.Time);
    }

    [Fact]
    public void A_stall_advances_game_time_by_at_most_the_maximum_step()
    {
        using var t = new TestGame();
        // One frame of 5 s: only the scaled step is limited, while the unscaled step and the real
        // clock take the full amount.
        t.Game.Frame(5f);
        Assert.Equal(t.Game.Time.MaximumDeltaTime, t.Game.Time.DeltaTime);
        Assert.Equal(5f, t.Game.Time.UnscaledDeltaTime);
        Assert.Equal(5.0, t.Game.Time.RealTime, 6);
    }

    /// <summary>
    /// Starts its routine from the first Update only: the journal holds one entry just then and
    /// never shrinks. Both frame hooks write to the same journal, which places the routine's steps
    /// between them.
    /// </summary>
    private sealed class Sequencer : Component
    {
        public readonly List<string> Journal = new();
        public bool Flag;
        public Task? Work;
        protected internal override void Update() { Journal.Add("Update"); if (Journal.Count == 1) StartCoroutine(Run()); }
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        private IEnumerator Run()
        {
            Journal.Add("started");
            yield return null;
            Journal.Add("next frame");
            yield return new WaitForEndOfFrame();
            Journal.Add("end of frame");
            // A yielded enumerator runs to its end before Run goes on.
            yield return Nested();
            yield return new WaitUntil(() => Flag);
            Journal.Add("flag");
            // Work is read only when the routine gets here, so the test must set it beforehand.
            yield return Work;
            Journal.Add("task");
            throw new InvalidOperationException("routine broke");
        }

        private IEnumerator Nested() { Journal.Add("nested"); yield return null; Journal.Add("nested done"); }
    }

    [Fact]
    public void Routines_wait_for_next_frame_end_of_frame_conditions_tasks_and_log_failures()
    {
        using var t = new TestGame();
        var s = t.Create("Seq").AddComponent<Sequencer>();
        var work = new TaskCompletionSource();
        s.Work = work.Task;
        t.Frames(1);
        // StartCoroutine runs the routine up to its first yield at once, so "started" comes before
        // LateUpdate.
        Assert.Equal(["Update", "started", "LateUpdate"], s.Journal); // yield null never resumes in the same frame
        t.Frames(1);
        // The routine resumes between Update and LateUpdate. The end-of-frame wait continues after
        // LateUpdate, and the nested routine begins in that same step.
        Assert.Equal(["Update", "started", "LateUpdate", "Update", "next frame", "LateUpdate", "end of frame", "nested"], s.Journal);
        t.Frames(3);
        Assert.Contains("nested done", s.Journal);
        // Flag is still false, so further frames leave the routine held at WaitUntil.
        Assert.DoesNotContain("flag", s.Journal);
        s.Flag = true;
        t.Frames(2);
        Assert.Contains("flag", s.Journal);
        Assert.DoesNotContain("task", s.Journal);
        // The task finishes only here, which proves that the frames before were really held up by
        // it.
        work.SetResult();
        t.Frames(1);
        Assert.Contains("task", s.Journal);
        Assert.Contains(t.Errors, e => e.Contains("Routine of Sequencer on 'Seq'") && e.Contains("routine broke"));
        t.Frames(1);
        Assert.Equal(0, t.Game.Routines.Count);
    }

    [Fact]
    public void Routines_stop_by_handle_by_owner_and_when_their_object_is_deactivated()
    {
        using var t = new TestGame();
        var w = t.Create("W").AddComponent<Waiter>();
        var a = w.StartCoroutine(w.GameTime(1));
        var b = w.StartCoroutine(w.GameTime(1));
        w.StopCoroutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        w.GameObject.SetActive(false);
        Assert.False(b.IsRunning);
        // Activating the object again must not revive b; the empty list at the end confirms it.
        w.GameObject.SetActive(true);
        var c = w.StartCoroutine(w.Real(1));
        w.StopAllCoroutines();
        Assert.False(c.IsRunning);
        // Runs past the 1 s waits, so a routine that was not really stopped would have left an
        // entry.
        t.Game.RunFor(2);
        Assert.Empty(w.Seen);
    }
}
