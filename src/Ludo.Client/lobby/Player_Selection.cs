using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The entry-fee screen of the quick and classic online games: 2 or 4 seats, a colour, and an entry fee
/// stepped through the server's bet list, with the amount a win pays. "Btn_Play" asks for a table.
/// </summary>
public sealed class Player_Selection : Component
{
    public static Player_Selection? Inst;

    public const string NoTablesText = "No tables are open right now. Please try again later.";

    /// <summary>The colour each colour toggle passes, in toggle order.</summary>
    public static readonly IReadOnlyList<string> Colours = Palette.SeatColourNames;

    public Toggle? Toggle_2_player;
    public Toggle? Toggle_4_player;
    public Toggle? Toggle_Color1;
    public Toggle? Toggle_Color2;
    public Toggle? Toggle_Color3;
    public Toggle? Toggle_Color4;
    public Text? txt_game_price;
    public Text? txt_win_price;
    public int wcounter;
    public JsonArray Boot_Info_List = new();
    public string SelectedBetID = "";

    /// <summary>The screen's title, naming the game kind.</summary>
    public Text? Txt_Title;
    private Button? _minus;
    private Button? _plus;

    /// <summary>The lowest and highest entry fee of the last list of each game kind ("quick", "classic"), for the lobby cards.</summary>
    public static readonly Dictionary<string, (int Min, int Max)> LastRanges = new(StringComparer.Ordinal);

    /// <summary>Raised when a bet list arrives: the game kind and its entry range.</summary>
    public static event Action<string, int, int>? RangeKnown;

    protected override void Awake()
    {
        Inst = this;
        (Toggle_2_player, Toggle_4_player) = LobbyUi.SeatToggles(this, Toggle_Player_select);
        var colours = LobbyUi.ColourToggles(this, Colours, Toggle_Color_select);
        (Toggle_Color1, Toggle_Color2, Toggle_Color3, Toggle_Color4) = (colours[0], colours[1], colours[2], colours[3]);
        txt_game_price = this.Lookup<Text>("txt_game_price");
        txt_win_price = this.Lookup<Text>("txt_win_price");
        _minus = this.Lookup<Button>("Btn_Minus");
        Txt_Title = this.Lookup<Text>("Txt_Title");
        _plus = this.Lookup<Button>("Btn_Plus");
    }

