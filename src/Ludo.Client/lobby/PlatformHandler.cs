/*
 * Turns a button press into a play type stored on Ludo_GS, followed by a table request or, for a
 * private table, an event. Start binds the buttons to BTN_Click_PLAY, which hides the screen and
 * then branches on the name it was given. Open_Platform_SCR shows the screen, and LobbyBack closes
 * it through IsOpen and BTNExit.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The platform screen: play anyone ("glob"), play friends of the platform ("glob_FD") or of the social
/// network ("FB_FD"), or open a private table ("Privet"). Each choice hides the screen first.
/// </summary>
public sealed class PlatformHandler : Component
{
    public static PlatformHandler? Inst;

    public const string GoldBackground = "Platform/GoldBaground";
    public const string SilverBackground = "Platform/SilverBaground";

    public Image? Platform_BG;

    /// <summary>Raised for "Privet" once the checks pass; the private-table screen subscribes to it.</summary>
    public static event Action? PrivateTableRequested;

    public bool IsOpen => LobbyUi.IsOpen(GameObject);

    protected override void Awake()
    {
        Platform_BG = this.Lookup<Image>("Platform_BG");
    }

    protected override void Start()
    {
        Inst = this;
        this.BindButton("Btn_Globel_Play", () => BTN_Click_PLAY("glob"));
        this.BindButton("Btn_Platform_FD", () => BTN_Click_PLAY("glob_FD"));
        this.BindButton("Btn_Privet_PLAY", () => BTN_Click_PLAY("Privet"));
        this.BindButton("Btn_Platform_exit", BTNExit);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a newer screen that has
        // registered itself stays reachable.
        if (Inst == this) Inst = null;
    }

    public void Open_Platform_SCR()
    {
        Ludo_GS.Inst?.iTwin_Open(GameObject);
        // Game_type must be set before opening: "gl" loads gold, and any other value, or no
        // Ludo_GS, loads silver.
        if (Platform_BG != null)
            Platform_BG.Sprite = Game.Sprites.Load(Ludo_GS.Inst?.Game_type == "gl" ? GoldBackground : SilverBackground);
    }

    public void BTN_Click_PLAY(string Btn_nm)
    {
        LobbyUi.Click();
        LobbyUi.HideNow(GameObject);
        var gs = Ludo_GS.Inst;
        // A name without a case only clicks and hides the screen.
        switch (Btn_nm)
        {
            case "glob":
                PreeLoader.Inst?.Show();
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                if (gs != null) gs.Game_play_type = "glb";
                Ludo_EventManager.Send(e => e.FTAJ(false, ""));
                break;
            case "glob_FD":
            case "FB_FD":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                PreeLoader.Inst?.Show();
                // Both friend choices send the same request; only the stored type differs, "pfd"
                // for "glob_FD" and "ffd" for "FB_FD".
                if (gs != null) gs.Game_play_type = Btn_nm == "glob_FD" ? "pfd" : "ffd";
                Ludo_EventManager.Send(e => e.FTAJ(false, ""));
                break;
            case "Privet":
                if (!NetworkCheck.IsInternetConnection()) { LobbyUi.ConnectionError(); return; }
                if (gs != null) gs.Game_play_type = "pvt";
                // The event is null while nothing subscribes, in which case the press is only
                // logged.
                if (PrivateTableRequested != null) PrivateTableRequested();
                else Log.Info("Lobby: the private-table screen is not part of this build yet.");
                break;
        }
    }

    public void BTNExit()
    {
        LobbyUi.Click();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
    }
}
