/*
 * Builds the lobby's side menu, exit popup and logout confirmation as object trees under the root
 * that BuildLobbyScreens passes in. The builders create and name widgets but attach no click
 * handlers; behaviour is left to the components added at the end, Manu_slide_handler on the menu
 * and ExitPopup on the exit popup. Several names come from constants on Manu_slide_handler, which
 * ties the tree to that class. Positions are offsets from an anchor with y growing upwards, so a
 * distance down from a top anchor is negative. Sorting orders stack the three: menu lowest, then
 * logout confirmation, then exit popup.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

public static partial class DashboardScene
{
    /// <summary>
    /// Panel, profile head, rows and footer take their widths from this. Fixed text offsets inside
    /// them do not, so a much smaller value makes labels collide.
    /// </summary>
    public const float SideMenuWidth = 560f;

    /// <summary>The side menu entries: button name, label, icon; the last one is drawn as a warning.</summary>
    private static readonly (string Name, string Label, string Icon)[] MenuEntries =
    {
        ("BtnMyBalance", "My Balance", LobbyPictures.MenuWallet),
        ("BtnRefAndEarn", "Refer & Earn", LobbyPictures.MenuGift),
        ("Notification_Btn", "Notifications", LobbyPictures.MenuBell),
        ("Share_Btn", "Share with Friends", LobbyPictures.MenuShare),
        ("Review_Btn", "Rate Us", LobbyPictures.MenuStar),
        ("BtnFeedback", "Feedback", LobbyPictures.MenuFeedback),
        ("MoreApps_Btn", "More Games", LobbyPictures.MenuApps),
        ("Btn_Pivecy_Policy", "Privacy Policy", LobbyPictures.MenuShield),
        ("Btn_LogOut", "Log Out", LobbyPictures.MenuLogout),
    };

    /// <summary>
    /// Lays the panel out from the top with fixed offsets: title bar, profile head, then one row
    /// per entry of MenuEntries. The footer hangs from the bottom edge instead, so extra entries
    /// grow towards it and nothing here stops an overlap.
    /// </summary>
    private static void BuildSideMenu(GameObject root)
    {
        var menu = root.CreateChild("Side_Menu");
        UiKit.Stretch(menu);
        // Ten below the popup layer, so the logout confirmation (+20) and the exit popup (+50)
        // appear over an open menu.
        menu.SortingOrder = Theme.PopupLayer - 10;
        var dim = UiKit.Overlay(menu, Manu_slide_handler.DimName);
        // The button makes the dimmed area outside the panel clickable.
        dim.AddComponent<Button>();

        // Anchored to the left edge with its centre at half its width: 560 / 2 = 280 puts the
        // panel's left side exactly on the screen edge.
        var panel = UiKit.Panel(menu, Manu_slide_handler.PanelName, new Vector2(SideMenuWidth / 2, 0), new Vector2(SideMenuWidth, Canvas.Height),
            Color.Hex("#24105A"), anchor: new Vector2(0f, 0.5f), shape: ImageShape.Rectangle, gradientBottom: Color.Hex("#140834"));
        LobbyKit.Deco(panel, "Edge", new Vector2(-2, 0), new Vector2(4, Canvas.Height), Theme.Gold.WithAlpha(0.7f),
            anchor: new Vector2(1f, 0.5f), shape: ImageShape.Rectangle);

        // Top bar: the game's name and the close control.
        var logo = LobbyKit.Art(panel, "Menu_Logo", ClientPictures.Logo, new Vector2(56, -48), new Vector2(60, 60), new Vector2(0f, 1f));
        _ = logo;
        var title = LobbyKit.Label(panel, "Txt_Menu_Title", SplaceScene.AppTitle, new Vector2(100, -48), new Vector2(300, 50), 32, Theme.Gold,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 1f), shadow: true);
        // With the pivot on the left, x = 100 is where the text starts. Around a centre pivot the
        // 300-wide label would begin at -50, outside the panel. The other left-aligned labels
        // below follow the same rule.
        title.GameObject.Pivot = new Vector2(0f, 0.5f);
        UiKit.IconButton(panel, Manu_slide_handler.CloseButtonName, ClientPictures.Cross, new Vector2(-48, -48), new Vector2(56, 56), new Vector2(1f, 1f));

        // Head: the player's picture, name and status; tapping it opens the profile.
        var head = UiKit.Panel(panel, "BtnMyProfile", new Vector2(0, -221), new Vector2(SideMenuWidth - 40, 250), Color.Hex("#5B34C9"),
            anchor: new Vector2(0.5f, 1f), radius: 28f, gradientBottom: Color.Hex("#3A1F8F"), outline: Color.Hex("#FFFFFF30"));
        head.AddComponent<Button>();
        // Three nested circles make the ring: 124 gold, 112 header colour and a 104 picture, which
        // leaves a gold band 6 wide and a dark gap of 4. Change the three sizes together.
        var ring = LobbyKit.Deco(head, "PicRing", new Vector2(86, 34), new Vector2(124, 124), Theme.Gold, anchor: new Vector2(0f, 0.5f),
            shape: ImageShape.Circle, gradientBottom: Theme.Accent);
        LobbyKit.Deco(ring, "PicRingInner", Vector2.Zero, new Vector2(112, 112), Theme.Header, shape: ImageShape.Circle);
        ProfilePicture(ring, "Slide_PP", 104);
        // Name and status start empty because no player data is read while building; they have to
        // be filled in by name later.
        var name = LobbyKit.Label(head, "Pro_txtnm", "", new Vector2(166, 70), new Vector2(320, 48), 32, Theme.TextPrimary,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f), shadow: true);
        name.GameObject.Pivot = new Vector2(0f, 0.5f);
        // Keeps a long name on one line, so it cannot run down into the status label below it.
        name.Wrap = false;
        var status = LobbyKit.Label(head, "Txt_Slide_Last_status", "", new Vector2(166, 32), new Vector2(320, 32), 21, Color.Hex("#D9CCFF"),
            TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        status.GameObject.Pivot = new Vector2(0f, 0.5f);
        var view = LobbyKit.Label(head, "Txt_ViewProfile", "View profile", new Vector2(166, -2), new Vector2(320, 30), 20, Theme.Gold,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        view.GameObject.Pivot = new Vector2(0f, 0.5f);

        // A radius of half the height (26 of 52) rounds the strip into a pill. At 80 less than the
        // menu width it sits 20 inside the head on both sides.
        var winnings = LobbyKit.Deco(head, "Winnings", new Vector2(0, 36), new Vector2(SideMenuWidth - 80, 52), LobbyKit.ChipFill,
            anchor: new Vector2(0.5f, 0f), radius: 26f);
        var cap = LobbyKit.Label(winnings, "Txt_Winnings_Caption", "Winnings", new Vector2(24, 0), new Vector2(200, 40), 22, Theme.TextSecondary,
            TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        cap.GameObject.Pivot = new Vector2(0f, 0.5f);
        var money = LobbyKit.Label(winnings, "Txt_R_Money", "₹0", new Vector2(-24, 0), new Vector2(220, 40), 26, Theme.Gold,
            TextAnchor.MiddleRight, bold: true, anchor: new Vector2(1f, 0.5f));
        // The right-hand pivot fixes the end of the amount 24 inside the strip, so a longer sum
        // grows leftwards, towards the caption.
        money.GameObject.Pivot = new Vector2(1f, 0.5f);

        // Entries.
        float y = -362;
        // Pitch of the list, not the height of a row: rows are rowH - 10 = 68 high, which leaves a
        // gap of 10. The list starts at -362, 16 below the head, whose lower edge is at -221 - 125
        // = -346. The first row is therefore centred on -401 and the second on -479.
        const float rowH = 78f;
        foreach (var (entryName, label, icon) in MenuEntries)
        {
            // The warning look goes by the entry's name, not its position: reordering MenuEntries
            // keeps it, renaming the entry loses it.
            bool warn = entryName == "Btn_LogOut";
            var row = UiKit.Panel(panel, entryName, new Vector2(0, y - rowH / 2), new Vector2(SideMenuWidth - 40, rowH - 10),
                warn ? Color.Hex("#5A1836") : Color.Hex("#2F1870"), anchor: new Vector2(0.5f, 1f), radius: 20f,
                outline: warn ? Theme.Danger.WithAlpha(0.6f) : Color.Hex("#FFFFFF18"));
            // The button sits on the row's own panel, so the full width reacts and not just the
            // icon or label.
            row.AddComponent<Button>();
            var iconBack = LobbyKit.Deco(row, "IconBack", new Vector2(42, 0), new Vector2(52, 52), warn ? Theme.Danger : Color.Hex("#4B2AA8"),
                anchor: new Vector2(0f, 0.5f), radius: 16f);
            LobbyKit.Art(iconBack, "Icon", icon, Vector2.Zero, new Vector2(38, 38));
            var t = LobbyKit.Label(row, "Text", label, new Vector2(90, 0), new Vector2(360, 48), 27, warn ? Color.Hex("#FFB3B8") : Theme.TextPrimary,
                TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
            t.GameObject.Pivot = new Vector2(0f, 0.5f);
            var chevron = LobbyKit.Art(row, "Chevron", LobbyPictures.Chevron, new Vector2(-30, 0), new Vector2(26, 26), new Vector2(1f, 0.5f));
            chevron.GetComponent<Image>()!.Color = Theme.TextMuted;
            y -= rowH;
        }

        // Footer: who is signed in.
        var footer = UiKit.Node(panel, "Footer", new Vector2(0, 56), new Vector2(SideMenuWidth - 40, 80), new Vector2(0.5f, 0f));
        var signed = LobbyKit.Label(footer, "Txt_SignedIn", "SIGNED IN AS", new Vector2(20, 18), new Vector2(300, 28), 18, Theme.TextMuted,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        signed.GameObject.Pivot = new Vector2(0f, 0.5f);
        var who = LobbyKit.Label(footer, "Txt_Slide_UNAME", "", new Vector2(20, -14), new Vector2(480, 34), 24, Theme.TextSecondary,
            TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        who.GameObject.Pivot = new Vector2(0f, 0.5f);
        // Keeps the account text on one line within the footer's fixed height.
        who.Wrap = false;

        // Attached last, when the dim, panel and entries it works with already exist under the
        // menu.
        menu.AddComponent<Manu_slide_handler>();
    }

    /// <summary>
    /// The title passed to Popup is empty because the heading is drawn as its own label under the
    /// picture. The content goes on the card that Popup hands back, while the controller goes on
    /// the popup object itself.
    /// </summary>
    private static void BuildExitPopup(GameObject root)
    {
        var popup = UiKit.Popup(root, "ExitPopup", "", new Vector2(580, 520), out var card, Theme.PopupLayer + 50);
        LobbyKit.Art(card, "Art", LobbyPictures.Exit, new Vector2(0, 150), new Vector2(130, 130));
        LobbyKit.Label(card, "Txt_Title", "Leave the game?", new Vector2(0, 40), new Vector2(500, 60), Theme.HeadingSize, Theme.Gold, bold: true, shadow: true);
        LobbyKit.Label(card, "Txt_Message", "Are you sure you want to exit " + SplaceScene.AppTitle + "?", new Vector2(0, -30),
            new Vector2(480, 70), Theme.BodySize - 2, Theme.TextSecondary);
        // The two buttons mirror each other around the centre: 230 wide at -128 and +128, they
        // leave a gap of 26 between them.
        UiKit.Button(card, "Btn_NO", "STAY", new Vector2(-128, -170), new Vector2(230, 88), Theme.Primary, fillBottom: Theme.PrimaryBottom);
        UiKit.Button(card, "Btn_YES", "EXIT", new Vector2(128, -170), new Vector2(230, 88), Theme.Danger, fillBottom: Theme.DangerBottom);
        popup.AddComponent<ExitPopup>();
    }

    /// <summary>
    /// Built like the exit popup but without a component of its own. The panel and both buttons are
    /// named by Manu_slide_handler's constants, so that class and this layout must stay in step.
    /// </summary>
    private static void BuildLogoutConfirm(GameObject root)
    {
        var panel = UiKit.Popup(root, Manu_slide_handler.LogoutPanelName, "", new Vector2(580, 500), out var card, Theme.PopupLayer + 20);
        LobbyKit.Art(card, "Art", LobbyPictures.MenuLogout, new Vector2(0, 150), new Vector2(110, 110));
        LobbyKit.Label(card, "Txt_Title", "Log out?", new Vector2(0, 50), new Vector2(500, 60), Theme.HeadingSize, Theme.Gold, bold: true, shadow: true);
        LobbyKit.Label(card, "Txt_LogOut_Msg", "You will need a new OTP to sign in on this device again.", new Vector2(0, -30),
            new Vector2(480, 80), Theme.BodySize - 2, Theme.TextSecondary);
        UiKit.Button(card, Manu_slide_handler.LogoutNoName, "CANCEL", new Vector2(-128, -160), new Vector2(230, 88), Theme.Secondary, fillBottom: Theme.SecondaryBottom);
        UiKit.Button(card, Manu_slide_handler.LogoutYesName, "LOG OUT", new Vector2(128, -160), new Vector2(230, 88), Theme.Danger, fillBottom: Theme.DangerBottom);
    }
}
