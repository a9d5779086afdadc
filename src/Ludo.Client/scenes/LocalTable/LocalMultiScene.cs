using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The pass-and-play table scene "Ludo_Local_Multi": its title, the players named in the lobby, and the way back.</summary>
public static class LocalMultiScene
{
    public const string DefaultSubtitle = "Play with friends on this device.";

    public static GameObject Build(Game game) =>
        SceneShell.Build(game, SceneNames.LocalMulti, "Pass and Play", Players(), out _);

    /// <summary>"Asha vs Vikram" for the seats in play, from the names typed in the lobby.</summary>
    private static string Players()
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return DefaultSubtitle;
        var n = gs.Offline_UserINFO;
        var names = (gs.Total_player == 4 ? new[] { n.Name1, n.Name2, n.Name3, n.Name4 } : new[] { n.Name1, n.Name2 })
            .Where(s => !string.IsNullOrWhiteSpace(s)).ToArray();
        return names.Length == 0 ? DefaultSubtitle : string.Join(" vs ", names);
    }
}
