using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The pass-and-play table scene "Ludo_Local_Multi".</summary>
public static class LocalMultiScene
{
    public static GameObject Build(Game game) =>
        SceneShell.Build(game, SceneNames.LocalMulti, "Pass and Play", "Play with friends on this device.", out _);
}