    protected override void Start()
    {
        _minus?.OnClick.AddListener(() => Plus_Minus(1));
        _plus?.OnClick.AddListener(() => Plus_Minus(0));
        this.BindButton("Btn_Play", BTN_PLAY);
        this.BindButton("Btn_Back", BTN_BACK);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    private Toggle?[] ColourToggles => new[] { Toggle_Color1, Toggle_Color2, Toggle_Color3, Toggle_Color4 };

    public bool IsOpen => LobbyUi.IsOpen(GameObject);

    /// <summary>
    /// A new bet list of the game kind <paramref name="subType"/>: entries with a missing or mistyped field are
    /// logged and left out. With no usable entry the screen stays closed and the player is told so.
    /// </summary>
    public void Show_Bet_List(JsonArray betList, string subType)
    {
        Boot_Info_List = new JsonArray();
        foreach (var entry in betList)
        {
            if (ValidEntry(entry) is { } ok) Boot_Info_List.Add(ok);
        }
        if (Boot_Info_List.Count == 0)
        {
            Alert_MSG.Inst?.Show(NoTablesText);
            return;
        }
        RememberRange(subType);
        if (Txt_Title != null) Txt_Title.Value = subType == "classic" ? "CLASSIC LUDO" : "QUICK LUDO";
        Ludo_GS.Inst?.iTwin_Open(GameObject);
        Reset_SCREEN();
    }

    private static JsonObject? ValidEntry(JsonNode? entry)
    {
        try
        {
            entry.ReadText("_id");
            entry.ReadInt("bet");
            entry.ReadInt("rate");
            return (JsonObject)entry!.DeepClone();
        }
        catch (ReplyFieldException ex)
        {
            Log.Warning("GET_BET_LISTS: an entry was skipped: " + ex.Message);
            return null;
        }
    }

    private void RememberRange(string subType)
    {
        if (string.IsNullOrEmpty(subType)) return;
        int min = int.MaxValue, max = int.MinValue;
        foreach (var e in Boot_Info_List)
        {
            int bet = e.ReadInt("bet");
            min = Math.Min(min, bet);
            max = Math.Max(max, bet);
        }
        LastRanges[subType] = (min, max);
        RangeKnown?.Invoke(subType, min, max);
    }

    /// <summary>What a lobby card says about a game kind's entry fees: the range of the last list seen, or an invitation.</summary>
    public static string EntryRangeText((int Min, int Max)? range) => range is { } r
        ? (r.Min == r.Max ? "Entry ₹" + r.Min : "Entry ₹" + r.Min + " – ₹" + r.Max)
        : "Win real cash";

    public void Reset_SCREEN()
    {
        var gs = Ludo_GS.Inst;
        if (gs != null)
        {
            gs.Total_player = 2;
            gs.My_COLOR = Palette.BlueName;
        }
        wcounter = 0;
        LobbyUi.ResetChoice(Toggle_2_player, Toggle_4_player, ColourToggles);
        SET_BOOT_DATA();
    }

    public void SET_BOOT_DATA()
    {
        if (wcounter < 0 || wcounter >= Boot_Info_List.Count) { UpdateSteppers(); return; }
        var entry = Boot_Info_List[wcounter];
        int bet = entry.ReadInt("bet");
        int rate = entry.ReadInt("rate");
        SelectedBetID = entry.ReadText("_id");
        Set_Price_INBOX(bet, rate);
        UpdateSteppers();
    }

    /// <summary>The steppers look pressable only while there is an entry to step to.</summary>
    private void UpdateSteppers()
    {
        if (_minus != null) _minus.Interactable = wcounter > 0;
        if (_plus != null) _plus.Interactable = wcounter + 1 < Boot_Info_List.Count;
    }

    public void Set_Price_INBOX(float bv, float rt)
    {
        var gs = Ludo_GS.Inst;
        int players = gs?.Total_player ?? 2;
        if (gs != null) gs.Boot_Value = (int)bv;
        if (txt_game_price != null) txt_game_price.Value = bv.ToString(CultureInfo.InvariantCulture);
        int win = players == 2 ? winAmount(players, bv, rt) : winAmount_sl(players, bv, rt);
        if (txt_win_price != null) txt_win_price.Value = win.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Two seats: the pool less <paramref name="rt"/> percent, in single precision, truncated toward zero.</summary>
    public static int winAmount(int totalPlayer, float bv, float rt)
    {
        float pool = totalPlayer * bv;
        float cut = pool / -100f;
        float win = pool + cut * rt;
        return (int)win;
    }

    /// <summary>Four seats: every other seat's entry, without commission, truncated toward zero.</summary>
    public static int winAmount_sl(int totalPlayer, float bv, float rt)
    {
        float win = totalPlayer * bv - bv;
        return (int)win;
    }

    /// <summary>0 steps to the next entry, anything else to the previous one; nothing happens at either end.</summary>
    public void Plus_Minus(int pm)
    {
        LobbyUi.Click();
        if (pm == 0)
        {
            if (wcounter + 1 >= Boot_Info_List.Count) return;
            wcounter++;
        }
        else
        {
            if (wcounter <= 0) return;
            wcounter--;
        }
        SET_BOOT_DATA();
    }

    public void Toggle_Player_select(int totPlayer)
    {
        LobbyUi.Click();
        if (Ludo_GS.Inst is { } gs) gs.Total_player = totPlayer;
        SET_BOOT_DATA();
    }

    public void Toggle_Color_select(string cl)
    {
        LobbyUi.Click();
        if (Ludo_GS.Inst is { } gs) gs.My_COLOR = cl;
    }

    public void BTN_PLAY()
    {
        LobbyUi.Click();
        LobbyUi.HideNow(GameObject);
        Ludo_EventManager.Send(e => e.LUDO_FIND_TABLE(SelectedBetID));
    }

    public void BTN_BACK()
    {
        LobbyUi.Click();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
    }
}
