using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby's waiting screen "Match_Making": its first child "Card" holds "Seats" with the slots "MP1" … "MP4"
/// (own seat at the bottom, the opponent of a 2-seat table at the top, the two more of a 4-seat table at the
/// sides), the pot "VsBG", the entry line, the finding line and the close control "Btn_MM_Close".
/// </summary>
public static class MatchMakingScreen
{
    public const string Name = "Match_Making";

    public static GameObject Build(GameObject root)
    {
        var screen = root.CreateChild(Name);
        UiKit.Stretch(screen);
        screen.SortingOrder = Theme.PopupLayer;
        var card = UiKit.Panel(screen, "Card", Vector2.Zero, Canvas.Size, Theme.BackgroundTop, shape: ImageShape.Rectangle,
            gradientBottom: Theme.BackgroundBottom);
        var seats = UiKit.Node(card, "Seats", Vector2.Zero, Canvas.Size);

        var mm = screen.AddComponent<MatchMaking>();
        Vector2[] at = { new(0, -300), new(0, 300), new(-215, 0), new(215, 0) };
        for (int i = 0; i < 4; i++) mm.MM_player_list.Add(MatchSlots.Slot<MM_Players>(seats, "MP" + (i + 1), at[i]));
        for (int i = 0; i < 4; i++) mm.MM_player_list[i].MM_SeatIndex = i;

        UiKit.Label(card, "Txt_Title", "Finding your table", new Vector2(0, 540), new Vector2(640, 70), Theme.TitleSize - 8, Theme.Gold, bold: true)
            .GetComponent<Text>()!.Shadow = Theme.TextShadow;
        var finding = UiKit.Label(card, "Txt_Finding", MatchMaking.FindingText, new Vector2(0, 470), new Vector2(640, 44), Theme.BodySize, Theme.TextSecondary);
        mm.VsBG = MatchSlots.Pot(card, Vector2.Zero, out _);
        UiKit.Label(mm.VsBG, "Txt_VS", "VS", new Vector2(0, -104), new Vector2(120, 40), Theme.HeadingSize, Theme.TextPrimary, bold: true);
        var entry = UiKit.Panel(card, "Entry", new Vector2(0, -470), new Vector2(300, 70), Theme.CardInner, radius: 35f, outline: Theme.CardOutline);
        entry.GetComponent<Image>()!.RaycastTarget = false;
        var amount = UiKit.Label(entry, "Txt_Entry_Amount", "₹ : 0", Vector2.Zero, new Vector2(280, 60), Theme.HeadingSize - 4, Theme.Gold, bold: true);
        var close = UiKit.Button(card, "Btn_MM_Close", "Cancel", new Vector2(0, -560), new Vector2(300, 76), Theme.Danger, fillBottom: Theme.DangerBottom);

        mm.Txt_Entry_Amount = amount.GetComponent<Text>();
        mm.Txt_Finding = finding.GetComponent<Text>();
        mm.coinPrefab = TableTemplates.LobbyCoin;
        mm.Placeholder = MatchSlots.Placeholder<MM_Players>(screen);
        close.GetComponent<Button>()!.OnClick.AddListener(mm.Close_SCR);
        screen.LocalScale = Vector3.Zero;
        return screen;
    }
}
