/*
 * Checks scene loading, objects kept across loads, lookup by name or path, and templates. Scenes
 * and templates are registered as builder delegates, which run on a load or on Instantiate.
 * LoadSceneNow switches at once, while LoadScene only requests a switch that the next frame
 * carries out, so tests run a frame before looking at the new scene. The journal shared by the
 * recorders shows which objects woke or were torn down in between.
 */
namespace Ludo.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Keeps its own object from Awake, as soon as the scene that builds it wakes. Updates then
    /// counts frames across scene changes.
    /// </summary>
    private sealed class Keeper : Component
    {
        public int Updates;
        protected internal override void Awake() => Scenes.DontDestroyOnLoad(GameObject);
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The caller must dispose the returned game. Child holds a recorder but never asks to be kept,
    /// so its survival shows that keeping Process covers its children.
    /// </summary>
    private static TestGame WithScenes(List<string> journal)
    {
        var t = new TestGame();
        t.Game.Scenes.Register(1, "Splace", (_, g) =>
        {
            var kept = g.CreateObject("Process");
            kept.AddComponent<Keeper>();
            g.CreateObject("Child", kept).AddComponent(new Recorder { Journal = journal, Tag = "Kept" });
            g.CreateObject("Logo").AddComponent(new Recorder { Journal = journal, Tag = "Logo" });
        });
        t.Game.Scenes.Register(2, "Dashboard", (_, g) => g.CreateObject("Lobby").AddComponent(new Recorder { Journal = journal, Tag = "Lobby" }));
        return t;
    }

    [Fact]
    public void A_load_takes_effect_on_the_next_frame_and_kept_objects_survive_it()
    {
        var journal = new List<string>();
        using var t = WithScenes(journal);
        t.Game.Scenes.LoadSceneNow(1);
        t.Frames(1);
        var keeper = t.Game.Find("Process")!.GetComponent<Keeper>()!;
        var logo = t.Game.Find("Logo")!;

        t.Game.Scenes.LoadScene("dashboard"); // names are case-insensitive
        Assert.Equal("Splace", t.Game.Scenes.ActiveSceneName);
        Assert.True(logo.IsAlive);
        // Cleared before the switch, so the entries below come only from the frame that changes
        // scenes.
        journal.Clear();

        t.Frames(1);
        Assert.Equal("Dashboard", t.Game.Scenes.ActiveSceneName);
        Assert.True(logo.IsDestroyed);
        Assert.Contains("Logo.OnDestroy", journal);
        Assert.DoesNotContain("Kept.OnDestroy", journal);
        // The new scene wakes and starts before the frame's updates.
        Assert.True(journal.IndexOf("Lobby.Start") < journal.IndexOf("Lobby.Update"));
        Assert.Same(keeper.GameObject, t.Game.Find("Process"));
        Assert.NotNull(t.Game.Find("Process/Child"));
        // One update in the first scene and one in the frame of the switch: the kept object
        // neither misses a frame nor gets an extra one.
        Assert.Equal(2, keeper.Updates);

        // Building scene 1 again creates another Process, whose Keeper keeps it as well, hence two
        // kept roots.
        t.Game.Scenes.LoadScene(1);
        t.Frames(1);
        Assert.Equal(1, t.Game.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(2, t.Game.KeptRoots.Count); // the scene made a second one; keeping it is the scene's business
    }

    [Fact]
    public void Keeping_a_child_keeps_its_whole_root()
    {
        using var t = new TestGame();
        t.Game.Scenes.Register(1, "Other", (_, _) => { });
        var root = t.Create("Root");
        var child = t.Create("Leaf", root);
        // Only the leaf is passed in, yet the root must survive too, or the leaf would lose its
        // parent and its path.
        t.Game.Scenes.DontDestroyOnLoad(child);
        t.Game.Scenes.LoadScene(1);
        t.Frames(1);
        Assert.True(root.IsAlive);
        Assert.Same(child, t.Game.Find("Root/Leaf"));
    }

    [Fact]
    public void Bad_names_and_paths_are_clear_log_lines()
    {
        using var t = new TestGame();
        t.Game.Scenes.LoadScene("Nowhere");
        t.Game.Scenes.LoadScene(42);
        Assert.Null(t.Game.FindOrLog("Btn_Missing"));
        Assert.Null(t.Game.Templates.Instantiate("PFB/PFB_Unknown"));
        Assert.Null(t.Game.Sprites.Load("Common/Unknown"));
        Assert.Null(t.Create("Panel").FindOrLog("Txt_gone"));

        // Errors is a lazy query over the captured log, so the list fixes its result once for the
        // checks below.
        var errors = t.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("'Nowhere'"));
        Assert.Contains(errors, e => e.Contains("build number 42"));
        // Main is the scene that TestGame loads in its constructor; the message names it along
        // with the missing object.
        Assert.Contains(errors, e => e.Contains("'Btn_Missing'") && e.Contains("scene 'Main'"));
        Assert.Contains(errors, e => e.Contains("'PFB/PFB_Unknown'"));
        Assert.Contains(errors, e => e.Contains("'Common/Unknown'"));
        Assert.Contains(errors, e => e.Contains("'Txt_gone'") && e.Contains("'Panel'") && e.Contains("scene 'Main'"));
        Assert.Equal("Main", t.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Find_takes_names_and_paths()
    {
        using var t = new TestGame();
        var a = t.Create("A");
        var b = t.Create("B", a);
        var c = t.Create("C", b);
        var otherC = t.Create("C");
        Assert.Same(otherC, t.Game.Find("C")); // a root with the name comes first
        // A path may begin at an object that is not a root, here B under A.
        Assert.Same(c, t.Game.Find("B/C"));
        Assert.Same(c, t.Game.Find("A/B/C"));
        Assert.Same(b, a.Find("B"));
        Assert.Same(c, a.FindDeep("C"));
        // Each step must be a direct child. C sits under B, so A/C finds nothing, although
        // FindDeep on A reaches it.
        Assert.Null(t.Game.Find("A/C"));
        t.Game.DestroyImmediate(b);
        Assert.Null(t.Game.Find("B/C"));
    }

    [Fact]
    public void Templates_build_whole_before_waking_and_removal_waits_for_the_frame_end()
    {
        using var t = new TestGame();
        var journal = new List<string>();
        t.Game.Templates.Register("PFB/PFB_Row", (root, g) =>
        {
            root.AddComponent(new Recorder { Journal = journal, Tag = "Row" });
            g.CreateObject("Txt_nm", root);
            journal.Add("built");
        });
        var list = t.Create("List");
        var row = t.Game.Templates.Instantiate("PFB/PFB_Row", list)!;
        // The new object is named after the last part of the template path.
        Assert.Equal("PFB_Row", row.Name);
        Assert.Same(list, row.Parent);
        // The builder's own entry comes first, so the hooks ran only after the text child existed.
        Assert.Equal(["built", "Row.Awake", "Row.OnEnable"], journal);
        Assert.NotNull(row.Find("Txt_nm"));

        t.Game.Destroy(row);
        Assert.Null(t.Game.Find("List/PFB_Row")); // a row on its way out is no longer found
        Assert.False(row.IsDestroyed);
        t.Frames(1);
        Assert.True(row.IsDestroyed);
        Assert.Empty(list.Children);
    }
}
