using System.Globalization;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby's header (the player's name, picture and balance) and its play buttons: quick and classic
/// entry-fee games, the game against the computer, pass-and-play, the platform screen, tournaments and exit.
/// </summary>
public sealed class Dashboard_Hendler : Component
{
    public static Dashboard_Hendler? Inst;

    public const float MusicDelaySeconds = 0.85f;
    public const string OfflineDefaultName = "LUDO QUORRIN";

    /// <summary>Longest names the header and the side menu show whole; longer ones end in "...".</summary>
    public const int HeaderNameChars = 17;
    public const int MenuNameChars = 20;

    // Play buttons of the lobby and the value each passes to BTN_Click_PLAY.
    public static readonly (string Button, string Value)[] PlayButtons =
    {
        ("Btn_Quick", "quick"), ("Btn_Classic", "classic"), ("Btn_Computer", "computer"),
        ("BtnTurnamentPlay", "turnament"), ("Btn_Exit", "Exit"),
    };

    public Text? Txt_username;
    public Text? Pro_txtnm;
    public Text? Txt_Chips;
    public Text? Txt_Turna_Chips;
    public Text? Txt_Slide_UNAME;
    public Text? Txt_Slide_Last_status;
    public Text? Txt_R_Money;
    public IMGLoader? User_Header_PP;
    /// <summary>The side menu's copy of the player's picture.</summary>
    public IMGLoader? Slide_PP;
    public GameObject? ExitPopupPanel;
    /// <summary>The game kind of the last bet list asked for ("quick" or "classic").</summary>
    public string LastBetListKind = "";

    /// <summary>Raised by the tournament button once the checks pass; the tournament list subscribes to it.</summary>
    public static event Action? TournamentRequested;

    protected override void Awake()
    {
        // Multi-touch stays off for the whole application: the engine routes a single pointer.
    }

    protected override void Start()
    {
        Inst = this;
        Txt_username = this.Lookup<Text>("Txt_username");
        Pro_txtnm = this.Lookup<Text>("Pro_txtnm");
        Txt_Chips = this.Lookup<Text>("Txt_Chips");
        Txt_Turna_Chips = this.Lookup<Text>("Txt_Turna_Chips");
        Txt_Slide_UNAME = this.Lookup<Text>("Txt_Slide_UNAME");
        Txt_Slide_Last_status = this.Lookup<Text>("Txt_Slide_Last_status");
        Txt_R_Money = this.Lookup<Text>("Txt_R_Money");
        User_Header_PP = this.Lookup<IMGLoader>("User_Header_PP");
        Slide_PP = this.Lookup<IMGLoader>("Slide_PP");
        ExitPopupPanel = this.LookupObject("ExitPopup");

        Invoke(nameof(Play_BG_SOUND), MusicDelaySeconds);
        foreach (var (button, value) in PlayButtons)
            this.BindButton(button, () => BTN_Click_PLAY(value));
        this.BindButton("Btn_PassPlay", () => { LobbyUi.Click(); Player_selection_multy.Inst?.Open_PLayer_Selection_Multi(); });
        this.BindButton("Btn_Platform", () => { LobbyUi.Click(); PlatformHandler.Inst?.Open_Platform_SCR(); });
        this.BindButton("Btn_AddCash", () => Manu_slide_handler.Inst?.Slide_Button_Click("BtnMyBalance"));
        this.BindButton("Btn_Telegram", JOIN_TELEGRAM);
        this.BindButton("Btn_Youtube", JOIN_YOUTUB);
        this.BindButton("Btn_Instagram", JOIN_INSTAGRAM);
        this.BindButton("Btn_Facebook", JOIN_FACEBOOK);
        this.BindButton("Btn_Help", BTN_HelpAndSupport);

        _quickEntry = this.Lookup<Text>("Txt_Quick_Entry");
        _classicEntry = this.Lookup<Text>("Txt_Classic_Entry");
        foreach (var (kind, range) in Player_Selection.LastRanges) ShowRange(kind, range.Min, range.Max);

        if (NetworkCheck.IsInternetConnection()) Set_User_dashboard();
        else Set_User_dashboard_Offline();
    }

    private Text? _quickEntry, _classicEntry;

    protected override void OnEnable()
    {
        Player_Selection.RangeKnown += ShowRange;
        UserDataRefresh.Lobby += Set_User_dashboard;
    }

    protected override void OnDisable()
    {
        Player_Selection.RangeKnown -= ShowRange;
        UserDataRefresh.Lobby -= Set_User_dashboard;
    }

