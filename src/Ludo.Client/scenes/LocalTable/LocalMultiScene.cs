using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The pass-and-play table scene "Ludo_Local_Multi".</summary>
public static partial class LocalMultiScene
{
    public const string SceneName = "Ludo_Local_Multi";

    public static void Build(Scene scene, Game game)
    {
        SceneShell.Build(game, "Ludo_Local_Multi", "Pass and Play", "Play with friends on this device.", out _);
    }
}
