/*
 * Checks when the engine calls component hooks: on building, in each frame, on disabling and on
 * teardown. The tests build objects through TestGame, step frames by hand, then compare a journal
 * of hook names written by Recorder or a count kept by Counter. No wall clock is involved, so n
 * frames mean n updates for an enabled component and the expected values can be exact. Destroy
 * only queues a removal, so a frame must run before the teardown hooks show up, whereas
 * DestroyImmediate needs none.
 */
namespace Ludo.Engine.Tests;

public class LifecycleTests
{
    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Awake looks for an object the test creates after this one, so Found stays null if Awake runs
    /// as soon as the component is added.
    /// </summary>
    private sealed class FindsSibling : Component
    {
        public GameObject? Found;
        protected internal override void Awake() => Found = Game.Find("CreatedLater");
    }

    [Fact]
    public void Hooks_run_in_order_across_frames_and_teardown()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        GameObject a = null!;
        t.Game.BuildBatch(() =>
        {
            // Setting Journal after AddComponent works because the batch holds Awake back until
            // the delegate returns; otherwise A.Awake would go to the recorder's own default list.
            a = t.Create("A");
            a.AddComponent<Recorder>().Journal = journal;
            var b = t.Create("B", a);
            b.AddComponent<Recorder>().Journal = journal;
        });
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);

        journal.Clear();
        t.Frames(2);
        // Both Starts come before either Update, and one phase finishes for A and B before the
        // next begins. The second frame has no Start.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                      "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], journal);

        journal.Clear();
        t.Game.Destroy(a);
        Assert.False(a.IsAlive);
        Assert.False(a.IsDestroyed); // removal happens at the end of the frame
        t.Frames(1);
        Assert.True(a.IsDestroyed);
        // The doomed objects still get a full frame of updates, then go child first: B is torn
        // down before its parent A.
        Assert.Equal(["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
                      "B.OnDisable", "B.OnDestroy", "A.OnDisable", "A.OnDestroy"], journal);
        Assert.Null(t.Game.Find("A"));
        Assert.Null(t.Game.Find("B"));
    }

    [Fact]
    public void A_built_batch_wakes_only_once_everything_exists()
    {
        using var t = new TestGame();
        FindsSibling finder = null!;
        t.Game.BuildBatch(() =>
        {
            finder = t.Create("Early").AddComponent<FindsSibling>();
            t.Create("CreatedLater");
        });
        Assert.NotNull(finder.Found);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_wait_to_wake_and_start()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        var o = t.Create("O");
        o.SetActive(false);
        // The journal is handed over in the initializer, so a hook that ran too early would be
        // caught by the empty check below.
        var r = (Recorder)o.AddComponent(new Recorder { Journal = journal });
        t.Frames(1);
        Assert.Empty(journal); // not even Awake while inactive

        // Disabling before activating separates the two conditions: activation alone brings Awake,
        // while OnEnable and Start also need Enabled.
        r.Enabled = false;
        o.SetActive(true);
        t.Frames(1);
        Assert.Equal(["O.Awake"], journal); // awake, but a disabled component neither enables nor starts

        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(["O.Awake", "O.OnEnable", "O.Start", "O.Update", "O.LateUpdate"], journal);

        journal.Clear();
        o.SetActive(false);
        t.Frames(1);
        Assert.Equal(["O.OnDisable"], journal);
        o.SetActive(true);
        t.Frames(1);
        Assert.Equal(["O.OnDisable", "O.OnEnable", "O.Update", "O.LateUpdate"], journal); // Start only once
    }

    [Fact]
    public void Updates_stay_exactly_once_per_frame_while_many_components_come_and_go()
    {
        using var t = new TestGame();
        var counters = new List<Counter>();
        for (int i = 0; i < 300; i++) counters.Add(t.Create("C" + i).AddComponent<Counter>());
        t.Frames(1);
        // Even indexes go after one update. The Counter objects stay readable, since the list
        // still refers to them.
        for (int i = 0; i < 300; i += 2) t.Game.DestroyImmediate(counters[i].GameObject);
        // Of the 150 odd indexes, 1, 5, 9 and so on are disabled (75), then 1, 9, 17 and so on are
        // enabled again (38).
        for (int i = 1; i < 300; i += 4) counters[i].Enabled = false;
        for (int i = 1; i < 300; i += 8) counters[i].Enabled = true;
        var late = t.Create("Late").AddComponent<Counter>();
        t.Frames(3);
        for (int i = 0; i < 300; i++)
        {
            // One update if destroyed or left disabled, else 1 + 3 = 4. For example, 2 gives 1, 5
            // gives 1, while 1 and 3 give 4.
            int expected = i % 2 == 0 ? 1 : (i % 4 == 1 && i % 8 != 1 ? 1 : 4);
            Assert.Equal(expected, counters[i].Updates);
        }
        Assert.Equal(3, late.Updates);
        // 150 survivors, less 75 disabled, plus 38 enabled again, plus the late one: 114.
        Assert.Equal(150 - 75 + 38 + 1, t.Game.ActiveComponentCount);
    }

    [Fact]
    public void A_failing_update_is_logged_with_its_path_and_the_others_keep_running()
    {
        using var t = new TestGame();
        var parent = t.Create("Popup");
        t.Create("Broken", parent).AddComponent<Thrower>();
        var fine = t.Create("Fine").AddComponent<Counter>();
        t.Frames(20);
        Assert.Equal(20, fine.Updates);
        var errors = t.Errors.Where(e => e.Contains("Update of Thrower")).ToList();
        Assert.Equal(2, errors.Count); // the 1st and the 10th failure, not every frame
        Assert.Contains("'Popup/Broken'", errors[0]);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("failed 10 times", errors[1]);
    }

    [Fact]
    public void Calls_through_a_stale_instance_are_harmless()
    {
        using var t = new TestGame();
        var c = t.Create("Gone").AddComponent<Counter>();
        t.Game.DestroyImmediate(c.GameObject);
        Assert.False(c.IsAlive);
        Assert.True(c.IsDestroyed);

        // Forever never finishes by itself, so an empty routine list later shows that it was never
        // taken on. A handle still comes back, already not running.
        var routine = c.StartCoroutine(Forever());
        c.Invoke("Missing", 1);
        // ToString does exist on the component, so a failed name lookup cannot explain why no call
        // is pending.
        c.InvokeRepeating(nameof(Counter.ToString), 0, 1);
        c.Enabled = false;
        c.GameObject.SetActive(true);
        c.Destroy(c.GameObject);
        t.Game.Tweens.Scale(c.GameObject, System.Numerics.Vector3.Zero, 1);
        t.Frames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, t.Game.Routines.Count);
        Assert.Equal(0, t.Game.Invokes.Count);
        Assert.Equal(0, t.Game.Tweens.Count);
        Assert.Equal(0, c.Updates);
        Assert.Null(c.GetComponent<Counter>());

        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void Pause_and_resume_reach_every_live_component()
    {
        using var t = new TestGame();
        var seen = new List<bool>();
        t.Create("P").AddComponent(new PauseProbe(seen));
        t.Game.SetPaused(true);
        // The repeated true changes nothing, so the probe must hear of it only once.
        t.Game.SetPaused(true);
        t.Game.SetPaused(false);
        Assert.Equal([true, false], seen);
    }

    private sealed class PauseProbe(List<bool> seen) : Component
    {
        protected internal override void OnApplicationPause(bool paused) => seen.Add(paused);
    }
}
