/*
 * Builds, once per table, the leave, result, finisher, round-start and profile screens as children
 * of the scene root. Build runs the private builders in turn; it expects the root to hold "HUD"
 * and "UIManager" already, as MultiPlayScene.BuildTable leaves it, and skips the wiring for
 * whichever is missing. The builders only lay out nodes, attach the components that run them and
 * hand over references. Several screens start at zero scale, so they exist from the start but stay
 * unseen until something scales them up. Stacking is set by offsets from Theme.PopupLayer, which
 * have to be read together before one is changed.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The table's screens for leaving and for the end of a game: the home control "Btn_Home" in the head-up bar,
/// the exit popup with its warning, the finisher popup "WinCongo", the result panel "Winner_Hendler" with four
/// result boxes, the rematch countdown "TXTRematchTime", the stand-alone "Rematch_Timer", the round-start screen
/// "RTS_SCR" and the in-game profile "PlayingProfile".
/// </summary>
public static class GameEndScreens
{
    public const string HomePicture = "Playing/Home";
    public const string LostPicture = "Playing/Lost";
    /// <summary>
    /// Sits between the finisher popup at PopupLayer + 4 and the two rematch strips at PanelLayer +
    /// 10. The profile (+ 30) and the exit popup (+ 50) go higher still, so leaving can be offered
    /// over the result.
    /// </summary>
    public const int PanelLayer = Theme.PopupLayer + 5;
    /// <summary>
    /// The height of 104 is tied to the row step of 114 in BuildResultPanel, which leaves 10 units
    /// between boxes; a taller box needs a larger step.
    /// </summary>
    public static readonly Vector2 BoxSize = new(560, 104);

    /// <summary>
    /// Lists just the two picture paths this class defines; the trophy, rupee, photo and spinner
    /// used below belong to TablePictures and ClientPictures.
    /// </summary>
    public static IEnumerable<string> Pictures() => [HomePicture, LostPicture];

    /// <summary>
    /// Call it after the head-up bar and the UIManager exist, because both are looked up by name
    /// and a failed lookup is passed over without an error.
    /// </summary>
    public static void Build(GameObject root)
    {
        var hud = root.Find("HUD");
        if (hud != null)
        {
            // Anchored to the bar's right edge. At -140 and 64 wide it spans -172 to -108, which
            // leaves 18 units to the sound button that BuildHud puts at -56 with a width of 68.
            var home = UiKit.IconButton(hud, "Btn_Home", HomePicture, new Vector2(-140, 0), new Vector2(64, 64), new Vector2(1f, 0.5f));
            // UIManager.Inst is read at the click, not while building, so the handler follows the
            // current instance and does nothing when there is none.
            home.GetComponent<Button>()!.OnClick.AddListener(() => UIManager.Inst?.Back_To_Home());
        }
        var warning = BuildExitPopup(root);
        // The warning label starts empty and UIManager holds the reference for filling it. Without
        // a UIManager the popup is still built, but its label is registered nowhere.
        if (root.Find("UIManager")?.GetComponent<UIManager>() is { } ui) ui.Txt_GameExit_worning = warning;
        BuildRoundStart(root);
        BuildResultPanel(root);
        BuildFinisher(root);
        BuildRematchTimer(root);
        BuildProfile(root);
        root.CreateChild("RejoinWatch").AddComponent<RejoinWatch>();
    }

    /// <summary>The exit popup with "Btn_NO" and "Btn_YES"; returns its warning label.</summary>
    public static Text BuildExitPopup(GameObject root, string title = "Leave the table?", string yes = "LEAVE")
    {
        // Uses the highest offset among the table's screens, so the question stays on top of the
        // results, the profile and the countdown strips. Title and confirm text are parameters, so
        // another caller can reuse the popup with its own wording.
        var popup = UiKit.Popup(root, "ExitPopup", "", new Vector2(600, 540), out var card, Theme.PopupLayer + 50);
        UiKit.Picture(card, "Art", HomePicture, new Vector2(0, 170), new Vector2(110, 110)).GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(card, "Txt_Title", title, new Vector2(0, 70), new Vector2(520, 60), Theme.HeadingSize, Theme.Gold, bold: true);
        var warning = UiKit.Label(card, "Txt_GameExit_worning", "", new Vector2(0, -20), new Vector2(520, 100), Theme.BodySize - 2, Theme.TextSecondary)
            .GetComponent<Text>()!;
        // No click handler is added here for either button. The pair is centred: 240 wide at -135
        // and 135 leaves a gap of 30 in a card 600 wide.
        UiKit.Button(card, "Btn_NO", "STAY", new Vector2(-135, -180), new Vector2(240, 88), Theme.Primary, fillBottom: Theme.PrimaryBottom);
        UiKit.Button(card, "Btn_YES", yes, new Vector2(135, -180), new Vector2(240, 88), Theme.Danger, fillBottom: Theme.DangerBottom);
        popup.AddComponent<ExitPopup>();
        return warning;
    }

    private static void BuildRoundStart(GameObject root)
    {
        var screen = root.CreateChild("RTS_SCR");
        UiKit.Stretch(screen);
        // Above the collection screen at PopupLayer, but below the finisher and the result panel,
        // so an end-of-game screen covers a waiting message.
        screen.SortingOrder = Theme.PopupLayer + 2;
        // The board stays dimmed but the head-up bar's controls (home, sound) stay usable while waiting.
        UiKit.Overlay(screen).GetComponent<Image>()!.RaycastTarget = false;
        // Children[0] is the overlay just added to the new screen, so the card becomes its child.
        // Adding another child to the screen before the overlay would shift the index and put the
        // card in the wrong parent.
        var card = UiKit.Panel(screen.Children[0], "Card", Vector2.Zero, new Vector2(560, 150), Theme.Card, radius: 36f, gradientBottom: Theme.CardBottom,
            outline: Theme.CardOutline);
        card.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(card, "Txt_MSG", "", Vector2.Zero, new Vector2(520, 120), Theme.HeadingSize - 4, Theme.TextPrimary, bold: true);
        screen.LocalScale = Vector3.Zero;
        screen.AddComponent<RTS_SCR>();
    }

    private static void BuildResultPanel(GameObject root)
    {
        // Hidden twice over: parked at Winner_Hendler.OffScreenY and, below, scaled to zero.
        // Showing it therefore takes both a move and a scale change.
        var panel = UiKit.Node(root, "Winner_Hendler", new Vector2(0, Winner_Hendler.OffScreenY), new Vector2(640, 900));
        panel.SortingOrder = PanelLayer;
        UiKit.Node(root, "Profile", new Vector2(0, -10), Vector2.One);
        var card = UiKit.Panel(panel, "Card", Vector2.Zero, panel.Size, Theme.Card, radius: 36f, gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        card.GetComponent<Image>()!.OutlineWidth = 4f;
        card.GetComponent<Image>()!.RaycastTarget = false;
        // Added before the contents so that each part made below can be stored in its fields
        // straight away.
        var h = panel.AddComponent<Winner_Hendler>();
        panel.LocalScale = Vector3.Zero;

        var anim = UiKit.Node(panel, "WinAnim", new Vector2(0, 250), new Vector2(640, 400));
        h.Anim = anim.AddComponent<Celebration>();
        anim.LocalScale = Vector3.Zero;

        var congrats = UiKit.Node(panel, "Congrats_IMG", new Vector2(0, 300), new Vector2(600, 260));
        UiKit.Picture(congrats, "Trophy", TablePictures.Trophy, new Vector2(0, 40), new Vector2(170, 170)).GetComponent<Image>()!.RaycastTarget = false;
        var won = UiKit.Label(congrats, "Txt_Congrats", "YOU WON!", new Vector2(0, -90), new Vector2(560, 70), Theme.TitleSize, Theme.Gold, bold: true)
            .GetComponent<Text>()!;
        won.Shadow = Theme.TextShadow;
        h.Congrats_IMG = congrats;

        var lost = UiKit.Node(panel, "Lost_IMG", new Vector2(0, 300), new Vector2(600, 260));
        UiKit.Picture(lost, "Lost", LostPicture, new Vector2(0, 40), new Vector2(170, 170)).GetComponent<Image>()!.RaycastTarget = false;
        var better = UiKit.Label(lost, "Txt_Lost", "Better luck next time", new Vector2(0, -90), new Vector2(560, 70), Theme.HeadingSize, Theme.TextSecondary,
            bold: true).GetComponent<Text>()!;
        better.Shadow = Theme.TextShadow;
        h.Lost_IMG = lost;
        // The won and lost headings share the same place and size, so both start inactive and just
        // one should be activated for a result; both together would overlap.
        lost.SetActive(false);
        congrats.SetActive(false);

        var id = UiKit.Label(panel, "Txt_GameID", "", new Vector2(0, 135), new Vector2(560, 34), Theme.SmallSize, Theme.TextMuted);
        h.Txt_GameID = id.GetComponent<Text>();

        // Rows step down by 114 from y = 60: 60, -54, -168 and -282. The last box ends at -334 and
        // the HOME button begins at -335, so a fifth row or a larger step would run into the
        // button.
        for (int i = 0; i < 4; i++) h.Winner_Box_List.Add(BuildBox(panel, i, new Vector2(0, 60 - i * 114)));

        UiKit.Button(panel, "Btn_WIN_HOME", "HOME", new Vector2(0, -380), new Vector2(300, 90), Theme.Secondary, fillBottom: Theme.SecondaryBottom);

        // A child of the root, not of the result panel, so the panel's off-screen position and
        // zero scale don't affect it. With the panel centred, the strip's lower edge at 495 clears
        // the card's top at 450.
        var rematch = UiKit.Panel(root, "TXTRematchTime", new Vector2(0, 540), new Vector2(560, 90), Theme.Accent, radius: 45f,
            gradientBottom: Theme.AccentBottom, outline: Color.White);
        rematch.SortingOrder = PanelLayer + 10;
        rematch.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(rematch, "Txt_Rematch", "", Vector2.Zero, new Vector2(520, 70), Theme.BodySize + 2, Theme.TextDark, bold: true);
        rematch.LocalScale = Vector3.Zero;
        // Handed over as a reference because the strip lies outside the panel's own children.
        h.TXTRematchTime = rematch;
    }

    /// <summary>One result box: picture, name, winnings with the chip picture, and the tag shown when the player has left.</summary>
    public static GameObject BuildBox(GameObject parent, int index, Vector2 pos)
    {
        // The name counts from 1 while the index counts from 0: index 0 gives "Win_User_Box_1" and
        // index 3 gives "Win_User_Box_4".
        var box = UiKit.Panel(parent, "Win_User_Box_" + (index + 1), pos, BoxSize, Theme.CardInner, radius: 30f, outline: new Color(1, 1, 1, 0.16f));
        box.GetComponent<Image>()!.RaycastTarget = false;
        var ring = UiKit.Panel(box, "Ring", new Vector2(-220, 0), new Vector2(84, 84), Theme.Gold, shape: ImageShape.Circle, gradientBottom: Theme.AccentBottom);
        ring.GetComponent<Image>()!.RaycastTarget = false;
        var pic = UiKit.Picture(ring, "PP", ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(72, 72));
        pic.GetComponent<Image>()!.Shape = ImageShape.Circle;
        pic.GetComponent<Image>()!.RaycastTarget = false;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(40, 40));
        // The spinner is a child of the photo and starts switched off, so the default photo shows
        // uncovered until loading begins.
        spinner.GetComponent<Image>()!.Enabled = false;
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        pic.AddComponent<IMGLoader>();
        // Spans -165 to 85, between the ring's edge at -178 and the chip picture's at 108.
        // Wrapping is off and best fit on, so a long name shrinks instead of running into the
        // winnings.
        var name = UiKit.Label(box, "txt_WinName", "", new Vector2(-40, 0), new Vector2(250, 44), Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft, bold: true)
            .GetComponent<Text>()!;
        name.Wrap = false;
        name.BestFit = true;
        var chip = UiKit.Picture(box, "Img_Win_Chip_Logo", TablePictures.Rupee, new Vector2(125, 0), new Vector2(34, 34));
        chip.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(box, "Txt_Win_Chips", "", new Vector2(205, 0), new Vector2(120, 44), Theme.BodySize, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        var left = UiKit.Panel(box, "User_Left_Teg", new Vector2(60, 30), new Vector2(96, 30), Theme.Danger, radius: 15f);
        left.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(left, "Txt_Left", "LEFT", Vector2.Zero, new Vector2(90, 26), Theme.SmallSize - 4, Theme.TextPrimary, bold: true);
        left.LocalScale = Vector3.Zero;
        // Just the tag is stored in a field here; the name, photo and winnings are identified by
        // their node names, so rename those with care.
        box.AddComponent<Win_User_Box>().User_Left_Teg = left;
        return box;
    }

    private static void BuildFinisher(GameObject root)
    {
        // Takes its name from the constant in Winner_Hendler, so builder and controller can't
        // drift apart over the spelling.
        var popup = UiKit.Popup(root, Winner_Hendler.WinCongoName, "", new Vector2(560, 500), out var card, Theme.PopupLayer + 4);
        UiKit.Picture(card, "Trophy", TablePictures.Trophy, new Vector2(0, 120), new Vector2(160, 160)).GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(card, "Txt_Title", "Congratulations!", new Vector2(0, -10), new Vector2(500, 60), Theme.HeadingSize, Theme.Gold, bold: true);
        UiKit.Label(card, "Txt_Message", "All your tokens are home. The others play on for the places.", new Vector2(0, -80),
            new Vector2(480, 80), Theme.BodySize - 4, Theme.TextSecondary);
        var ok = UiKit.Button(card, "Btn_WinCongo_OK", "OK", new Vector2(0, -180), new Vector2(220, 80), Theme.Primary, fillBottom: Theme.PrimaryBottom);
        // The lambda captures this popup, so OK closes it directly, without a lookup and without
        // touching the game that goes on behind it.
        ok.GetComponent<Button>()!.OnClick.AddListener(() => PopupAnim.Close(popup, 0.2f));
    }

    private static void BuildRematchTimer(GameObject root)
    {
        // Shares the sorting order of "TXTRematchTime", but has its own component and needs no
        // result panel to be showing.
        var popup = UiKit.Panel(root, "Rematch_Timer", new Vector2(0, 460), new Vector2(560, 90), Theme.Card, radius: 45f, outline: Theme.CardOutline);
        popup.SortingOrder = PanelLayer + 10;
        popup.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(popup, "Txt_MSG", "", Vector2.Zero, new Vector2(520, 70), Theme.BodySize, Theme.TextPrimary, bold: true);
        popup.LocalScale = Vector3.Zero;
        popup.AddComponent<Rematch_Timer>();
    }

    private static void BuildProfile(GameObject root)
    {
        var popup = UiKit.Popup(root, "PlayingProfile", "Player", new Vector2(600, 760), out var card, Theme.PopupLayer + 30);
        var prof = popup.AddComponent<PlayingProfile>();
        UiKit.CloseButton(card, "Btn_Pro_close");
        // The starting height comes from PlayingProfile, which owns the constant, so a layout
        // change belongs there and not here.
        var picBox = UiKit.Node(card, "Pro_Pic_Box", new Vector2(0, PlayingProfile.OtherPictureY), new Vector2(560, 300));
        var ring = UiKit.Panel(picBox, "Ring", new Vector2(0, 150), new Vector2(150, 150), Theme.Gold, shape: ImageShape.Circle, gradientBottom: Theme.AccentBottom);
        ring.GetComponent<Image>()!.RaycastTarget = false;
        var pic = UiKit.Picture(ring, "PP", ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(134, 134));
        pic.GetComponent<Image>()!.Shape = ImageShape.Circle;
        pic.GetComponent<Image>()!.RaycastTarget = false;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(54, 54));
        spinner.GetComponent<Image>()!.Enabled = false;
        prof.PP = pic.AddComponent<IMGLoader>();
        prof.txt_nm = UiKit.Label(picBox, "txt_nm", "", new Vector2(0, 45), new Vector2(520, 50), Theme.HeadingSize, Theme.TextPrimary, bold: true).GetComponent<Text>();
        prof.txt_country_nm = UiKit.Label(picBox, "txt_country_nm", "", new Vector2(0, 2), new Vector2(520, 36), Theme.BodySize - 4, Theme.TextSecondary)
            .GetComponent<Text>();

        var stats = UiKit.Node(card, "Stats", new Vector2(0, -170), new Vector2(560, 180));
        // Four tiles in two columns and two rows. Tiles are 260 by 84, so centres 280 apart leave
        // 20 units across and centres 95 apart leave 11 between rows.
        prof.txt_chips = Stat(stats, "txt_chips", "Chips", new Vector2(-140, 45));
        prof.txt_Coins = Stat(stats, "txt_Coins", "Coins", new Vector2(140, 45));
        prof.txt_tot_GL_win = Stat(stats, "txt_tot_GL_win", "Gold wins", new Vector2(-140, -50));
        prof.txt_tot_SL_win = Stat(stats, "txt_tot_SL_win", "Silver wins", new Vector2(140, -50));

        UiKit.Button(card, "Btn_AddBaddy", "ADD FRIEND", new Vector2(-135, -320), new Vector2(250, 80), Theme.Primary, fillBottom: Theme.PrimaryBottom,
            fontSize: Theme.ButtonSize - 6);
        UiKit.Button(card, "Btn_report", "REPORT", new Vector2(135, -320), new Vector2(250, 80), Theme.Danger, fillBottom: Theme.DangerBottom,
            fontSize: Theme.ButtonSize - 6);
    }

    /// <summary>
    /// Builds one caption-over-value tile and returns the value's label, still empty. For
    /// "txt_chips" the tile is named "txt_chips_Tile" and the label inside it "txt_chips", so the
    /// plain name refers to the text, not the tile.
    /// </summary>
    private static Text Stat(GameObject parent, string name, string caption, Vector2 pos)
    {
        var tile = UiKit.Panel(parent, name + "_Tile", pos, new Vector2(260, 84), Theme.CardInner, radius: 20f);
        tile.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(tile, "Caption", caption, new Vector2(0, 20), new Vector2(240, 30), Theme.SmallSize - 2, Theme.TextMuted);
        return UiKit.Label(tile, name, "", new Vector2(0, -14), new Vector2(240, 40), Theme.BodySize, Theme.Gold, bold: true).GetComponent<Text>()!;
    }
}
