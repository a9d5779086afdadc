/*
 * Assembles the whole online table under one root and returns that root. BuildTable makes the
 * head-up bar with its UIManager first, then the board, whose four part sets are passed to the
 * four seats, then the game controllers and the hidden banner and collection screen. UIManager is
 * kept to the end because the dice pictures are loaded into its lists last. The end-of-game
 * screens are not made here, but GameEndScreens.Build relies on the "HUD" and "UIManager" names
 * given below.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The online table scene "Ludo_MultiPlay": the head-up bar (game label, prize, sound switch, tournament
/// clock), the board, the four seats P1 (bottom left, the local player) to P4 clockwise, the time-out banner,
/// the collection screen, the finished-token shelf and the table's controllers.
/// </summary>
public static class MultiPlayScene
{
    /// <summary>
    /// Distance of the seat centres above and below the board's middle. A seat is 160 high, so the
    /// lower ones end at -525, clear of the token shelf that starts at -565.
    /// </summary>
    public const float SeatY = 445f;

    /// <summary>Token colours before the player's colour is known (the seat colours when it is not one of the four).</summary>
    public static readonly string[] SceneColours = { Palette.YellowName, Palette.BlueName, Palette.RedName, Palette.GreenName };

    /// <summary>
    /// The scene name is all this adds; a change to BuildTable reaches every scene that shares it.
    /// </summary>
    public static GameObject Build(Game game) => BuildTable(game, SceneNames.MultiPlay);

    /// <summary>The table under a root named <paramref name="sceneName"/> (the pass-and-play scene shares it).</summary>
    public static GameObject BuildTable(Game game, string sceneName)
    {
        var root = UiKit.Root(game, sceneName);
        UiKit.Background(root);
        var glow = UiKit.Panel(root, "Glow", new Vector2(0, 0), new Vector2(900, 900), new Color(1, 1, 1, 0.05f), shape: ImageShape.Circle);
        // Decorative pictures give up raycasts throughout these builders, so that they don't catch
        // clicks meant for the controls.
        glow.GetComponent<Image>()!.RaycastTarget = false;

        var ui = BuildHud(root);
        var parts = BoardBuilder.Build(root, new Vector2(0, 0), SceneColours);

        // The index ties each seat to one set of board parts, so seat order and part order must
        // change together. Seats on the left point their dice right and those on the right point
        // left: P1's dice lands at x = -180 + 118 = -62 and P4's at 62. Bottom seats open the
        // missed-turn panel upwards and top seats downwards, both towards the board.
        SeatBuilder.Build(root, "P1", new Vector2(-180, -SeatY), dicePointsRight: true, panelAbove: true, parts[0]);
        SeatBuilder.Build(root, "P2", new Vector2(-180, SeatY), dicePointsRight: true, panelAbove: false, parts[1]);
        SeatBuilder.Build(root, "P3", new Vector2(180, SeatY), dicePointsRight: false, panelAbove: false, parts[2]);
        SeatBuilder.Build(root, "P4", new Vector2(180, -SeatY), dicePointsRight: false, panelAbove: true, parts[3]);

        var gmObj = root.CreateChild("Gamemanager");
        var gm = gmObj.AddComponent<Gamemanager>();
        gm.Star_position_List.AddRange(BoardGeometry.StarSteps);
        gm.FootPrint = TableTemplates.FootPrint;
        // A Player that belongs to no seat, kept far off to the left at zero scale. None of the
        // picture, dice or label references that SeatBuilder fills in are set here, so check
        // IsPlaceholder before using them.
        var placeholder = UiKit.Node(gmObj, "Player_Placeholder", new Vector2(-4000, 0), Vector2.One);
        placeholder.LocalScale = Vector3.Zero;
        var ph = placeholder.AddComponent<Player>();
        ph.IsPlaceholder = true;
        gm.Placeholder = ph;
        root.CreateChild("EventSetup").AddComponent<EventSetup>();

        BuildShelf(root);
        BuildTimeOutBanner(root);
        BuildCollection(root);

        // Faces go in ascending order, so with a list that starts empty face v sits at index v -
        // 1: a six is at index 5. The roll frames below follow the same rule.
        for (int v = 1; v <= 6; v++) ui.dice_image.Add(game.Sprites.Load(TablePictures.DiceFace(v))!);
        for (int i = 1; i <= TablePictures.RollFrames; i++) ui.dice_anim.Add(game.Sprites.Load(TablePictures.DiceRollFrame(i))!);
        return root;
    }

    private static UIManager BuildHud(GameObject root)
    {
        // Anchored to the top centre: 96 high with its centre 48 below the edge, so it fills
        // exactly the top strip. A new height needs a new offset of half that value.
        var hud = UiKit.Panel(root, "HUD", new Vector2(0, -48), new Vector2(Canvas.Width, 96), Theme.Header, anchor: new Vector2(0.5f, 1f),
            shape: ImageShape.Rectangle, gradientBottom: Theme.BackgroundTop);
        hud.GetComponent<Image>()!.RaycastTarget = false;
        // The game label runs along the bottom edge: game numbers can be long, and it is read only when asked for.
        var id = UiKit.Label(root, "Txt_GameID", "", new Vector2(0, 34), new Vector2(Canvas.Width - 60, 36), Theme.SmallSize - 2, Theme.TextMuted,
            anchor: new Vector2(0.5f, 0f));
        id.GetComponent<Text>()!.BestFit = true;
        id.GetComponent<Text>()!.Wrap = false;
        var prizeBox = UiKit.Panel(hud, "Prize", Vector2.Zero, new Vector2(230, 62), Theme.CardInner, radius: 31f, outline: Theme.CardOutline);
        prizeBox.GetComponent<Image>()!.RaycastTarget = false;
        var trophy = UiKit.Picture(prizeBox, "Prize_Icon", TablePictures.Trophy, new Vector2(-84, 0), new Vector2(40, 40));
        trophy.GetComponent<Image>()!.RaycastTarget = false;
        var prize = UiKit.Label(prizeBox, "Txt_Boot_Amount", "", new Vector2(18, 0), new Vector2(170, 52), Theme.BodySize, Theme.Gold, bold: true);
        var sound = UiKit.IconButton(hud, "BTNSoundONOF", UIManager.SoundOnPicture, new Vector2(-56, 0), new Vector2(68, 68), new Vector2(1f, 0.5f));
        _ = sound;

        // Spans 108 to 164 units below the top edge, 12 clear of the bar. It hangs from the root,
        // not the bar, and starts at zero scale, so a table without a tournament shows no clock.
        var clock = UiKit.Panel(root, "TurnamentTimer", new Vector2(0, -136), new Vector2(220, 56), Theme.Card, anchor: new Vector2(0.5f, 1f),
            radius: 28f, outline: Theme.CardOutline);
        clock.GetComponent<Image>()!.RaycastTarget = false;
        var clockIcon = UiKit.Picture(clock, "Clock_Icon", TablePictures.Clock, new Vector2(-78, 0), new Vector2(36, 36));
        clockIcon.GetComponent<Image>()!.RaycastTarget = false;
        var clockText = UiKit.Label(clock, "TxtTurnament_Timer", "", new Vector2(16, 0), new Vector2(150, 48), Theme.BodySize, Theme.TextPrimary, bold: true);
        clock.LocalScale = Vector3.Zero;

        // Created after the labels because its fields are filled from them. The node name matters
        // too: GameEndScreens.Build finds this component through it.
        var ui = root.CreateChild("UIManager").AddComponent<UIManager>();
        ui.Txt_GameID = id.GetComponent<Text>();
        ui.Txt_Boot_Amount = prize.GetComponent<Text>();
        ui.Hide_ON_Computer_PLAY.Add(prizeBox); // no prize in a game against the computer
        ui.TxtTurnament_Timer = clockText.GetComponent<Text>();
        ui.C_Blue = SeatColours.Of(Palette.BlueName);
        // The field says pink, but the value is the seat colour looked up for red.
        ui.C_Pink = SeatColours.Of(Palette.RedName);
        ui.C_Green = SeatColours.Of(Palette.GreenName);
        ui.C_Yellow = SeatColours.Of(Palette.YellowName);
        return ui;
    }

    private static void BuildShelf(GameObject root)
    {
        var shelf = UiKit.Node(root, "Token_Submition", new Vector2(0, -590), new Vector2(220, 50));
        for (int i = 0; i < 4; i++)
        {
            // Places sit at x = -75, -25, 25 and 75, each 40 wide with gaps of 10. Each sorts one
            // step above the place before it, so overlapping neighbours keep a fixed order.
            var place = UiKit.Node(shelf, "Place_" + i, new Vector2(-75 + i * 50, 0), new Vector2(40, 40));
            place.SortingOrder = BoardBuilder.CellOrder + 20 + i;
        }
        shelf.AddComponent<Token_Submition>();
    }

    private static void BuildTimeOutBanner(GameObject root)
    {
        var banner = UiKit.Node(root, "Time_Out_Start", new Vector2(0, 0), new Vector2(480, 130));
        // Above the result panel at PopupLayer + 5, but below the rematch strips, the profile and
        // the exit popup. Order and zero scale are set on the outer node, so scaling it brings up
        // the panel, icon and text together.
        banner.SortingOrder = Theme.PopupLayer + 10;
        var panel = UiKit.Panel(banner, "Banner", Vector2.Zero, new Vector2(480, 130), Theme.Danger, radius: 30f,
            gradientBottom: Theme.DangerBottom, outline: Color.Hex("#FFD6D6"));
        panel.GetComponent<Image>()!.OutlineWidth = 3f;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var icon = UiKit.Picture(panel, "Clock_Icon", TablePictures.Clock, new Vector2(-170, 0), new Vector2(76, 76));
        icon.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiKit.Label(panel, "Txt_TimeOut", UIManager.TimeOut, new Vector2(40, 0), new Vector2(340, 100), 50f, Theme.TextPrimary, bold: true);
        label.GetComponent<Text>()!.Shadow = Theme.TextShadow;
        banner.LocalScale = Vector3.Zero;
    }

    private static void BuildCollection(GameObject root)
    {
        var screen = root.CreateChild("CoinCollectionSCR");
        UiKit.Stretch(screen);
        screen.SortingOrder = Theme.PopupLayer;
        UiKit.Overlay(screen);
        var card = UiKit.Panel(screen, "Card", Vector2.Zero, new Vector2(660, 900), Theme.Card, gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        card.GetComponent<Image>()!.OutlineWidth = 3f;
        var seats = UiKit.Node(card, "Seats", Vector2.Zero, card.Size);
        var c = screen.AddComponent<CoinCollectionSCR>();
        // Slot order is bottom, top, left, right, not the clockwise order of the seats: MP2 is at
        // the top and MP3 on the left. The index is also the position in MM_player_list, so
        // reordering this array moves players on the screen.
        Vector2[] at = { new(0, -300), new(0, 300), new(-190, 0), new(190, 0) };
        for (int i = 0; i < 4; i++) c.MM_player_list.Add(MatchSlots.Slot<Coin_Collect_MM_Player>(seats, "MP" + (i + 1), at[i]));
        // The pot takes the centre of the card, and the call yields two objects: the returned one
        // becomes VsBG and the out value PETI.
        c.VsBG = MatchSlots.Pot(card, Vector2.Zero, out var peti);
        c.PETI = peti;
        var amount = UiKit.Label(card, "Txt_Entry_Amount", "", new Vector2(0, -420), new Vector2(560, 50), Theme.BodySize, Theme.Gold, bold: true);
        c.Txt_Entry_Amount = amount.GetComponent<Text>();
        c.coinPrefab = TableTemplates.ChipCoin;
        c.MoneyPrfhab = TableTemplates.MoneyCoin;
        c.Placeholder = MatchSlots.Placeholder<Coin_Collect_MM_Player>(screen);
        screen.LocalScale = Vector3.Zero;
    }
}
