using System.Collections;
using System.Globalization;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The script command <c>autoplay SECONDS</c>: for up to SECONDS (or until the result panel shows) it plays
/// the local seat (at the pass-and-play table: whichever seat is in turn) the way a player would, through the automation driver's clicks only: it taps the own dice
/// when it is shown and may be rolled, and taps one of the own pulsing tokens when any pulse. It passes once
/// it has rolled at least once and fails with the reason otherwise.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>The object of the game end's result panel.</summary>
    public const string ResultPanel = "Winner_Hendler";
    /// <summary>The result panel of the pass-and-play table.</summary>
    public const string LocalResultPanel = "Local_Result";
    /// <summary>A player's pause before tapping (the dice, or a token once the tokens pulse).</summary>
    public const float ThinkSeconds = 0.35f;

    public static void Register(ScriptRunner runner) => runner.AddCommand("autoplay", Autoplay);

    private static IEnumerator Autoplay(ScriptCall call)
    {
        if (call.Args.Length != 1 || !double.TryParse(call.Args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
        {
            call.Fail("usage: autoplay SECONDS");
            yield break;
        }
        var game = call.Game;
        var driver = call.Driver;
        double end = game.Time.RealTime + seconds;
        double readySince = double.NaN;
        int rolls = 0, moves = 0;
        string? lastProblem = null;
        while (game.Time.RealTime < end)
        {
            if (driver.IsShown(ResultPanel) || driver.IsShown(LocalResultPanel)) break;
            var gm = Gamemanager.Inst;
            string scene = game.Scenes.ActiveSceneName;
            bool local = scene == SceneNames.LocalMulti && TableHooks.LocalTable != null;
            // Online the local seat is P1; at the pass-and-play table it is whichever seat is in turn.
            var me = local ? TableHooks.LocalTable!.SeatInTurn
                : gm is { IsAlive: true } && gm.player_list.Count > 0 ? gm.player_list[0] : null;
            string action = "";
            if (me != null && (local || scene == SceneNames.MultiPlay))
            {
                var pulsing = me.Token_List.FirstOrDefault(k => k.Move && k.GameObject.IsShown);
                var dice = me.My_Dice;
                if (pulsing != null) action = pulsing.Name + "/btn";
                else if (dice != null && dice.Dice_Access && dice.GameObject.IsShown && dice.GameObject.LocalScale.X >= 0.99f
                         && (local || Ludo_GS.Inst?.userinfo.ID == gm!.Turner_ID))
                    action = me.Name + "/LudoDice";
            }
            if (action.Length == 0) { readySince = double.NaN; yield return null; continue; }
            if (double.IsNaN(readySince)) readySince = game.Time.RealTime;
            if (game.Time.RealTime - readySince < ThinkSeconds) { yield return null; continue; }
            try
            {
                driver.Click(action);
                if (action.EndsWith("/LudoDice", StringComparison.Ordinal)) rolls++; else moves++;
                Log.Info($"autoplay: tapped {action} ({rolls} roll(s), {moves} move(s))");
            }
            catch (AutomationException ex) { lastProblem = ex.Message; }
            readySince = double.NaN;
            yield return null;
        }
        if (rolls == 0)
        {
            string scene = game.Scenes.ActiveSceneName;
            call.Fail(scene is not (SceneNames.MultiPlay or SceneNames.LocalMulti)
                ? $"no roll in {seconds:0.###} s: the table scene never opened (scene '{scene}')"
                : $"no roll in {seconds:0.###} s: the own dice was never ready to roll{(lastProblem != null ? $" (last tap failed: {lastProblem})" : "")}");
            yield break;
        }
        Log.Info($"autoplay: {rolls} roll(s) and {moves} move(s) played");
    }
}
