using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The online table scene "Ludo_MultiPlay".</summary>
public static partial class MultiPlayScene
{
    public const string SceneName = "Ludo_MultiPlay";

    public static void Build(Scene scene, Game game)
    {
        SceneShell.Build(game, "Ludo_MultiPlay", "Online Table", "Your table is being prepared.", out _);
    }
}
