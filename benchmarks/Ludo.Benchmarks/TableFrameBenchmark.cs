using BenchmarkDotNet.Attributes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Benchmarks;

/// <summary>
/// One steady-state frame of the online table while four tokens walk (footprints appearing and fading on every
/// cell they reach) and the seat in turn's ring runs: the whole table scene built as the game builds it, with
/// the sixteen tokens, 76 cells, four seats and the head-up bar. A walk that ends starts again from its start cell.
/// </summary>
[MemoryDiagnoser]
public class TableFrameBenchmark
{
    private const float Step = 1f / 60f;
    private const int WalkCells = 50;
    private Game _game = null!;
    private string _dir = null!;
    private Token_Hendler[] _walkers = null!;

    private sealed class NoAudio : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip) { }
        public void Stop(AudioSource source) { }
        public void Apply(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ludo-table-bench-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { DataDir = _dir });
        _game.Audio.Backend = new NoAudio();
        ClientApp.Install(_game, new ClientSettings { ServerUrlOverride = "http://127.0.0.1:9/" });
        _game.BuildBatch(() => SplaceScene.BuildKeptRoot(_game));
        var gs = Ludo_GS.Inst!;
        gs.My_COLOR = "green";
        gs.Total_player = 4;
        gs.TurnTIME = 1_000_000; // the ring runs for the whole measurement
        _game.Scenes.LoadSceneNow(SceneNames.MultiPlayBuild);
        _game.RunFrames(2);
        var gm = Gamemanager.Inst!;
        gm.SetPlayerSeatIndex(0);
        gm.player_list[0].Turn_Timer!.Start_Timer();
        _walkers = gm.player_list.Select(p => p.Token_List[0]).ToArray();
        foreach (var w in _walkers) Walk(w);
        for (int i = 0; i < 3000; i++) Frame(); // several walks: every pool and list at its working size
        if (FootPrintPool.Inst!.ShownCount == 0) throw new InvalidOperationException("no footprints shown");
    }

    private static void Walk(Token_Hendler token)
    {
        token.REJOIN_POSITION(0);
        Gamemanager.Inst!.LastPlayed_dice = WalkCells;
        token.Move_Token();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "Table frame: four tokens walking, ring running")]
    public void Frame()
    {
        _game.Frame(Step);
        foreach (var w in _walkers)
            if (!w._TKMOVE) Walk(w);
    }
}
