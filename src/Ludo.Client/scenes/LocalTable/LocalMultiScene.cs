using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The pass-and-play table scene "Ludo_Local_Multi": the online table's board, seats, dice and tokens, with the
/// seat in turn named in the head-up bar, a home control and exit popup that ask before leaving, the result
/// panel with the places, "play again" and "home", and the <see cref="LocalGame"/> that runs the game.
/// </summary>
public static class LocalMultiScene
{
    public const string Title = "Pass and Play";
    public const string LeaveTitle = "Leave this game?";
    public const string LeaveWarning = "The game in progress will be lost.";

    public static GameObject Build(Game game)
    {
        var root = MultiPlayScene.BuildTable(game, SceneNames.LocalMulti);
        var hud = root.Find("HUD")!;
        if (hud.Find("Prize") is { } prize) prize.LocalScale = Vector3.Zero;
        if (hud.Find("Txt_GameID")?.GetComponent<Text>() is { } id) id.Value = Title;
        var turn = UiKit.Label(hud, "Txt_Local_Turn", "", new Vector2(40, 0), new Vector2(330, 60), Theme.HeadingSize - 6, Theme.TextPrimary, bold: true)
            .GetComponent<Text>()!;
        turn.Shadow = Theme.TextShadow;
        turn.BestFit = true;
        turn.Wrap = false;

        var warning = GameEndScreens.BuildExitPopup(root, LeaveTitle, "LEAVE");
        warning.Value = LeaveWarning;
        var popup = root.Find("ExitPopup")!;
        var home = UiKit.IconButton(hud, "Btn_Home", GameEndScreens.HomePicture, new Vector2(-140, 0), new Vector2(64, 64), new Vector2(1f, 0.5f));
        home.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            SoundManager.Inst?.PlaySFX(0);
            PopupAnim.Set(popup, true);
        });

        var result = UiKit.Popup(root, "Local_Result", "", new Vector2(640, 860), out var card, GameEndScreens.PanelLayer);
        UiKit.Picture(card, "Trophy", TablePictures.Trophy, new Vector2(0, 320), new Vector2(150, 150)).GetComponent<Image>()!.RaycastTarget = false;
        var winner = UiKit.Label(card, "Txt_Local_Winner", "", new Vector2(0, 200), new Vector2(580, 70), Theme.TitleSize - 6, Theme.Gold, bold: true)
            .GetComponent<Text>()!;
        winner.Shadow = Theme.TextShadow;
        winner.BestFit = true;
        for (int i = 0; i < 4; i++) GameEndScreens.BuildBox(card, i, new Vector2(0, 100 - i * 114));
        UiKit.Button(card, "Btn_Play_Again", "PLAY AGAIN", new Vector2(-140, -350), new Vector2(260, 90), Theme.Primary, fillBottom: Theme.PrimaryBottom);
        UiKit.Button(card, "Btn_Local_Home", "HOME", new Vector2(140, -350), new Vector2(260, 90), Theme.Secondary, fillBottom: Theme.SecondaryBottom);

        var local = root.CreateChild("LocalGame").AddComponent<LocalGame>();
        local.Txt_Local_Turn = turn;
        local.Local_Result = result;
        return root;
    }
}
