using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The exit popup ("Btn_YES", "Btn_NO") and the back key. In the lobby the back key first closes the panel
/// on top (logout confirmation, rules, settings, a selection screen, the side menu); with none open it shows
/// the popup, and "Btn_YES" quits the application. At the online table the back key opens it with the warning
/// that leaving loses the entry fee, and "Btn_YES" leaves the table for the lobby; at the pass-and-play table
/// it asks before going back to the lobby.
/// </summary>
public sealed class ExitPopup : Component
{
    public static ExitPopup? Inst;

    protected override void Awake() => Inst = this;

    protected override void Start()
    {
        Inst = this;
        this.BindButton("Btn_YES", EXIT_YES);
        this.BindButton("Btn_NO", EXIT_NO);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public bool IsShowing => GameObject.LocalScale.X > 0f;

    protected override void Update()
    {
        if (!Game.Input.GetKeyDown(Key.Escape)) return;
        if (IsShowing)
        {
            LobbyUi.Click();
            LobbyUi.HideNow(GameObject);
            return;
        }
        string scene = Scenes.ActiveSceneName;
        if (scene == SceneNames.Dashboard && LobbyBack.CloseTopPanel(Game)) return;
        if (scene == SceneNames.MultiPlay && UIManager.Inst is { IsAlive: true } table)
        {
            table.Back_To_Home();
            return;
        }
        LobbyUi.Click();
        LobbyUi.ShowNow(GameObject);
    }

    public void EXIT_YES()
    {
        LobbyUi.Click();
        LobbyUi.HideNow(GameObject);
        string scene = Scenes.ActiveSceneName;
        if (scene == SceneNames.Dashboard)
        {
            Game.Quit();
            return;
        }
        PreeLoader.Inst?.Show();
        if (scene == SceneNames.MultiPlay)
        {
            Ludo_EventManager.Send(e => e.LUDO_TABLE_LEAVE());
            TableExit.ClearRejoin();
        }
        Scenes.LoadScene(SceneNames.DashboardBuild);
    }

    public void EXIT_NO()
    {
        LobbyUi.Click();
        LobbyUi.HideNow(GameObject);
    }
}

/// <summary>The lobby's panels in the order the back key closes them, topmost first.</summary>
internal static class LobbyBack
{
    /// <summary>Closes the topmost open lobby panel through its own close operation; false when none is open.</summary>
    public static bool CloseTopPanel(Game game)
    {
        if (Manu_slide_handler.Inst is { IsAlive: true } menu && LobbyUi.IsOpen(menu.LogInOUT_SC)) { menu.LOG_IN_OUT_NO(); return true; }
        if (Settings.Inst is { IsAlive: true } settings)
        {
            if (LobbyUi.IsOpen(settings.Rules_SCR)) { settings.Close_Rules(); return true; }
            if (LobbyUi.IsOpen(settings.GameObject)) { settings.Close_Setting(); return true; }
        }
        if (Player_Selection.Inst is { IsAlive: true, IsOpen: true } fee) { fee.BTN_BACK(); return true; }
        if (Player_Selection_Comp.Inst is { IsAlive: true, IsOpen: true } comp) { comp.Close_SCR(); return true; }
        if (Player_selection_multy.Inst is { IsAlive: true, IsOpen: true } multi) { multi.Close_SCR(); return true; }
        if (PlatformHandler.Inst is { IsAlive: true, IsOpen: true } platform) { platform.BTNExit(); return true; }
        if (Manu_slide_handler.Inst is { IsAlive: true } side && side.Back()) return true;
        return false;
    }
}
