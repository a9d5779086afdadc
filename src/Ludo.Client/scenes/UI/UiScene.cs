using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The scene "UI", opened from the maintenance panel.</summary>
public static partial class UiScene
{
    public const string SceneName = "UI";

    public static void Build(Scene scene, Game game)
    {
        SceneShell.Build(game, "UI", SplaceScene.AppTitle, "We will be right back. Thank you for your patience.", out _);
    }
}
