/*
 * Builds the lobby scene in two steps that share one root object. Build makes the root and what is
 * visible at first: backdrop, header, game cards, social links and the settings popup.
 * BuildLobbyScreens is a separate call that needs that root, adds the panels and focus ring, and
 * attaches Dashboard_Hendler last. Data such as name, balance and picture is not read here; labels
 * get empty or zero text and are reached later by object name, so renaming an object can break the
 * code that looks it up. Layout is fixed arithmetic from anchors, with y growing upwards.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby scene "Dashboard": the header (menu, picture, name, balance pill, settings), the illustrated
/// cards for every way to play, the links and the settings popup with its rules panel. The lobby's module
/// adds the side menu, the selection screens, the exit popup and the logout confirmation
/// (<see cref="BuildLobbyScreens"/>).
/// </summary>
public static partial class DashboardScene
{
    /// <summary>
    /// Sizes the header and also sets where the card area begins, so changing it moves both
    /// together.
    /// </summary>
    public const float HeaderHeight = 150f;

    /// <summary>
    /// Background and glows go in first and the settings popup last, which keeps the decoration
    /// behind the content. The result still lacks the side menu and selection screens until
    /// BuildLobbyScreens is run on it.
    /// </summary>
    public static GameObject Build(Game game)
    {
        var root = UiKit.Root(game, SceneNames.Dashboard);
        UiKit.Background(root);
        BuildBackdrop(root);
        BuildHeader(root);
        BuildCards(root);
        BuildSocialRow(root);
        SettingsPopup.Build(root);
        return root;
    }

    /// <summary>The lobby's panels over the scene's frame, and the controller that binds them.</summary>
    public static void BuildLobbyScreens(GameObject root)
    {
        BuildSideMenu(root);
        BuildEntryFeeScreen(root);
        BuildComputerScreen(root);
        BuildPassPlayScreen(root);
        BuildPlatformScreen(root);
        BuildExitPopup(root);
        BuildLogoutConfirm(root);
        BuildFocusRing(root);
        // Comes last because the controller binds the panels built above; a new panel belongs
        // before this line.
        root.AddComponent<Dashboard_Hendler>();
    }

    /// <summary>Soft board-coloured glows behind the cards.</summary>
    private static void BuildBackdrop(GameObject root)
    {
        // Colours and spots are matched by index, so glow i needs an entry in both arrays. At 10%
        // opacity the circles only tint the background.
        Color[] colors = { Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue };
        Vector2[] spots = { new(-260, 300), new(280, 120), new(-240, -260), new(260, -420) };
        for (int i = 0; i < 4; i++)
            LobbyKit.Deco(root, "Glow" + i, spots[i], new Vector2(420, 420), colors[i].WithAlpha(0.10f), shape: ImageShape.Circle);
    }

    private static void BuildHeader(GameObject root)
    {
        // Half the height below the top anchor puts the header's upper edge flush with the screen:
        // the centre is at -75 for a height of 150.
        var header = UiKit.Panel(root, "Header", new Vector2(0, -HeaderHeight / 2), new Vector2(Canvas.Width, HeaderHeight),
            Theme.Header, anchor: new Vector2(0.5f, 1f), shape: ImageShape.Rectangle, gradientBottom: Color.Hex("#1E0D4C"));
        // The strip itself ignores the pointer; the buttons on it carry their own input.
        header.GetComponent<Image>()!.RaycastTarget = false;
        LobbyKit.Deco(header, "Edge", new Vector2(0, 2), new Vector2(Canvas.Width, 4), Theme.Gold.WithAlpha(0.55f),
            anchor: new Vector2(0.5f, 0f), shape: ImageShape.Rectangle);

        // Menu: three bars on a round button.
        var menu = UiKit.Panel(header, Manu_slide_handler.MenuButtonName, new Vector2(52, 0), new Vector2(72, 72), Theme.CardInner,
            anchor: new Vector2(0f, 0.5f), radius: 20f, outline: Color.Hex("#FFFFFF26"));
        menu.AddComponent<Button>();
        // Bars at 13, 0 and -13, each 6 high, so 7 stays free between them.
        for (int i = 0; i < 3; i++)
            LobbyKit.Deco(menu, "Bar" + i, new Vector2(0, 13 - i * 13), new Vector2(36, 6), Theme.TextPrimary, radius: 3f);

        // The player's picture in a gold ring.
        var ring = LobbyKit.Deco(header, "PicRing", new Vector2(152, 0), new Vector2(104, 104), Theme.Gold, anchor: new Vector2(0f, 0.5f),
            shape: ImageShape.Circle, gradientBottom: Theme.Accent);
        // Sizes 104, 94 and 88 give a gold band 5 wide and a dark gap of 3 around the picture.
        LobbyKit.Deco(ring, "PicRingInner", Vector2.Zero, new Vector2(94, 94), Theme.Header, shape: ImageShape.Circle);
        ProfilePicture(ring, "User_Header_PP", 88);

        // Starts 10 to the right of the ring, whose edge is at 152 + 52 = 204, and is filled in
        // once the player is known.
        var name = LobbyKit.Label(header, "Txt_username", "", new Vector2(214, 14), new Vector2(206, 44), Theme.BodySize + 2, Theme.TextPrimary,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f), shadow: true);
        name.GameObject.Pivot = new Vector2(0f, 0.5f);
        // The name has one line's height above the greeting, so it must not wrap.
        name.Wrap = false;
        var hello = LobbyKit.Label(header, "Txt_Hello", "Ready to roll?", new Vector2(214, -24), new Vector2(206, 30), Theme.SmallSize - 2,
            Theme.TextSecondary, TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        hello.GameObject.Pivot = new Vector2(0f, 0.5f);

        // The balance pill: rupee coin, amount, add button.
        var pill = UiKit.Panel(header, "Wallet", new Vector2(-186, 0), new Vector2(200, 66), Color.Hex("#0C0526"),
            anchor: new Vector2(1f, 0.5f), radius: 33f, outline: Theme.Gold.WithAlpha(0.8f));
        pill.GetComponent<Image>()!.OutlineWidth = 2.5f;
        // The pill takes no input of its own; the round add button on it does.
        pill.GetComponent<Image>()!.RaycastTarget = false;
        LobbyKit.Art(pill, "Wallet_Coin", LobbyPictures.Coin, new Vector2(32, 0), new Vector2(50, 50), new Vector2(0f, 0.5f));
        // The 90-wide label is centred at 100, so it covers 55 to 145. The add button begins at
        // 146, which makes this the full room the amount has.
        var chips = LobbyKit.Label(pill, "Txt_Chips", "₹0", new Vector2(100, 0), new Vector2(90, 46), Theme.BodySize, Theme.Gold,
            bold: true, anchor: new Vector2(0f, 0.5f));
        chips.Wrap = false;
        var add = UiKit.Panel(pill, "Btn_AddCash", new Vector2(-30, 0), new Vector2(48, 48), Theme.Primary, anchor: new Vector2(1f, 0.5f),
            shape: ImageShape.Circle, gradientBottom: Theme.PrimaryBottom, outline: Color.Hex("#FFFFFF55"));
        add.AddComponent<Button>();
        // Two crossed bars on the same centre, one the other turned by 90 degrees, draw the plus
        // sign without a picture.
        LobbyKit.Deco(add, "Bar", Vector2.Zero, new Vector2(22, 6), Theme.TextPrimary, radius: 3f);
        LobbyKit.Deco(add, "Bar2", Vector2.Zero, new Vector2(6, 22), Theme.TextPrimary, radius: 3f);

        var settings = UiKit.IconButton(header, "BtnSettings", LobbyPictures.Settings, new Vector2(-44, 0), new Vector2(64, 64), new Vector2(1f, 0.5f));
        _ = settings;
    }

    /// <summary>A round picture filled by the image loader, with its spinner as the first child.</summary>
    internal static IMGLoader ProfilePicture(GameObject parent, string name, float size)
    {
        // The stock photo is the starting picture, so there is something to show before or without
        // a loaded one. Both the header and the side menu use this method, with different sizes.
        var pic = UiKit.Picture(parent, name, ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(size, size));
        var image = pic.GetComponent<Image>()!;
        image.Shape = ImageShape.Circle;
        image.RaycastTarget = false;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(size / 2, size / 2));
        var spinnerImage = spinner.GetComponent<Image>()!;
        spinnerImage.RaycastTarget = false;
        // Just the image component is switched off, not the object, so the spinner starts hidden
        // while its object stays in the tree.
        spinnerImage.Enabled = false;
        // Added after the spinner so that the loader finds it as its first child; don't insert
        // another child ahead of it.
        return pic.AddComponent<IMGLoader>();
    }

    /// <summary>
    /// Works down the body with the cursor y, the distance from its top to the top of the current
    /// row. Cards are created at zero and then positioned by Place. The rows start at 18, 426, 724
    /// and 900, and the last, 126 high, ends at 1026.
    /// </summary>
    private static void BuildCards(GameObject root)
    {
        var body = UiKit.Node(root, "Lobby", new Vector2(0, -HeaderHeight), new Vector2(Canvas.Width, Canvas.Height - HeaderHeight),
            new Vector2(0.5f, 1f));
        // Hangs the body by its top edge, so the offset of -HeaderHeight makes it begin exactly
        // where the header ends.
        body.Pivot = new Vector2(0.5f, 1f);
        const float margin = 18f, gap = 16f;
        // Width of one of two columns. On a canvas 720 wide, for example, it is (720 - 36 - 16) /
        // 2 = 334.
        float half = (Canvas.Width - margin * 2 - gap) / 2;
        // Column centres relative to the middle of the canvas. In the same example leftX is 18 +
        // 167 - 360 = -175, and mirroring it gives 175, which leaves the gap of 16 between the
        // cards.
        float leftX = margin + half / 2 - Canvas.Width / 2, rightX = -leftX;
        Vector2 top = new(0.5f, 1f);

        float y = 18;
        const float tall = 392f;
        // Quick and Classic show the same entry text at first, since both ask Player_Selection for
        // its range with null.
        Place(LobbyKit.GameCard(body, "Btn_Quick", Vector2.Zero, new Vector2(half, tall), Color.Hex("#FF8A3D"), Color.Hex("#E5375B"),
            LobbyPictures.Quick, "QUICK", "Fast game · 2 or 4 players", "Txt_Quick_Entry", Player_Selection.EntryRangeText(null)), leftX, y, tall, top);
        Place(LobbyKit.GameCard(body, "Btn_Classic", Vector2.Zero, new Vector2(half, tall), Color.Hex("#2BC48A"), Color.Hex("#128C7E"),
            LobbyPictures.Classic, "CLASSIC", "Full game · all tokens home", "Txt_Classic_Entry", Player_Selection.EntryRangeText(null)), rightX, y, tall, top);

        y += tall + gap;
        const float mid = 282f;
        Place(LobbyKit.GameCard(body, "Btn_Computer", Vector2.Zero, new Vector2(half, mid), Color.Hex("#4C8DFF"), Color.Hex("#3A45C9"),
            LobbyPictures.Computer, "COMPUTER", "Practice vs the computer", "Txt_Computer_Entry", "FREE"), leftX, y, mid, top);
        Place(LobbyKit.GameCard(body, "Btn_PassPlay", Vector2.Zero, new Vector2(half, mid), Color.Hex("#E85DBE"), Color.Hex("#8E3BC9"),
            LobbyPictures.PassPlay, "PASS & PLAY", "Friends on one device", "Txt_PassPlay_Entry", "FREE"), rightX, y, mid, top);

        y += mid + gap;
        const float banner = 160f;
        var full = new Vector2(Canvas.Width - margin * 2, banner);
        // The one card here with a chip caption: its chip shows a wallet amount, not the price of
        // entry.
        Place(LobbyKit.GameCard(body, "BtnTurnamentPlay", Vector2.Zero, full, Color.Hex("#FFC23D"), Color.Hex("#F07B12"),
            LobbyPictures.Tournament, "TOURNAMENTS", "Big prize pools all day long", "Txt_Turna_Chips", "₹0", wide: true,
            chipCaption: "Your wallet"), 0, y, banner, top);

        y += banner + gap;
        const float row = 126f;
        // What remains of the row after both margins, the gap and the 196-wide exit tile. On a
        // canvas 720 wide that is 472.
        float platformW = Canvas.Width - margin * 2 - gap - 196;
        Place(LobbyKit.GameCard(body, "Btn_Platform", Vector2.Zero, new Vector2(platformW, row), Color.Hex("#22B3D6"), Color.Hex("#1A6FB5"),
            LobbyPictures.Online, "PLAY ONLINE", "Friends & private tables", null, "", wide: true),
            margin + platformW / 2 - Canvas.Width / 2, y, row, top);
        var exit = UiKit.Panel(body, "Btn_Exit", Vector2.Zero, new Vector2(196, row), Color.Hex("#4A2A86"), top, radius: 30f,
            gradientBottom: Color.Hex("#351C68"), outline: Color.Hex("#FFFFFF30"));
        exit.AddComponent<Button>();
        LobbyKit.Art(exit, "Art", LobbyPictures.Exit, new Vector2(-46, 0), new Vector2(70, 70));
        LobbyKit.Label(exit, "Txt_Title", "EXIT", new Vector2(36, 0), new Vector2(100, 44), 30, Theme.TextPrimary, bold: true, shadow: true);
        // Centred half its width (98) inside the right margin, so it ends level with the cards
        // above. If 196 changes, change it here, in the panel size and in platformW.
        Place(exit, Canvas.Width / 2 - margin - 98, y, row, top);
    }

    /// <summary>
    /// Turns a distance from the top into the centre position the layout needs, and replaces the
    /// anchor and position the card was created with. For yFromTop = 18 and height 392 the y
    /// becomes -18 - 196 = -214. It assumes a centre pivot and a top anchor; height must match the
    /// card's real height or the row shifts.
    /// </summary>
    private static void Place(GameObject card, float x, float yFromTop, float height, Vector2 anchor)
    {
        card.Anchor = anchor;
        card.AnchoredPosition = new Vector2(x, -yFromTop - height / 2);
    }

    private static void BuildSocialRow(GameObject root)
    {
        var row = UiKit.Node(root, "Social", new Vector2(0, 46), new Vector2(Canvas.Width - 36, 76), new Vector2(0.5f, 0f));
        var follow = LobbyKit.Label(row, "Txt_Follow", "Follow us", new Vector2(16, 0), new Vector2(170, 40), Theme.SmallSize, LobbyKit.SectionText,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        follow.GameObject.Pivot = new Vector2(0f, 0.5f);
        (string Name, string Art)[] links =
        {
            ("Btn_Telegram", LobbyPictures.Telegram), ("Btn_Youtube", LobbyPictures.Youtube), ("Btn_Instagram", LobbyPictures.Instagram),
            ("Btn_Facebook", LobbyPictures.Facebook), ("Btn_Help", LobbyPictures.Help),
        };
        // Counts back from the right edge, so the last link stays at -40 and earlier ones step
        // left by 82: with five links the first is at -40 - 4 * 82 = -368. Another link pushes the
        // row towards the "Follow us" label.
        for (int i = 0; i < links.Length; i++)
            UiKit.IconButton(row, links[i].Name, links[i].Art, new Vector2(-40 - (links.Length - 1 - i) * 82, 0), new Vector2(66, 66), new Vector2(1f, 0.5f));
    }

    /// <summary>The keyboard focus ring, drawn over whichever widget Tab has reached.</summary>
    private static void BuildFocusRing(GameObject root)
    {
        var ring = root.CreateChild("FocusRing");
        // Anchored to the parent's origin corner, so the ring's position can be given in plain
        // coordinates from there.
        ring.Anchor = Vector2.Zero;
        // One below the feedback layer, so the ring lies over popups on lower layers but under
        // feedback.
        ring.SortingOrder = Theme.FeedbackLayer - 1;
        var image = ring.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.08f);
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 24f;
        image.Outline = Color.Hex("#FFE27A");
        image.OutlineWidth = 5f;
        // The ring covers the focused widget, so it must let the pointer through or it would block
        // clicks on it.
        image.RaycastTarget = false;
        // Zero scale hides the ring at the start while its object stays active, which lets the
        // FocusRing component run and bring it up.
        ring.LocalScale = Vector3.Zero;
        ring.AddComponent<FocusRing>();
    }
}
