using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The scene "UI", opened from the maintenance panel.</summary>
public static class UiScene
{
    public static GameObject Build(Game game) =>
        SceneShell.Build(game, SceneNames.UI, SplaceScene.AppTitle, "We will be right back. Thank you for your patience.", out _);
}
