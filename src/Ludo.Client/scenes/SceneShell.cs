/*
 * Builds the common frame of a scene in one call: background, title bar, content holder with logo
 * and subtitle, and the button that loads the dashboard. The caller gets the root as the result
 * and adds its own screens to the node returned through content.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>A scene frame with a title bar and a "Back to lobby" button "Btn_Back"; the scene's own screens go in "Content".</summary>
public static class SceneShell
{
    public static GameObject Build(Game game, string rootName, string title, string subtitle, out GameObject content)
    {
        var root = UiKit.Root(game, rootName);
        UiKit.Background(root);
        var header = UiKit.Panel(root, "Header", new Vector2(0, -Theme.HeaderHeight / 2), new Vector2(Canvas.Width, Theme.HeaderHeight),
            Theme.Header, anchor: new Vector2(0.5f, 1f), shape: ImageShape.Rectangle, gradientBottom: Theme.BackgroundTop);
        var t = UiKit.Label(header, "Txt_Title", title, Vector2.Zero, new Vector2(520, 70), Theme.HeadingSize, Theme.Gold, bold: true);
        t.GetComponent<Text>()!.Shadow = Theme.TextShadow;

        // With centred anchors the node's top edge lies 60 units below the header and its bottom
        // edge 140 above the canvas bottom: the 200 taken off the height, shifted up by 40.
        content = UiKit.Node(root, "Content", new Vector2(0, -Theme.HeaderHeight / 2 + 40), new Vector2(Canvas.Width, Canvas.Height - Theme.HeaderHeight - 200));
        var logo = UiKit.Picture(content, "Logo", ClientPictures.Logo, new Vector2(0, 160), new Vector2(260, 260));
        logo.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(content, "Txt_Subtitle", subtitle, new Vector2(0, -40), new Vector2(600, 100), Theme.BodySize, Theme.TextSecondary);

        var back = UiKit.Button(root, "Btn_Back", "Back to lobby", new Vector2(0, 120), new Vector2(420, Theme.ButtonHeight),
            Theme.Secondary, anchor: new Vector2(0.5f, 0f), fillBottom: Theme.SecondaryBottom);
        back.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            // Without a sound manager the click is silent and the scene still loads.
            SoundManager.Inst?.PlaySFX(0);
            game.Scenes.LoadScene(SceneNames.DashboardBuild);
        });
        return root;
    }
}
