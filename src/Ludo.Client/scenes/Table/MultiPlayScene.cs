using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The online table scene "Ludo_MultiPlay".</summary>
public static class MultiPlayScene
{
    public static GameObject Build(Game game) =>
        SceneShell.Build(game, SceneNames.MultiPlay, "Online Table", "Your table is being prepared.", out _);
}
