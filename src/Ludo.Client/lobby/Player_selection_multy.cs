/*
 * Collects the player count and names for a game on one device and hands them to the pass-and-play
 * scene through the Ludo_GS session. Awake looks up the name boxes and Start binds the buttons and
 * seat toggles. A toggle change updates both the session's count and the visible rows. PLAY_Multy
 * checks the names in use, stores all four and loads the scene, or shows an alert and stays on
 * this screen.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Pass-and-play on one device: 2 or 4 players and their names. "Btn_Multi_Play" checks the names, keeps
/// them in the session and loads the pass-and-play scene.
/// </summary>
public sealed class Player_selection_multy : Component
{
    public static Player_selection_multy? Inst;

    public const string EmptyNameText = "Please enter player name!";
    public static readonly string[] DefaultNames = { "Player1", "Player2", "Player3", "Player4" };

    public Toggle? Toggle_2_player;
    public Toggle? Toggle_4_player;
    public GameObject? NameBox1, NameBox2, NameBox3, NameBox4;
    public InputField? TXTNameBox1, TXTNameBox2, TXTNameBox3, TXTNameBox4;

    private InputField?[] Inputs => new[] { TXTNameBox1, TXTNameBox2, TXTNameBox3, TXTNameBox4 };

    public bool IsOpen => LobbyUi.IsOpen(GameObject);

    protected override void Awake()
    {
        NameBox1 = this.LookupObject("NameBox1");
        NameBox2 = this.LookupObject("NameBox2");
        NameBox3 = this.LookupObject("NameBox3");
        NameBox4 = this.LookupObject("NameBox4");
        TXTNameBox1 = this.Lookup<InputField>("TXTNameBox1");
        TXTNameBox2 = this.Lookup<InputField>("TXTNameBox2");
        TXTNameBox3 = this.Lookup<InputField>("TXTNameBox3");
        TXTNameBox4 = this.Lookup<InputField>("TXTNameBox4");
    }

    protected override void Start()
    {
        Inst = this;
        this.BindButton("Btn_Multi_Play", PLAY_Multy);
        this.BindButton("Btn_Multi_Back", Close_SCR);
        (Toggle_2_player, Toggle_4_player) = LobbyUi.SeatToggles(this, Toggle_Player_select);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void Open_PLayer_Selection_Multi()
    {
        Reset_SCREEN();
        // Reset_SCREEN restores the count, toggles and names but not the rows, so rows 3 and 4 are
        // hidden here to match the count of 2.
        SET_NAME_BOX(2);
        Ludo_GS.Inst?.iTwin_Open(GameObject);
    }

    public void Reset_SCREEN()
    {
        if (Ludo_GS.Inst is { } gs)
        {
            gs.Total_player = 2;
            gs.My_COLOR = "b";
        }
        LobbyUi.ResetChoice(Toggle_2_player, Toggle_4_player);
        var inputs = Inputs;
        // Box i takes DefaultNames[i], so the two arrays must keep the same order and DefaultNames
        // needs an entry for each box. Names typed on an earlier visit are overwritten.
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i] != null) inputs[i]!.Text = DefaultNames[i];
    }

    public void Toggle_Player_select(int totPlayer)
    {
        LobbyUi.Click();
        // Any count other than 2 is treated as 4, and the same value goes to the session and the
        // rows so that they agree.
        int total = totPlayer == 2 ? 2 : 4;
        if (Ludo_GS.Inst is { } gs) gs.Total_player = total;
        SET_NAME_BOX(total);
    }

    /// <summary>Row 1 always; row 2 too for two players; rows 2, 3 and 4 for any other count.</summary>
    public void SET_NAME_BOX(int BoxNO)
    {
        LobbyUi.ShowNow(NameBox1);
        LobbyUi.ShowNow(NameBox2);
        bool four = BoxNO != 2;
        PopupAnim.Set(NameBox3, four);
        PopupAnim.Set(NameBox4, four);
    }

    /// <summary>Names of the players in the game must not be empty; a name of only spaces counts as empty.</summary>
    public bool CheckName_NOT_EMPTY()
    {
        // Without a session the comparison is false, so all four names are checked. With two
        // players only boxes 1 and 2 count, and an empty hidden box 3 does not block the start. A
        // missing input in the checked range reads as null and fails the check.
        int players = Ludo_GS.Inst?.Total_player == 2 ? 2 : 4;
        var inputs = Inputs;
        for (int i = 0; i < players; i++)
            if (string.IsNullOrWhiteSpace(inputs[i]?.Text)) return false;
        return true;
    }

    public void PLAY_Multy()
    {
        LobbyUi.Click();
        // A failed check returns before the loader, the hiding and the scene load, so the player
        // can correct the name and press again.
        if (!CheckName_NOT_EMPTY())
        {
            Alert_MSG.Inst?.Show(EmptyNameText);
            return;
        }
        PreeLoader.Inst?.Show();
        LobbyUi.HideNow(GameObject);
        // The names must be in the session before the scene loads, because this component's input
        // boxes belong to the current scene.
        Store_Name_Data();
        Scenes.LoadScene(SceneNames.LocalMultiBuild);
    }

    /// <summary>Copies the four names into the session (in memory only), without surrounding spaces.</summary>
    public void Store_Name_Data()
    {
        var names = Ludo_GS.Inst?.Offline_UserINFO;
        if (names == null) return;
        // All four names are stored whatever the player count: after a reset, a two-player game
        // still stores "Player3" and "Player4". A missing box gives an empty name.
        names.Name1 = (TXTNameBox1?.Text ?? "").Trim();
        names.Name2 = (TXTNameBox2?.Text ?? "").Trim();
        names.Name3 = (TXTNameBox3?.Text ?? "").Trim();
        names.Name4 = (TXTNameBox4?.Text ?? "").Trim();
    }

    public void Close_SCR()
    {
        LobbyUi.Click();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
    }
}
