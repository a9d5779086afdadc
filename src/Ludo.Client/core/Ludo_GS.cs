using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The process-wide session: the signed-in user, the device identity sent at launch, the current game
/// choice, table and rejoin ids and the flags that carry a decision from one screen to the next. Lives on
/// the boot scene's kept root for the whole run; every screen reads and writes it through <see cref="Inst"/>.
/// </summary>
public sealed class Ludo_GS : SingletonComponent<Ludo_GS>
{
    /// <summary>The signed-in user's record.</summary>
    public sealed class UserData
    {
        public string ID = "";
        public string Name = "";
        public string MobileNo = "";
        public string PicUrl = "";
        public double Chips;
        public double GameWin_Chips;
        public string App_Download_URL = "";
        public string Current_Table_ID = "";
        public string Rejoin_Table_ID = "";
        public bool Rejoin;
        public int Player_Seat;
    }

    /// <summary>The four player names typed for a pass-and-play game.</summary>
    public sealed class OFFLINEUserData
    {
        public string Name1 = "";
        public string Name2 = "";
        public string Name3 = "";
        public string Name4 = "";
    }

    // Preference keys used by the client (every key it reads or writes).
    public const string PrefMusic = "BM";
    public const string PrefSound = "PM";
    public const string PrefUserName = "un";
    public const string PrefMobileNumber = "MobileNumber";
    public const string PrefSessionStarted = "SOS";
    public const string PrefOfflineName = "offline_name";
    public const string PrefOfflineLastLogin = "offline_LLOGIN";
    public const string PrefUserChips = "User_Chips";
    public const string PrefUserCoins = "User_Coins";
    public const string PrefAT = "AT";

    public UserData userinfo = new();
    public OFFLINEUserData Offline_UserINFO = new();
    public string DEVICE_Id = "";
    public string OS_Info = "";
    public string DEVICE_Type = "";
    public bool isCanRejoin;
    public bool GameOnline;
    public string[] c = { "K", "L", "Cr" };
    public int Total_player;
    public int Boot_Value;
    public string Game_type = "";
    public string Game_play_type = "";
    public string My_COLOR = "";
    public int TurnTIME;
    public List<string> Chat_DF_MESSAGE = new();
    public string fromPhotoPic = "";
    public string fromCompress = "";
    public bool isPhotoPic;
    public bool Open_Cashfree;
    public bool Open_Balance;
    public string LastJoinedTurnament_ID = "";
    public bool Turnament;
    public int TurnamentTIMER;
    public JsonObject Banner_Json = new();

    protected override void Awake()
    {
        base.Awake();
        var window = Game.Services.Get<IAppWindow>();
        window?.KeepScreenAwake();
        var device = Game.Services.Get<IDeviceInfo>() ?? new SystemDeviceInfo(Game.Options.DataDir);
        DEVICE_Id = device.UniqueId;
        userinfo = new UserData();
        Offline_UserINFO = new OFFLINEUserData();
        TurnTIME = 25;
        LastJoinedTurnament_ID = "";
        OS_Info = device.Model + " " + device.DeviceTypeName;
        window?.SetRunInBackground(false);
    }

    protected override void Start()
    {
        Game.Services.Get<IAppWindow>()?.SetTargetFrameRate(60);
        Log.Enabled = true;
    }

    /// <summary>Name of the active scene ("Splace", "Dashboard", "Ludo_MultiPlay", …).</summary>
    public string GetCurrentScene => Game.Scenes.ActiveSceneName;

    /// <summary>
    /// Short rupee amount text in the Indian numbering system: "99999", "12.3 L", "2.5 Cr". Callers put
    /// the "₹" in front.
    /// </summary>
    public string format(double no)
    {
        var rounded = Math.Round(no, 2, MidpointRounding.ToEven);
        var text = PlainDecimal(rounded);
        var integerDigits = text.Split('.')[0].Length;
        if (integerDigits < 6) return text;
        var (divisor, suffix) = integerDigits < 8 ? (100000f, c[1]) : (10000000f, c[2]);
        var shortened = MathF.Floor((float)rounded / divisor * 10f) / 10f;
        return shortened.ToString(CultureInfo.InvariantCulture) + " " + suffix;
    }

    private static string PlainDecimal(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value)) return "0";
        var s = value.ToString("0.##", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    /// <summary>Shortens a text longer than <paramref name="maxChars"/> to exactly that length, ending in "...".</summary>
    public static string Truncate(string? value, int maxChars)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.Length <= maxChars) return value;
        return value[..Math.Max(0, maxChars - 3)] + "...";
    }

    /// <summary>The text with its first character in upper case; empty for empty or missing text.</summary>
    public static string UppercaseFirst(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return char.ToUpperInvariant(s[0]) + s[1..];
    }

    /// <summary>
    /// A picture path from the server made absolute: with a network, the configured picture base address
    /// followed by the path; without one, the path unchanged.
    /// </summary>
    public static string CheckURLContain(string? userurl)
    {
        userurl ??= "";
        if (!NetworkCheck.IsInternetConnection()) return userurl;
        var baseUrl = Ludo_Serevr_Config.Inst?.BU ?? "";
        return baseUrl + userurl;
    }

    /// <summary>Opens a popup: its scale grows to one in 0.3 s, easing out.</summary>
    public void iTwin_Open(GameObject? obj) => PopupAnim.Open(obj);

    /// <summary>Closes a popup: its scale shrinks to zero in <paramref name="time"/> seconds, easing out.</summary>
    public void iTwin_Close(GameObject? obj, float time) => PopupAnim.Close(obj, time);
}
