/*
 * Plays until a table is running, breaks the client's connection to it in different ways, and
 * checks that the client returns to the same table with the board the server reports. The expected
 * board is built from the rejoin reply plus the moves received after it, and compared with the
 * tokens in the scene until they agree or time runs out. TimedLog listens to the client's log to
 * measure how long the restore took. The last test instead has a second device join a table and
 * leave it, so the client wins.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.EndToEnd.Tests.Support;
using Ludo.Engine;

namespace Ludo.EndToEnd.Tests;

/// <summary>
/// Back at the table against a real server with the client's own Socket.IO connection: after a restart of the
/// client, after a dropped connection and after a minimised window; and a rupee table where the opponent leaves.
/// </summary>
public class ReconnectionFlowTests
{
    /// <summary>
    /// A new folder for each call means no saved session; a test that restarts the client keeps the
    /// path and passes it again.
    /// </summary>
    private static string NewClientDir() => Path.Combine(Path.GetTempPath(), "ludo-e2e-client", Guid.NewGuid().ToString("N"));

    /// <summary>A computer game started from the lobby and played by autoplay for a few seconds.</summary>
    private static void PlayComputerGame(HeadlessClient client, double seconds)
    {
        client.Click("Btn_Computer");
        client.WaitShown("Player_Selection_Comp");
        client.Click("Btn_Comp_Play");
        client.WaitScene(SceneNames.MultiPlay);
        // The scene loads before the seats are filled, so autoplay waits until the first player
        // has an id.
        client.Until("the game starts", () => Gamemanager.Inst is { } gm && gm.player_list[0].Playerid.Length > 0, 20);
        // Invariant formatting keeps a decimal point in the script text whatever the machine's
        // culture.
        var runner = new ScriptRunner(client.Game, "autoplay " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AutoplayCommand.Register(runner);
        runner.Start();
        // Ten seconds beyond the play time let the script finish its last step.
        client.Until("autoplay ends", () => runner.IsFinished, seconds + 10);
        Assert.True(runner.Passed, runner.Failure);
    }

    /// <summary>
    /// Every token on the board stands where the server has it: the cells of the rejoin reply, moved on by
    /// every move the server reported after it (the game goes on while the test looks). Waits for a walk in
    /// progress to arrive.
    /// </summary>
    private static void AssertBoardAsTheServerHasIt(HeadlessClient client)
    {
        var reply = client.LastReply("LUDO_REJOIN_GAME")!.Value.Message["data"]!;
        Assert.Equal("RoundStart", reply["game_state"]!.GetValue<string>());
        var gm = Gamemanager.Inst!;
        var seats = new List<(int Seat, string Id)>();
        foreach (var el in reply["player_info"]!.AsArray())
        {
            // An empty seat has no user_info and is skipped here, as in BoardMismatch.
            if (el?["user_info"] is null) continue;
            int seat = el["seat_index"]!.GetValue<int>();
            Assert.True(gm.ShowsSeat(seat), $"seat {seat} is on the board");
            Assert.Equal(el["user_info"]!["_id"]!.GetValue<string>(), gm.GetPlayer_UingSetIndex(seat).Playerid);
            seats.Add((seat, el["user_info"]!["_id"]!.GetValue<string>()));
        }
        Assert.Equal(2, seats.Count);

        string? mismatch = null;
        // The lambda stores each comparison's result, so on a timeout the assertion reports the
        // last difference seen.
        bool matches = client.RunUntil(() => (mismatch = BoardMismatch(client, reply)) is null, 10);
        Assert.True(matches, mismatch);
    }

    /// <summary>Where the board differs from the server's record, or null when every token is in place.</summary>
    private static string? BoardMismatch(HeadlessClient client, JsonNode reply)
    {
        // Maps a seat index to its tokens' cells, where -1 means the token is at home.
        var cells = new Dictionary<int, int[]>();
        foreach (var el in reply["player_info"]!.AsArray())
        {
            if (el?["user_info"] is null) continue;
            cells[el["seat_index"]!.GetValue<int>()] = el["dice_slot"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        }
        // Moves received before the last rejoin reply are already contained in its dice_slot
        // values; replaying them could put a token back on an older cell.
        int after = client.Replies.FindLastIndex(r => r.En == "LUDO_REJOIN_GAME");
        foreach (var (en, message, _) in client.Replies.Skip(after + 1))
        {
            if (en != "LUDO_MOVE_KUKARI") continue;
            var d = message["data"]!;
            cells[d["seat_index"]!.GetValue<int>()][d["move_kukari_index"]!.GetValue<int>()] = d["move_kukari_final_posi"]!.GetValue<int>();
            // A capture changes two tokens: the mover gets its final cell above, and the captured
            // one goes back to -1 here.
            if (d["kill"]?.GetValue<bool>() == true && d["killData"] is { } kill)
                cells[kill["kill_oppo_seat_index"]!.GetValue<int>()][kill["kill_oppo_kukari_index"]!.GetValue<int>()] = -1;
        }

        var gm = Gamemanager.Inst!;
        foreach (var (seat, slots) in cells)
        {
            var player = gm.GetPlayer_UingSetIndex(seat);
            for (int t = 0; t < slots.Length; t++)
            {
                var token = player.Token_List[t];
                // The client counts steps one higher than the server counts cells: home is cell -1
                // and step 0, and the first path cell is cell 0 and step 1.
                if (token.MovementStep != slots[t] + 1) return $"seat {seat} token {t} is at step {token.MovementStep}, the server has cell {slots[t]}";
                // The step alone is not enough, because a token can have the right step and still
                // be drawn elsewhere. Its position must also be less than one cell size from the
                // home spot or path cell.
                var at = slots[t] < 0 ? token.Home_Position!.LocalPosition : player.PathCell(slots[t])!.GameObject.LocalPosition;
                if (System.Numerics.Vector2.Distance(new(at.X, at.Y), new(token.GameObject.LocalPosition.X, token.GameObject.LocalPosition.Y)) >= BoardGeometry.CellSize)
                    return $"seat {seat} token {t} does not stand on cell {slots[t]}";
            }
        }
        return null;
    }

    /// <summary>Log lines with the wall-clock second they were written at.</summary>
    private sealed class TimedLog : ILogSink, IDisposable
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private readonly List<(double At, string Line)> _lines = new();

        /// <summary>
        /// The clock starts when the object is created and lines are collected until Dispose, so
        /// the moment of creation decides which socket opening counts as number 0.
        /// </summary>
        public TimedLog() => Log.AddSink(this);

        /// <summary>
        /// The lock lets a line be written from another thread while RestoreSeconds copies the
        /// list.
        /// </summary>
        public void Write(LogLevel level, string line) { lock (_lines) _lines.Add((_clock.Elapsed.TotalSeconds, line)); }

        /// <summary>Seconds from the socket's opening number <paramref name="opening"/> (0 first) to the table's restore after it.</summary>
        public double RestoreSeconds(int opening)
        {
            List<(double At, string Line)> lines;
            lock (_lines) lines = _lines.ToList();
            // Throws if the socket opened fewer times than asked for, which fails the test.
            var open = lines.Where(l => l.Line == "socket open").ElementAt(opening);
            // Searching from the chosen opening onwards keeps an earlier restore from being
            // counted.
            var done = lines.First(l => l.At >= open.At && l.Line.Contains("RJT SETUP DONE", StringComparison.Ordinal));
            return done.At - open.At;
        }

        public void Dispose() => Log.RemoveSink(this);
    }

    [Fact]
    public async Task A_killed_and_restarted_client_is_back_at_the_same_table_with_every_token_where_the_server_has_it()
    {
        await using var server = await LocalServer.StartAsync();
        string dir = NewClientDir();
        // The block disposes the first client before the second is made, since both use the same
        // process-wide instances.
        using (var first = new HeadlessClient(server.BaseAddress, dir))
        {
            await SignInFlowTests.SignUpAsync(first, server, mobile: "9811100001");
            PlayComputerGame(first, 6);
        } // killed: the process's client is gone with its socket

        // Created after the first client is gone, so opening 0 belongs to the restarted one.
        using var timed = new TimedLog();
        using var second = new HeadlessClient(server.BaseAddress, dir);
        // The reply alone does not mean the table is ready; isCanRejoin must also be false.
        second.Until("the table is restored", () => second.LastReply("LUDO_REJOIN_GAME") != null && Ludo_GS.Inst is { isCanRejoin: false }, 20);
        Assert.Equal(SceneNames.MultiPlay, second.Scene);
        // The restart must go straight to the table without passing through the lobby.
        Assert.DoesNotContain("Dashboard", second.ScenesSeen);
        var launch = second.LastReply("AppLunchDetails")!.Value.Message["data"]!;
        Assert.True(launch["rejoin"]!.GetValue<bool>());
        string tableId = launch["table_id"]!.GetValue<string>();
        // The launch reply, the rejoin reply and the client's own state must name the same table.
        Assert.Equal(tableId, second.LastReply("LUDO_REJOIN_GAME")!.Value.Message["data"]!["_id"]!.GetValue<string>());
        Assert.Equal(tableId, Ludo_GS.Inst!.userinfo.Current_Table_ID);
        second.RunFor(0.5);
        AssertBoardAsTheServerHasIt(second);
        Assert.InRange(timed.RestoreSeconds(0), 0, 3);

        // The game goes on from there. The turn running at the restart may still be played for the player
        // and the computer's turn may follow, so the own next roll can be several seconds away.
        var runner = new ScriptRunner(second.Game, "autoplay 12");
        AutoplayCommand.Register(runner);
        runner.Start();
        second.Until("autoplay ends", () => runner.IsFinished, 25);
        Assert.True(runner.Passed, runner.Failure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_dropped_connection_or_a_minimised_window_mid_turn_comes_back_to_the_table(bool minimised)
    {
        await using var server = await LocalServer.StartAsync();
        using var timed = new TimedLog();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: minimised ? "9811100003" : "9811100002");
        PlayComputerGame(client, 4);
        // Counted before the break so that a reply received earlier cannot satisfy the wait below.
        int rejoinsBefore = client.Replies.Count(r => r.En == "LUDO_REJOIN_GAME");
        if (minimised)
        {
            // Pausing for a second stands for the minimised window; the other case closes the
            // socket directly. Both must lead to a new connection and a new rejoin reply.
            client.Game.SetPaused(true);
            client.RunFor(1);
            client.Game.SetPaused(false);
        }
        else SocketHendler.Inst!.Close();
        client.Until("the table is restored after the reconnection",
            () => client.Replies.Count(r => r.En == "LUDO_REJOIN_GAME") > rejoinsBefore && Ludo_GS.Inst is { isCanRejoin: false }, 20);
        Assert.Equal(SceneNames.MultiPlay, client.Scene);
        client.RunFor(0.5);
        AssertBoardAsTheServerHasIt(client);
        // The log was attached before the client first connected, so opening 0 is the start and
        // opening 1 is the reconnection.
        Assert.InRange(timed.RestoreSeconds(1), 0, 3);
    }

    [Fact]
    public async Task At_a_rupee_table_the_opponent_who_leaves_is_marked_and_the_one_who_stays_wins()
    {
        await using var server = await LocalServer.StartAsync();
        using var client = new HeadlessClient(server.BaseAddress, NewClientDir());
        await SignInFlowTests.SignUpAsync(client, server, mobile: "9811100004");
        await using var other = await OtherDevice.ConnectAsync(server.BaseAddress);
        await other.SignInAsync(server, "Vikram Rao", "9811100005");

        client.Click("Btn_Quick");
        client.WaitShown("Player_Selection");
        // The first bet is the one preselected on the entry-fee screen, so Play asks for this id
        // and the opponent must send the same one to land at the same table.
        string betId = client.LastReply("GET_BET_LISTS")!.Value.Message["data"]!["betList"]![0]!["_id"]!.ToString();
        client.Click("Btn_Play");
        // The client must be waiting at its table before the opponent asks, so that the opponent
        // joins it.
        client.Until("the waiting screen opens", () => client.LastReply("LUDO_TABLE_INFO") != null, 15);
        await other.SendAsync("LUDO_FIND_TABLE", new JsonObject
        {
            ["betId"] = betId, ["sub_type"] = "classic", ["max_seat"] = Ludo_GS.Inst!.Total_player, ["color"] = "red",
        });
        client.WaitScene(SceneNames.MultiPlay, 30);
        client.Until("the opponent sits at P3", () => client.Driver.IsShown("P3/Txt_nm") && client.Read("P3/Txt_nm") == "Vikram Rao", 20);

        await other.SendAsync("LUDO_TABLE_LEAVE", new JsonObject());
        // The mark is judged by its scale, which is above zero once it shows; index 2 in
        // player_list is the P3 seat.
        client.Until("the left mark shows", () => Gamemanager.Inst!.player_list[2].IMG_LEFT!.LocalScale.X > 0, 15);
        client.Until("the result panel shows a win", () => client.Driver.IsShown("Winner_Hendler") && Ludo_EventRecever.Inst!.IM_Win, 20);
        Assert.True(Winner_Hendler.Inst!.Congrats_IMG!.ActiveSelf);
        var view = client.LastReply("LUDO_WINNER_VIEW")!.Value.Message["data"]!["player_info"]!.AsArray();
        // The server's result must agree with the mark on the board.
        Assert.Contains(view, e => e!["winner_status"]!.ToString() == "left");
    }
}
