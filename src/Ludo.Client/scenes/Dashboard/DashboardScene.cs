using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby scene "Dashboard": the header with the player's picture, name and balance, the lobby body, and
/// the settings popup with its rules panel.
/// </summary>
public static class DashboardScene
{
    public static GameObject Build(Game game)
    {
        var root = UiKit.Root(game, SceneNames.Dashboard);
        UiKit.Background(root);
        BuildHeader(root);
        BuildBody(root);
        SettingsPopup.Build(root);
        return root;
    }

    private static void BuildHeader(GameObject root)
    {
        var header = UiKit.Panel(root, "Header", new Vector2(0, -Theme.HeaderHeight / 2), new Vector2(Canvas.Width, Theme.HeaderHeight),
            Theme.Header, anchor: new Vector2(0.5f, 1f), shape: ImageShape.Rectangle, gradientBottom: Theme.BackgroundTop);

        var frame = UiKit.Panel(header, "PicFrame", new Vector2(70, 0), new Vector2(92, 92), Theme.Gold,
            anchor: new Vector2(0f, 0.5f), shape: ImageShape.Circle);
        var pic = UiKit.Picture(frame, "pic", ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(84, 84));
        pic.GetComponent<Image>()!.Shape = ImageShape.Circle;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(44, 44));
        var spinnerImage = spinner.GetComponent<Image>()!;
        spinnerImage.RaycastTarget = false;
        spinnerImage.Enabled = false;
        var picLoader = pic.AddComponent<IMGLoader>();

        var name = UiKit.Label(header, "Txt_nm", "", new Vector2(134, 18), new Vector2(250, 44), Theme.BodySize, Theme.TextPrimary,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        name.Pivot = new Vector2(0f, 0.5f);
        var id = UiKit.Label(header, "Txt_id", "", new Vector2(134, -22), new Vector2(250, 34), Theme.SmallSize, Theme.TextMuted,
            TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        id.Pivot = new Vector2(0f, 0.5f);

        var wallet = UiKit.Panel(header, "Wallet", new Vector2(-200, 0), new Vector2(190, 64), Theme.CardInner,
            anchor: new Vector2(1f, 0.5f), radius: 32f, outline: Theme.CardOutline);
        var balance = UiKit.Label(wallet, "Txt_Balance", "₹0", Vector2.Zero, new Vector2(170, 56), Theme.BodySize, Theme.Gold, bold: true);

        var settings = UiKit.Button(header, "BtnSettings", "", new Vector2(-55, 0), new Vector2(72, 72), Theme.CardInner, anchor: new Vector2(1f, 0.5f));
        SettingsIcon(settings);

        var h = header.AddComponent<LobbyHeader>();
        h.Txt_nm = name.GetComponent<Text>();
        h.Txt_id = id.GetComponent<Text>();
        h.Txt_Balance = balance.GetComponent<Text>();
        h.pic = picLoader;
    }

    /// <summary>Three slider bars with knobs: the settings icon.</summary>
    private static void SettingsIcon(GameObject button)
    {
        float[] knobs = { -10, 10, -4 };
        for (int i = 0; i < 3; i++)
        {
            float y = 14 - i * 14;
            var bar = UiKit.Panel(button, "Bar" + i, new Vector2(0, y), new Vector2(38, 5), Theme.TextPrimary, radius: 2.5f);
            bar.GetComponent<Image>()!.RaycastTarget = false;
            var knob = UiKit.Panel(button, "Knob" + i, new Vector2(knobs[i], y), new Vector2(12, 12), Theme.Gold, shape: ImageShape.Circle);
            knob.GetComponent<Image>()!.RaycastTarget = false;
        }
    }

    private static void BuildBody(GameObject root)
    {
        var body = UiKit.Node(root, "Lobby", new Vector2(0, -60), new Vector2(Canvas.Width, Canvas.Height - Theme.HeaderHeight - 120));
        var logo = UiKit.Picture(body, "Lobby_Logo", ClientPictures.Logo, new Vector2(0, 230), new Vector2(300, 300));
        logo.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(body, "Txt_Welcome", "Welcome to " + SplaceScene.AppTitle, new Vector2(0, 20), new Vector2(640, 60),
            Theme.HeadingSize, Theme.Gold, bold: true);
        UiKit.Label(body, "Txt_Lobby_Note", "Pick a game, choose your entry and roll.", new Vector2(0, -40), new Vector2(640, 44),
            Theme.BodySize, Theme.TextSecondary);
    }
}