    /// <summary>The entry range of a game kind on its lobby card.</summary>
    private void ShowRange(string kind, int min, int max)
    {
        var label = kind == "quick" ? _quickEntry : kind == "classic" ? _classicEntry : null;
        if (label != null) label.Value = Player_Selection.EntryRangeText((min, max));
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>Refreshes the header from the session: name, "₹" balance on both labels, picture.</summary>
    public void Set_User_dashboard()
    {
        PreeLoader.Inst?.Stop_Loader();
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        var u = gs.userinfo;
        SetText(Txt_username, Ludo_GS.Truncate(u.Name, HeaderNameChars));
        SetText(Pro_txtnm, Ludo_GS.Truncate(u.Name, MenuNameChars));
        SetText(Txt_Slide_UNAME, Ludo_GS.Truncate(u.Name, MenuNameChars));
        SetText(Txt_Slide_Last_status, "Online");
        string balance = "₹" + gs.format(u.Chips);
        SetText(Txt_Chips, balance);
        SetText(Txt_Turna_Chips, balance);
        SetText(Txt_R_Money, "₹" + gs.format(u.GameWin_Chips));
        User_Header_PP?.LoadIMG(u.PicUrl, offline: false);
        Slide_PP?.LoadIMG(u.PicUrl, offline: false);
    }

    /// <summary>The header while offline: the name, status line and balances last stored on this device.</summary>
    public void Set_User_dashboard_Offline()
    {
        PreeLoader.Inst?.Stop_Loader();
        var gs = Ludo_GS.Inst;
        if (Prefs.HasKey(Ludo_GS.PrefOfflineName))
        {
            string name = Prefs.GetString(Ludo_GS.PrefOfflineName);
            SetText(Txt_username, Ludo_GS.Truncate(name, HeaderNameChars));
            SetText(Txt_Slide_UNAME, Ludo_GS.Truncate(name, MenuNameChars));
            SetText(Txt_Slide_Last_status, Prefs.GetString(Ludo_GS.PrefOfflineLastLogin));
            SetText(Txt_Chips, FormatStored(gs, Ludo_GS.PrefUserChips));
            SetText(Txt_R_Money, FormatStored(gs, Ludo_GS.PrefUserCoins));
        }
        else
        {
            SetText(Txt_username, OfflineDefaultName);
            SetText(Txt_Slide_UNAME, OfflineDefaultName);
            SetText(Txt_Slide_Last_status, "");
            SetText(Txt_Chips, "0");
            SetText(Txt_R_Money, "0");
        }
        User_Header_PP?.LoadIMG(gs?.userinfo.PicUrl ?? "", offline: true);
    }

    private string FormatStored(Ludo_GS? gs, string key)
    {
        var text = Prefs.GetString(key);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            if (!string.IsNullOrEmpty(text)) Log.Warning($"Lobby: the stored amount \"{key}\" is not a number: '{text}'.");
            value = 0;
        }
        return gs?.format(value) ?? value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps what the offline header shows: the name, a last-online line and both balances. Called when the
    /// launch reply has filled the session.
    /// </summary>
    public static void RememberForOffline(Preferences prefs, Ludo_GS.UserData user, DateTime now)
    {
        prefs.SetString(Ludo_GS.PrefOfflineName, user.Name ?? "");
        prefs.SetString(Ludo_GS.PrefOfflineLastLogin, "Last online " + now.ToString("d MMM, h:mm tt", CultureInfo.InvariantCulture));
        prefs.SetString(Ludo_GS.PrefUserChips, user.Chips.ToString("R", CultureInfo.InvariantCulture));
        prefs.SetString(Ludo_GS.PrefUserCoins, user.GameWin_Chips.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void SetText(Text? t, string? value)
    {
        if (t != null) t.Value = value ?? "";
    }

    /// <summary>The play buttons: "quick", "classic", "turnament", "computer", "Exit".</summary>
    public void BTN_Click_PLAY(string Btn_nm)
    {
        LobbyUi.Click();
        switch (Btn_nm)
        {
            case "quick":
            case "classic":
                if (!LobbyUi.IsOnline()) { LobbyUi.ConnectionError(); return; }
                PreeLoader.Inst?.Show();
                LastBetListKind = Btn_nm;
                Ludo_EventManager.Send(e => e.GET_BET_LISTS(Btn_nm));
                break;
            case "turnament":
                if (!LobbyUi.IsOnline()) { LobbyUi.ConnectionError(); return; }
                if (TournamentRequested != null) TournamentRequested();
                else Log.Info("Lobby: the tournament list is not part of this build yet.");
                break;
            case "computer":
                if (!LobbyUi.IsOnline()) { LobbyUi.ConnectionError(); return; }
                if (Ludo_GS.Inst is { } gs) gs.Game_type = "comp";
                Player_Selection_Comp.Inst?.Open_PLayer_Selection_COMP();
                break;
            case "Exit":
                Ludo_GS.Inst?.iTwin_Open(ExitPopupPanel);
                break;
        }
    }

    public void Play_BG_SOUND() => SoundManager.Inst?.PlayBG(0);

    public void JOIN_TELEGRAM() => OpenLink(LobbyUi.Settings(Game).TelegramUrl);
    public void JOIN_YOUTUB() => OpenLink(LobbyUi.Settings(Game).YoutubeUrl);
    public void JOIN_INSTAGRAM() => OpenLink(LobbyUi.Settings(Game).InstagramUrl);
    public void JOIN_FACEBOOK() => OpenLink(LobbyUi.Settings(Game).FacebookUrl);
    public void BTN_HelpAndSupport() => OpenLink(LobbyUi.Settings(Game).ContactUrl);

    private void OpenLink(string url)
    {
        LobbyUi.Click();
        if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
        LobbyUi.OpenUrl(Game, url);
    }
}
