/*
 * Builds one seat from a name, a position and two layout flags, and returns its Player component.
 * One sign, s, mirrors the layout so that left and right seats share the same code. The parts are
 * made first and the Player last, when everything it refers to exists; it then receives the seat's
 * own controls and the path, tokens and coloured pieces that BoardBuilder made for this seat. The
 * dice, turn ring, missed-turn panel and left mark start at zero scale.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A seat panel "P1" … "P4": the picture in its turn ring ("UserBox", "pic", "Timer_Filler"), name, money,
/// mover and score lines, the dice ("LudoDice"), the missed-turn button and panel ("Btn_MissTurnINFO",
/// "TurnSkipScreen") and the mark shown when the player has left ("IMG_LEFT").
/// </summary>
public static class SeatBuilder
{
    public const int SeatLayer = 30;
    /// <summary>
    /// Raising this needs a wider panel: marks step by 33 from x = 38, so the third ends at 118
    /// inside a half width of 125, and a fourth would be centred at 137, outside.
    /// </summary>
    public const int MissMarks = 3;
    /// <summary>
    /// At 340 wide and centred on x = -180 and 180, two neighbouring seats leave 20 units between
    /// them.
    /// </summary>
    public static readonly Vector2 PanelSize = new(340, 160);

    /// <param name="dicePointsRight">the dice sits on the side towards the board's middle</param>
    /// <param name="panelAbove">the missed-turn panel opens above the seat (bottom seats) or below it</param>
    public static Player Build(GameObject root, string name, Vector2 pos, bool dicePointsRight, bool panelAbove, BoardBuilder.SeatParts parts)
    {
        // Multiplies the horizontal offsets: with s = 1 the picture is at -105 and the dice at
        // 118; with s = -1 they are at 105 and -118.
        float s = dicePointsRight ? 1f : -1f;
        var seat = UiKit.Node(root, name, pos, PanelSize);
        seat.SortingOrder = SeatLayer;

        var card = UiKit.Panel(seat, "Seat_Card", new Vector2(-s * 20, 0), new Vector2(300, 128), Theme.Card,
            radius: 64f, gradientBottom: Theme.CardBottom, outline: new Color(1, 1, 1, 0.18f));
        card.GetComponent<Image>()!.RaycastTarget = false;

        var box = UiKit.Panel(seat, "UserBox", new Vector2(-s * 105, 0), new Vector2(120, 120), Theme.Gold, shape: ImageShape.Circle,
            gradientBottom: Theme.AccentBottom);
        // The disc itself is the button, so the photo, spinner and turn ring over it give up
        // raycasts and let the click reach it.
        box.AddComponent<Button>();
        var pic = UiKit.Picture(box, "pic", ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(100, 100));
        pic.GetComponent<Image>()!.Shape = ImageShape.Circle;
        pic.GetComponent<Image>()!.RaycastTarget = false;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(54, 54));
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        spinner.GetComponent<Image>()!.Enabled = false;
        var loader = pic.AddComponent<IMGLoader>();

        // At 136 across it shows 8 units all round the 120 disc. The radial fill lets the ring be
        // drawn as a part of a circle, and it stays at zero scale until a turn needs it.
        var ring = UiKit.Picture(box, "Timer_Filler", TablePictures.TurnRing, Vector2.Zero, new Vector2(136, 136), Timer_Filler.Plenty);
        var ringImg = ring.GetComponent<Image>()!;
        ringImg.RaycastTarget = false;
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.PreserveAspect = false;
        ring.LocalScale = Vector3.Zero;
        var timer = ring.AddComponent<Timer_Filler>();

        // The lines between the picture and the dice slot: long names and texts shrink to fit, never reach the dice.
        float tx = s * 14;
        var lineSize = new Vector2(114, 36);
        var nm = UiKit.Label(seat, "Txt_nm", "", new Vector2(tx, 24), lineSize, 24f, Theme.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        FitOneLine(nm);
        // The offsets of the coin and the amount are not multiplied by s, so the coin stays to the
        // left of the number on both sides of the table.
        var coin = UiKit.Picture(seat, "Chips_Icon", TablePictures.Rupee, new Vector2(tx - 44, -10), new Vector2(26, 26));
        coin.GetComponent<Image>()!.RaycastTarget = false;
        var chips = UiKit.Label(seat, "Txt_Chips", "", new Vector2(tx + 16, -10), new Vector2(86, 32), 22f, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        FitOneLine(chips);
        var mover = UiKit.Label(seat, "MY_Mover_text", "", new Vector2(tx, -40), lineSize with { Y = 26 }, 17f, Theme.TextMuted);
        FitOneLine(mover);
        var score = UiKit.Label(seat, "Txt_Score", "", new Vector2(tx, 54), lineSize with { Y = 24 }, 18f, Theme.Gold);
        FitOneLine(score);

        // The faint slot keeps the dice's place visible while the dice itself, at the same spot,
        // is scaled to zero.
        var slot = UiKit.Picture(seat, "Dice_Slot", TablePictures.DiceSlot, new Vector2(s * 118, 0), new Vector2(92, 92), new Color(1, 1, 1, 0.35f));
        slot.GetComponent<Image>()!.RaycastTarget = false;
        var diceObj = UiKit.Picture(seat, "LudoDice", TablePictures.DiceFace(1), new Vector2(s * 118, 0), new Vector2(86, 86));
        diceObj.AddComponent<Button>();
        diceObj.LocalScale = Vector3.Zero;
        var dice = diceObj.AddComponent<LudoDice>();

        var missBtn = UiKit.IconButton(seat, "Btn_MissTurnINFO", TablePictures.MissInfo, new Vector2(-s * 60, -46), new Vector2(40, 40));
        _ = missBtn;

        // A centre 118 away and a half height of 37 put the near edge at 81, just past the seat's
        // own half height of 80.
        var panel = UiKit.Panel(seat, "TurnSkipScreen", new Vector2(-s * 40, panelAbove ? 118 : -118), new Vector2(250, 74), Theme.Card,
            radius: 22f, gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(panel, "Txt_Missed", "Missed turns", new Vector2(-52, 0), new Vector2(130, 40), 20f, Theme.TextSecondary, bold: true);
        var miss = panel.AddComponent<TurnMissHendler>();
        for (int i = 0; i < MissMarks; i++)
        {
            var mark = UiKit.Picture(panel, "Mark_" + i, TablePictures.MissMark, new Vector2(38 + i * 33, 0), new Vector2(28, 28), TurnMissHendler.Kept);
            mark.GetComponent<Image>()!.RaycastTarget = false;
            miss.TurnSkip_List_IMG.Add(mark.GetComponent<Image>()!);
        }
        panel.LocalScale = Vector3.Zero;

        // Same place, size and radius as "Seat_Card", but dark and partly transparent, so the
        // player's details stay faintly readable beneath it.
        var left = UiKit.Panel(seat, "IMG_LEFT", new Vector2(-s * 20, 0), new Vector2(300, 128), new Color(0.05f, 0.02f, 0.1f, 0.72f), radius: 64f);
        left.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(left, "Txt_Left", "Left the game", Vector2.Zero, new Vector2(260, 40), 24f, Theme.TextSecondary, bold: true);
        left.LocalScale = Vector3.Zero;

        var emoji = UiKit.Node(seat, "EMOJI_POS", new Vector2(-s * 105, 0), new Vector2(90, 90));

        var player = seat.AddComponent<Player>();
        player.Pic = loader;
        player.Turn_Timer = timer;
        player.Txt_nm = nm.GetComponent<Text>();
        player.Txt_Chips = chips.GetComponent<Text>();
        player.My_Dice = dice;
        player.IMG_LEFT = left;
        player.EMOJI_POS = emoji;
        player.Txt_Score = score.GetComponent<Text>();
        player.TurnMiss_Count_Script = miss;
        player.MY_Mover_text = mover.GetComponent<Text>();
        // AddRange copies the entries, so the Player has lists of its own, while the path cells
        // and tokens in them are the same objects the board uses.
        player.Movement_Block_Path.AddRange(parts.Path);
        player.Token_List.AddRange(parts.Tokens);
        player.Colour_Parts.AddRange(parts.Colour);
        player.Shade_Parts.AddRange(parts.Shade);
        player.Yard_Mark = parts.Mark;
        // Closes the loop: the timer was made before the Player, so its link back can be set only
        // now. Despite the field's name, it holds the Player and not the dice.
        timer.PlayerDice = player;
        return player;
    }

    /// <summary>
    /// Shrinks text to its box and keeps it on one line. It expects a label that carries a Text
    /// component and fails on any other node.
    /// </summary>
    private static void FitOneLine(GameObject label)
    {
        var t = label.GetComponent<Text>()!;
        t.BestFit = true;
        t.Wrap = false;
    }
}
