/*
 * Builds the four popups in which a player sets up a game: quick game with entry fee, computer,
 * pass and play, and online. Each builder opens a LobbyKit.Modal, fills the card it hands back
 * from the top down, and finally adds the screen's own component to the popup. SeatTiles,
 * ColourTiles and PlayButton are shared pieces placed by distances the caller chooses; nothing
 * measures the content, so moving one block means checking its neighbours. The shared pieces reuse
 * the same object names in several popups, so a lookup by name has to start from the right popup
 * and not from the scene root.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

public static partial class DashboardScene
{
    /// <summary>
    /// Indexed by seat and by colour, 0 to 3, so it needs at least four entries.
    /// </summary>
    private static readonly string[] TokenPictures = LobbyPictures.Tokens;

    /// <summary>
    /// Runs parallel to TokenPictures: entry i names the colour of token picture i, so reorder both
    /// or neither.
    /// </summary>
    private static readonly string[] ColourNames = { "Blue", "Red", "Green", "Yellow" };

    /// <summary>The two seat-count tiles "Toggle_2_player" and "Toggle_4_player" under a "PLAYERS" caption.</summary>
    private static void SeatTiles(GameObject card, float yFromTop)
    {
        LobbyKit.Section(card, "Txt_Players_Caption", "PLAYERS", yFromTop);
        // The group sits on the card itself, which is why ColourTiles must put its own group on a
        // separate node.
        var group = card.AddComponent<ToggleGroup>();
        // Two tiles share the card less 48 margin on both sides and a gap of 24. For a card 660
        // wide that gives (660 - 96 - 24) / 2 = 270, with centres at -147 and +147.
        float w = (card.Size.X - 96 - 24) / 2;
        for (int i = 0; i < 2; i++)
        {
            // The seat count also forms the object name, giving Toggle_2_player and
            // Toggle_4_player.
            int seats = i == 0 ? 2 : 4;
            var tile = LobbyKit.ChoiceTile(card, $"Toggle_{seats}_player", new Vector2((i == 0 ? -1 : 1) * (w / 2 + 12), -yFromTop - 96),
                new Vector2(w, 118), group, new Vector2(0.5f, 1f));
            var o = tile.GameObject;
            for (int k = 0; k < seats; k++)
            {
                float step = seats == 2 ? 52 : 46;
                // Centres the row of tokens on the tile. Two seats give x = -26 and 26; four seats
                // use the tighter step and give -69, -23, 23 and 69, so the 44-wide tokens still
                // don't touch.
                float x = -((seats - 1) * step) / 2 + k * step;
                LobbyKit.Art(o, "Token" + k, TokenPictures[k], new Vector2(x, 20), new Vector2(44, 44));
            }
            LobbyKit.Label(o, "Text", seats + " Players", new Vector2(0, -32), new Vector2(w - 24, 36), 26, Theme.TextPrimary, bold: true);
        }
        // Must follow the loop, since the group has no toggle to index before the tiles join it.
        // The first tile is preselected without raising a change event, as this is only the
        // starting state.
        group.Toggles[0].SetIsOnWithoutNotify(true);
    }

    /// <summary>The four colour tiles "Toggle_Color1" … "Toggle_Color4" under a "YOUR COLOUR" caption.</summary>
    private static void ColourTiles(GameObject card, float yFromTop)
    {
        LobbyKit.Section(card, "Txt_Colour_Caption", "YOUR COLOUR", yFromTop);
        // A node of its own carries this group, so choosing a colour cannot clear the seat choice
        // held by the group on the card.
        var group = UiKit.Node(card, "Colours", new Vector2(0, -yFromTop - 90), new Vector2(card.Size.X - 96, 110), new Vector2(0.5f, 1f))
            .AddComponent<ToggleGroup>();
        // Four tiles with three gaps of 18: on a card 660 wide, (564 - 54) / 4 = 127.5.
        float w = (card.Size.X - 96 - 3 * 18) / 4;
        for (int i = 0; i < 4; i++)
        {
            // Centre of tile i, counted from the left edge of the node. With w = 127.5 the first
            // is at -282 + 63.75 = -218.25 and the last at +218.25, so the row is symmetric.
            float x = -(card.Size.X - 96) / 2 + w / 2 + i * (w + 18);
            var tile = LobbyKit.ChoiceTile(group.GameObject, "Toggle_Color" + (i + 1), new Vector2(x, 0), new Vector2(w, 110), group);
            LobbyKit.Art(tile.GameObject, "Token", TokenPictures[i], new Vector2(0, 12), new Vector2(62, 62));
            LobbyKit.Label(tile.GameObject, "Text", ColourNames[i], new Vector2(0, -36), new Vector2(w - 12, 28), 20, Theme.TextSecondary, bold: true);
        }
        // Preselects the first colour silently, so a choice exists before the player touches a
        // tile.
        group.Toggles[0].SetIsOnWithoutNotify(true);
    }

    /// <summary>
    /// Anchored to the card's bottom edge, unlike the blocks above it, so it stays put when the
    /// card's height changes. yFromBottom is measured to the button's centre: 96 with a height of
    /// 100 leaves 46 below it.
    /// </summary>
    private static GameObject PlayButton(GameObject card, string name, string label, float yFromBottom)
    {
        var b = UiKit.Button(card, name, label, new Vector2(0, yFromBottom), new Vector2(card.Size.X - 96, 100), Theme.Primary,
            fontSize: 38f, anchor: new Vector2(0.5f, 0f), fillBottom: Theme.PrimaryBottom);
        b.GetComponent<Image>()!.Outline = Color.Hex("#FFFFFF55");
        return b;
    }

    /// <summary>
    /// The blocks are spaced by hand on a card 1090 high: seats from 124, colours from 314, fee
    /// from 500, and the prize band from 680 to 840. The play button, 96 up from the bottom, begins
    /// at about 944. Fee and prize both start at "0" and are not computed here.
    /// </summary>
    private static void BuildEntryFeeScreen(GameObject root)
    {
        var popup = LobbyKit.Modal(root, "Player_Selection", "QUICK LUDO", new Vector2(660, 1090), "Btn_Back", out var card);
        SeatTiles(card, 124);
        ColourTiles(card, 314);

        // The fee stepper: − [ ₹ fee ] +
        LobbyKit.Section(card, "Txt_Fee_Caption", "ENTRY FEE", 500);
        var fee = UiKit.Node(card, "Fee", new Vector2(0, -592), new Vector2(card.Size.X - 96, 110), new Vector2(0.5f, 1f));
        // The minus and plus buttons are centred 44 inside the two ends of the row: -238 and +238
        // on a card 660 wide, clear of the fee box, which reaches from -150 to 150.
        LobbyKit.Stepper(fee, "Btn_Minus", plus: false, new Vector2(-(card.Size.X - 96) / 2 + 44, 0));
        LobbyKit.Stepper(fee, "Btn_Plus", plus: true, new Vector2((card.Size.X - 96) / 2 - 44, 0));
        var box = LobbyKit.Deco(fee, "FeeBox", Vector2.Zero, new Vector2(300, 100), Color.Hex("#0C0526"), radius: 24f, outline: Color.Hex("#FFFFFF30"));
        LobbyKit.RupeeCoin(box, "Fee_Coin", new Vector2(44, 0), 52, new Vector2(0f, 0.5f));
        // Shifted 34 to the right to make room for the coin: the coin ends near -80 and the label
        // begins at -66.
        var price = LobbyKit.Label(box, "txt_game_price", "0", new Vector2(34, 0), new Vector2(200, 80), 52, Theme.TextPrimary, bold: true);
        price.Wrap = false;

        // The prize: prominent, on a gold band.
        var prize = LobbyKit.Deco(card, "Prize", new Vector2(0, -760), new Vector2(card.Size.X - 96, 160), Theme.Gold, anchor: new Vector2(0.5f, 1f),
            radius: 28f, gradientBottom: Theme.Accent, outline: Color.Hex("#FFF1B8"));
        prize.GetComponent<Image>()!.OutlineWidth = 3f;
        LobbyKit.Art(prize, "Trophy", LobbyPictures.Tournament, new Vector2(76, 0), new Vector2(116, 116), new Vector2(0f, 0.5f));
        var cap = LobbyKit.Label(prize, "Txt_Win_Caption", "YOU WIN", new Vector2(150, 36), new Vector2(250, 36), 26, Color.Hex("#5A2C00"),
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        cap.GameObject.Pivot = new Vector2(0f, 0.5f);
        // The rupee sign is a separate label from 150 to 194, just before the amount at 196, so
        // the amount's text holds the number alone.
        var rs = LobbyKit.Label(prize, "Txt_Win_Rs", "₹", new Vector2(150, -18), new Vector2(44, 72), 56, Theme.TextDark, TextAnchor.MiddleLeft,
            bold: true, anchor: new Vector2(0f, 0.5f), fit: false);
        rs.GameObject.Pivot = new Vector2(0f, 0.5f);
        var win = LobbyKit.Label(prize, "txt_win_price", "0", new Vector2(196, -18), new Vector2(330, 80), 68, Theme.TextDark,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
        win.GameObject.Pivot = new Vector2(0f, 0.5f);
        // A long prize stays on one line and cannot wrap out of the band.
        win.Wrap = false;

        PlayButton(card, "Btn_Play", "PLAY NOW", 96);
        popup.AddComponent<Player_Selection>();
    }

    /// <summary>
    /// Same seat and colour blocks at the same distances as the quick game, but a note about free
    /// play takes the place of the fee and prize.
    /// </summary>
    private static void BuildComputerScreen(GameObject root)
    {
        var popup = LobbyKit.Modal(root, "Player_Selection_Comp", "VS COMPUTER", new Vector2(660, 850), "Btn_Comp_Back", out var card);
        SeatTiles(card, 124);
        ColourTiles(card, 314);
        var note = LobbyKit.Deco(card, "Free", new Vector2(0, -530), new Vector2(card.Size.X - 96, 70), LobbyKit.ChipFill,
            anchor: new Vector2(0.5f, 1f), radius: 35f);
        LobbyKit.Label(note, "Txt_Free", "Free practice game · no entry fee", Vector2.Zero, new Vector2(card.Size.X - 140, 50), 24, Theme.Gold, bold: true);
        PlayButton(card, "Btn_Comp_Play", "PLAY FREE", 90);
        popup.AddComponent<Player_Selection_Comp>();
    }

    /// <summary>
    /// Has no colour tiles; the name rows show which token belongs to which player. Four rows are
    /// built whatever seat count is selected, so reacting to a two-player choice is left to the
    /// component.
    /// </summary>
    private static void BuildPassPlayScreen(GameObject root)
    {
        var popup = LobbyKit.Modal(root, "Player_selection_multy", "PASS & PLAY", new Vector2(660, 960), "Btn_Multi_Back", out var card);
        SeatTiles(card, 124);
        LobbyKit.Section(card, "Txt_Names_Caption", "PLAYER NAMES", 314);
        for (int i = 0; i < 4; i++)
        {
            // Row centres step down by 98 while rows are 86 high, a gap of 12: -384, -482, -580
            // and -678. Object names count from 1, but the token index counts from 0.
            var row = LobbyKit.Deco(card, "NameBox" + (i + 1), new Vector2(0, -384 - i * 98), new Vector2(card.Size.X - 96, 86),
                LobbyKit.TileOff, anchor: new Vector2(0.5f, 1f), radius: 22f, outline: Color.Hex("#FFFFFF22"));
            LobbyKit.Art(row, "Token", TokenPictures[i], new Vector2(44, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));
            // Narrower than its row by 110 and moved 46 to the right, so the field starts beside
            // the token and not on it.
            var input = UiKit.Input(row, "TXTNameBox" + (i + 1), "Player " + (i + 1), new Vector2(46, 0), new Vector2(card.Size.X - 96 - 110, 66),
                InputContentType.Standard, 14);
            _ = input;
        }
        PlayButton(card, "Btn_Multi_Play", "START GAME", 80);
        popup.AddComponent<Player_selection_multy>();
    }

    /// <summary>
    /// Puts a full-card picture behind three large option buttons. The options are data in a local
    /// array, and their order there is their order on screen.
    /// </summary>
    private static void BuildPlatformScreen(GameObject root)
    {
        var popup = LobbyKit.Modal(root, "PlatformHandler", "PLAY ONLINE", new Vector2(660, 780), "Btn_Platform_exit", out var card);
        var bg = UiKit.Picture(card, "Platform_BG", PlatformHandler.SilverBackground, new Vector2(0, -40), new Vector2(card.Size.X - 28, card.Size.Y - 110));
        var bgImage = bg.GetComponent<Image>()!;
        // The backdrop must not take pointer input, because it covers nearly the whole card.
        bgImage.RaycastTarget = false;
        // Lets the picture stretch to the card's proportions instead of keeping its own.
        bgImage.PreserveAspect = false;
        // Moved to first child so that it lies under whatever Modal has already put on the card.
        bg.SetSiblingIndex(0);

        (string Name, string Title, string Sub, string Art, Color Top, Color Bottom)[] options =
        {
            ("Btn_Globel_Play", "PLAY GLOBAL", "Match with players across India", LobbyPictures.Online, Color.Hex("#22B3D6"), Color.Hex("#1A6FB5")),
            ("Btn_Platform_FD", "PLAY WITH FRIENDS", "Invite your friends to a table", LobbyPictures.Friends, Color.Hex("#2BC48A"), Color.Hex("#128C7E")),
            ("Btn_Privet_PLAY", "PRIVATE TABLE", "Create or join with a room code", LobbyPictures.Private, Color.Hex("#FF8A3D"), Color.Hex("#E5375B")),
        };
        for (int i = 0; i < options.Length; i++)
        {
            var o = options[i];
            // Rows are 200 apart and 176 high, leaving 24 between them: centres at -200, -400 and
            // -600. A fourth would not fit on this card of 780.
            var b = UiKit.Panel(card, o.Name, new Vector2(0, -200 - i * 200), new Vector2(card.Size.X - 96, 176), o.Top, new Vector2(0.5f, 1f),
                radius: 28f, gradientBottom: o.Bottom, outline: Color.Hex("#FFFFFF40"));
            b.AddComponent<Button>();
            LobbyKit.Art(b, "Art", o.Art, new Vector2(82, 0), new Vector2(124, 124), new Vector2(0f, 0.5f));
            var t = LobbyKit.Label(b, "Txt_Title", o.Title, new Vector2(164, 24), new Vector2(360, 48), 32, Theme.TextPrimary,
                TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f), shadow: true);
            t.GameObject.Pivot = new Vector2(0f, 0.5f);
            var s = LobbyKit.Label(b, "Txt_Sub", o.Sub, new Vector2(164, -22), new Vector2(360, 34), 21, Color.Hex("#FFFFFFE0"),
                TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
            s.GameObject.Pivot = new Vector2(0f, 0.5f);
        }
        popup.AddComponent<PlatformHandler>();
    }
}
