/*
 * Builds the real scenes and templates in a ClientTestHost and checks what must hold across loads.
 * One group looks for broken references, by collecting failed lookups and suspicious log lines
 * after everything has been built. The others follow the kept objects, the shared popups and the
 * way back to the lobby through a series of loads. Frames are run between steps because start-up
 * and destruction take effect as the game advances.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Matched as case-sensitive parts of a log line, and only on lines above Info level. An Info
    /// line containing "failed" therefore does not count.
    /// </summary>
    private static readonly string[] BadLines = { "Missing object", "Unknown picture resource path", "Unknown template resource path", "No scene", "failed" };

    /// <summary>
    /// Call this last, after the scenes and templates under test have been built and have run. It
    /// reads two sources, names looked up without success and logged problems, and lists the
    /// findings in the failure message.
    /// </summary>
    private static void AssertNoBrokenReferences(ClientTestHost host)
    {
        var missing = MissingLookups.Of(host.Game);
        Assert.True(missing.Count == 0, "Names the controllers looked up and did not find:\n" + string.Join("\n", missing.Names));
        // Only this test's own lines: other tests run their games (and real sockets) beside it in this process.
        var bad = host.Logs.LinesOfThread(Environment.CurrentManagedThreadId).Where(l => l.Level != LogLevel.Info && BadLines.Any(b => l.Line.Contains(b, StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, "Broken references:\n" + string.Join("\n", bad.Select(b => b.Line)));
    }

    [Fact]
    public void Every_scene_and_template_builds_without_missing_objects_or_paths()
    {
        using var host = new ClientTestHost();
        host.Network.Online = false; // the boot scene's start-up objects wait quietly for a network
        var defs = host.Game.Scenes.Definitions.OrderBy(d => d.BuildIndex).Select(d => (d.BuildIndex, d.Name)).ToList();
        // Pins both the names and the build numbers, since other tests load scenes by number.
        Assert.Equal(new[] { (0, "Splace"), (1, "Login"), (2, "Dashboard"), (3, "Ludo_MultiPlay"), (4, "Ludo_Local_Multi"), (5, "UI") }, defs);

        foreach (var (index, name) in defs)
        {
            host.Load(index);
            Assert.Equal(name, host.Game.Scenes.ActiveSceneName);
            host.Step(0.5);
        }
        // The paths are copied first, so the loop does not depend on the collection staying
        // unchanged while templates are instantiated.
        foreach (var path in host.Game.Templates.Paths.ToList())
        {
            var o = host.Game.Templates.Instantiate(path);
            Assert.NotNull(o);
            // Frames run before the object is destroyed, so lookups made while it is alive are
            // recorded too.
            host.Game.RunFrames(2);
            host.Game.Destroy(o!);
        }
        host.Game.RunFrames(1);
        AssertNoBrokenReferences(host);
    }

    [Fact]
    public void Boot_scene_carries_the_process_wide_objects_across_every_load()
    {
        using var host = new ClientTestHost();
        host.Network.Online = false;
        host.Load(SceneNames.SplaceBuild);
        var gs = Ludo_GS.Inst;
        var sm = SoundManager.Inst;
        Assert.NotNull(gs);
        Assert.NotNull(sm);
        Assert.NotNull(PreeLoader.Inst);
        Assert.NotNull(Internet_Error_Pop.Inst);
        Assert.True(host.Find("Splace").IsShown);
        Assert.True(host.Find("Txt_Status").IsShown);

        // Visits the lobby twice and ends at scene 0, the scene that brings the kept objects in.
        // Loading it again is the case that could leave a second set behind.
        foreach (var index in new[] { 2, 3, 4, 5, 2, 0 })
        {
            host.Load(index);
            Assert.Same(gs, Ludo_GS.Inst);
            Assert.Same(sm, SoundManager.Inst);
            Assert.True(gs!.IsAlive && sm!.IsAlive);
            Assert.True(PreeLoader.Inst!.IsAlive && Alert_MSG.Inst!.IsAlive && Transection_Alert.Inst!.IsAlive);
        }
        // Back at the boot scene: still one set of kept objects.
        Assert.Single(host.Game.KeptRoots, r => r.Name == SplaceScene.KeptRootName);
        // Searches all kept roots, so a second session object under a root of another name is
        // found as well.
        Assert.Single(host.Game.KeptRoots.SelectMany(r => r.GetComponentsInChildren<Ludo_GS>()));
    }

    [Fact]
    public void Shared_popups_draw_above_every_scene_and_start_hidden()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        host.Load(SceneNames.DashboardBuild);
        foreach (var name in new[] { "PreeLoader", "Alert_MSG", "Transection_Alert", "Info_Alert", "Connection_Error", "Internet_Error_Pop" })
        {
            var o = host.Find(name);
            Assert.True(o.SortingOrder >= Theme.FeedbackLayer, name);
            // Info_Alert is exempt because it rests out of sight above the canvas, so its shown
            // flag does not tell whether a player can see it.
            if (name != "Info_Alert") Assert.False(o.IsShown, name);
        }
        // The loader has to cover the network popup as well as the scene.
        Assert.True(host.Find("PreeLoader").SortingOrder > host.Find("Internet_Error_Pop").SortingOrder);
    }

    [Fact]
    public void Marker_keeps_its_object_from_its_first_frame_on()
    {
        using var host = new ClientTestHost();
        host.Load(SceneNames.UiBuild);
        var marked = host.Game.CreateObject("Marked");
        marked.AddComponent<DontDestroyee_OnLoad>();
        var plain = host.Game.CreateObject("Plain");
        // The marker needs this frame before the next load. The plain object goes through the same
        // steps and shows that an unmarked one is destroyed.
        host.Game.RunFrames(1);
        host.Load(SceneNames.MultiPlayBuild);
        Assert.False(marked.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.Same(marked, host.Game.Find("Marked"));
    }

    [Theory]
    [InlineData(4, "Btn_Home", "Btn_YES")]
    [InlineData(5, "Btn_Back", null)]
    public void Later_scenes_lead_back_to_the_lobby(int buildNumber, string back, string? confirm)
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        host.Load(buildNumber);
        host.Tap(back);
        // Scene 4 asks for confirmation before leaving, while scene 5 goes back at once and passes
        // null.
        if (confirm != null) host.Tap(confirm);
        host.Game.RunFrames(2);
        Assert.Equal("Dashboard", host.Game.Scenes.ActiveSceneName);
    }
}
