/*
 * Connects the end-of-game and rejoin screens to the rest of the client: it contributes picture
 * paths, callbacks in TableHooks, the screens of the multiplayer scene and the handlers for the
 * server's replies. The callbacks look up the current profile, popup or result panel when they are
 * called, not when they are installed, so they can be set before those screens are built and keep
 * working after a scene change. When a screen is absent, its callback does nothing.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Coming back to a table and the end of a game: the rejoin reply and its watch, leaving, the finishers, the
/// result panel and the rematch, the table's exit popup and the in-game profile.
/// </summary>
public sealed class GameEndModule : IClientModule
{
    public void AddPictures(ICollection<string> paths)
    {
        foreach (var p in GameEndScreens.Pictures()) paths.Add(p);
    }

    public void Install(Game game, ClientSettings settings)
    {
        TableHooks.OpenProfile = p => PlayingProfile.Inst?.Open_Profile(p.Playerid);
        TableHooks.CloseProfileAndExitPopup = () =>
        {
            if (PlayingProfile.Inst is { IsAlive: true, IsOpen: true } profile) profile.close_Profile();
            if (ExitPopup.Inst is { IsAlive: true, IsShowing: true } exit) Ludo_GS.Inst?.iTwin_Close(exit.GameObject, 0.2f);
        };
        TableHooks.HideExitPopup = () =>
        {
            if (ExitPopup.Inst is { IsAlive: true } exit) PopupAnim.Set(exit.GameObject, false);
        };
        TableHooks.SetResultGameId = label =>
        {
            if (Winner_Hendler.Inst is { IsAlive: true, Txt_GameID: { } id }) id.Value = label;
        };
        TableHooks.StopResultScreen = () => Winner_Hendler.Inst?.WIN_ANIM_STOP();
    }

    public void AddSceneObjects(string scene, GameObject root)
    {
        if (scene == SceneNames.MultiPlay) GameEndScreens.Build(root);
    }

    /// <summary>
    /// PROFILE_INFO is left out of the ForTable list, and its handler checks the active scene
    /// itself. It also takes the third argument, from which it reads "err" and "msg".
    /// </summary>
    public void AddRoutes(ReplyRoutes routes) => routes
        .Add("LUDO_REJOIN_GAME", static (x, d, _) => x.RJT_DATA_SET(d))
        .Add("LUDO_TABLE_LEAVE", static (x, d, _) => x.LT_DATA_SET(d))
        .Add("LUDO_WINNER_VIEW", static (x, d, _) => x.WD_DATA_SET(d))
        .Add("FIRST_WD", static (x, d, _) => x.FIRST_WD_DATA_SET(d))
        .Add("SECOND_WD", static (x, d, _) => x.SECOND_WD_DATA_SET(d))
        .Add("RMT", static (x, d, _) => x.RMT_DATA_SET(d))
        .Add("PROFILE_INFO", static (x, d, e) => x.PROFILE_INFO_REPLY(d, e))
        .ForTable("LUDO_REJOIN_GAME", "LUDO_TABLE_LEAVE", "LUDO_WINNER_VIEW", "FIRST_WD", "SECOND_WD", "RMT");
}
