using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The pass-and-play table scene "Ludo_Local_Multi": its title, the players named in the lobby, and the way back.</summary>
public static partial class LocalMultiScene
{
    public const string SceneName = "Ludo_Local_Multi";

    public static void Build(Scene scene, Game game)
    {
        var root = SceneShell.Build(game, "Ludo_Local_Multi", "Pass and Play", Players(), out _);
        root.AddComponent<LaunchArrival>();
    }

    /// <summary>"Asha vs Vikram" for the seats in play, from the names typed in the lobby.</summary>
    private static string Players()
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return "Play with friends on this device.";
        var n = gs.Offline_UserINFO;
        var names = (gs.Total_player == 4 ? new[] { n.Name1, n.Name2, n.Name3, n.Name4 } : new[] { n.Name1, n.Name2 })
            .Where(s => !string.IsNullOrWhiteSpace(s)).ToArray();
        return names.Length == 0 ? "Play with friends on this device." : string.Join(" vs ", names);
    }
}
