/*
 * Lets the player choose seats and a colour for a computer game, holding both in the shared
 * Ludo_GS session instead of in this component. Start binds the buttons and toggles to the
 * handlers here, and each toggle writes its choice to the session at once, so PLAY_COMP only has
 * to add the game type. Without a Ludo_GS instance the choices are dropped and the screen still
 * responds.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The game against the computer: 2 or 4 seats and a colour. "Btn_Comp_Play" asks for a computer table and
/// loads the online table scene at once, without waiting for the answer.
/// </summary>
public sealed class Player_Selection_Comp : Component
{
    public static Player_Selection_Comp? Inst;

    /// <summary>The colour code each colour toggle passes, in toggle order (blue, red, green, yellow).</summary>
    public static readonly string[] ColourCodes = { "b", "p", "g", "y" };

    public Toggle? Toggle_2_player;
    public Toggle? Toggle_4_player;
    public Toggle? Toggle_Color1;
    public Toggle? Toggle_Color2;
    public Toggle? Toggle_Color3;
    public Toggle? Toggle_Color4;

    /// <summary>
    /// Builds a new array from the fields on each read, so before Start has filled them it holds
    /// only what was assigned from outside.
    /// </summary>
    private Toggle?[] ColourToggles => new[] { Toggle_Color1, Toggle_Color2, Toggle_Color3, Toggle_Color4 };

    public bool IsOpen => LobbyUi.IsOpen(GameObject);

    protected override void Start()
    {
        Inst = this;
        this.BindButton("Btn_Comp_Play", PLAY_COMP);
        this.BindButton("Btn_Comp_Back", Close_SCR);
        (Toggle_2_player, Toggle_4_player) = LobbyUi.SeatToggles(this, Toggle_Player_select);
        var colours = LobbyUi.ColourToggles(this, ColourCodes, Toggle_Color_select);
        (Toggle_Color1, Toggle_Color2, Toggle_Color3, Toggle_Color4) = (colours[0], colours[1], colours[2], colours[3]);
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so a newer instance that has
        // registered itself is kept.
        if (Inst == this) Inst = null;
    }

    public void Open_PLayer_Selection_COMP()
    {
        Reset_SCREEN();
        Ludo_GS.Inst?.iTwin_Open(GameObject);
    }

    public void Reset_SCREEN()
    {
        if (Ludo_GS.Inst is { } gs)
        {
            gs.Total_player = 2;
            gs.My_COLOR = "b";
        }
        LobbyUi.ResetChoice(Toggle_2_player, Toggle_4_player, ColourToggles);
    }

    public void Toggle_Player_select(int totPlayer)
    {
        LobbyUi.Click();
        // Only 2 and 4 reach the session: 2 stays 2, and any other number, such as 3, becomes 4.
        if (Ludo_GS.Inst is { } gs) gs.Total_player = totPlayer == 2 ? 2 : 4;
    }

    public void Toggle_Color_select(string cl)
    {
        LobbyUi.Click();
        if (Ludo_GS.Inst is { } gs) gs.My_COLOR = cl;
    }

    public void PLAY_COMP()
    {
        LobbyUi.Click();
        PreeLoader.Inst?.Show();
        LobbyUi.HideNow(GameObject);
        // Set before the request goes out and the scene loads, so code run by either already finds
        // "cmp" in the session.
        if (Ludo_GS.Inst is { } gs) gs.Game_play_type = "cmp";
        Ludo_EventManager.Send(e => e.FTAJ(false, ""));
        Scenes.LoadScene(SceneNames.MultiPlayBuild);
    }

    public void Close_SCR()
    {
        LobbyUi.Click();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.3f);
    }
}
