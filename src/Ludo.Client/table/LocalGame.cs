/*
 * Runs a game on one device by alternating between the rules and the table's animations. Start
 * calls New_Game, which seats the players and hands over to StartTurn; a dice tap then reaches
 * Roll through TableHooks.LocalTable, and Move plays the chosen or forced token. AfterMove waits
 * for the tokens to stop and goes on to StartTurn or Show_Result. The rules state is replaced
 * before the animation runs, so _pending and _busy keep input out while the screen catches up.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Ludo.Engine;
using Ludo.Rules;

namespace Ludo.Client;

/// <summary>
/// The pass-and-play game: two or four friends at one screen, on the rules of <see cref="GameState"/> with no
/// server. It seats the names typed in the lobby, names the seat in turn, rolls the dice that seat's player taps
/// (a fair roll from the system's random source), makes the movable tokens pulse, walks the chosen token with
/// the online table's own animations, and at the end shows the places with "play again" and "home".
/// </summary>
public sealed class LocalGame : SingletonComponent<LocalGame>, ILocalTable
{
    /// <summary>Pause after a roll with no move before the turn passes, and after a forced move's roll.</summary>
    public const float PassSeconds = 1.0f;
    public const string TurnSuffix = "'s turn";
    /// <summary>
    /// Indexed by rank from zero, so the first to finish reads entry 0, "1st".
    /// </summary>
    public static readonly string[] PlaceNames = { "1st", "2nd", "3rd", "4th" };

    public Text? Txt_Local_Turn;
    public GameObject? Local_Result;

    /// <summary>Where the rolls come from: a fair die from the system's random source.</summary>
    public Func<int> RollSource = () => RandomNumberGenerator.GetInt32(1, 7);

    private GameState? _state;
    /// <summary>
    /// The roll that still waits for a token. While it is set, Roll refuses another roll; Move
    /// needs it and clears it.
    /// </summary>
    private RollOutcome? _pending;
    private readonly string[] _names = new string[4];
    /// <summary>
    /// True from the moment a move is played until its tokens stop. It blocks rolling during the
    /// walk.
    /// </summary>
    private bool _busy;

    /// <summary>The game as the rules have it (for tests and the result panel).</summary>
    public GameState? State => _state;

    /// <summary>
    /// Null while tokens walk, because _state is already the position after the move and its Turn
    /// may name the next seat.
    /// </summary>
    public Player? SeatInTurn => _state == null || _state.IsOver || _busy ? null : Gamemanager.Inst?.GetPlayer_UingSetIndex(_state.Turn);

    protected override void Awake()
    {
        base.Awake();
        // From here on a dice click goes to this game instead of to the server.
        TableHooks.LocalTable = this;
        this.BindButton("Btn_Play_Again", Play_Again);
        this.BindButton("Btn_Local_Home", Go_Home);
        _winner = this.Lookup<Text>("Txt_Local_Winner");
    }

    private Text? _winner;

    protected override void OnDestroy()
    {
        // Clears the hook only if it still points here, so a table that registered later keeps its
        // place.
        if (ReferenceEquals(TableHooks.LocalTable, this)) TableHooks.LocalTable = null;
        base.OnDestroy();
    }

    protected override void Start() => New_Game();

    public void New_Game()
    {
        var gs = Ludo_GS.Inst;
        var gm = Gamemanager.Inst;
        if (gs == null || gm == null) { Log.Error("The pass-and-play table has no session or board."); return; }
        // Any total other than 2 is played as four seats.
        int seats = gs.Total_player == 2 ? 2 : 4;
        var typed = gs.Offline_UserINFO;
        string[] given = { typed.Name1, typed.Name2, typed.Name3, typed.Name4 };
        // Names are trimmed, and a blank one falls back on its seat: an empty third entry becomes
        // "Player 3".
        for (int s = 0; s < 4; s++) _names[s] = string.IsNullOrWhiteSpace(given[s]) ? "Player " + (s + 1) : given[s].Trim();

        if (Local_Result != null) PopupAnim.Set(Local_Result, false);
        // Seats must be placed before the loop below, which finds each player by seat index. With
        // two players, seat 0 goes to P1 and seat 1 to P3, and P2 and P4 are hidden.
        if (seats == 2) gm.SetPlayer_2_SeatIndex(0);
        else gm.SetPlayerSeatIndex(0);
        gm.Color_SETUP();
        gm.dicenumber = 0;
        for (int s = 0; s < seats; s++)
        {
            var p = gm.GetPlayer_UingSetIndex(s);
            p.PState = Player_State.Avalible;
            // Gives each seat a distinct id, which StartTurn copies into Turner_ID.
            p.Playerid = "local-" + s;
            p.MyMiss_Count = 0;
            if (p.Txt_nm != null) p.Txt_nm.Value = _names[s];
            if (p.Txt_Chips != null) p.Txt_Chips.Value = "";
            if (p.Txt_Score != null) p.Txt_Score.Value = "";
            if (p.IMG_LEFT != null) p.IMG_LEFT.LocalScale = System.Numerics.Vector3.Zero;
            p.GameObject.Find("Chips_Icon")?.SetActive(false);
            p.SET_MY_MOVER_TEXT(s);
            p.Pic?.LoadIMG("", true);
            foreach (var t in p.Token_List)
            {
                t.Reset_Token();
                t.Stop_Blast_Anim();
                t.ATHOME_PATH = false;
                t.REJOIN_POSITION(Board.Yard);
            }
        }
        _state = GameState.Start(RuleSet.Classic, seats);
        _pending = null;
        _busy = false;
        Log.Info($"Pass-and-play: a game of {seats} ({string.Join(", ", _names.Take(seats))}).");
        StartTurn();
    }

    private Player Seat(int seat) => Gamemanager.Inst!.GetPlayer_UingSetIndex(seat);

    /// <summary>
    /// Begins the turn of the seat the rules name, which can be the same seat again. All dice are
    /// reset and hidden first, then only this seat's dice gets access and is shown. The last
    /// dicenumber is kept, so the reset dice shows the previous roll's face.
    /// </summary>
    private void StartTurn()
    {
        var gm = Gamemanager.Inst;
        if (_state == null || gm == null || _state.IsOver) return;
        int seat = _state.Turn;
        var p = Seat(seat);
        gm.HIDE_ALL_DICE();
        EventSetup.RESET_ALL_DICES();
        EventSetup.HIDE_ALL_DICES();
        gm.Turner_ID = p.Playerid;
        if (Txt_Local_Turn != null)
        {
            Txt_Local_Turn.Value = _names[seat] + TurnSuffix;
            Txt_Local_Turn.Color = SeatColours.Of(p.MyColorBox);
        }
        SoundManager.Inst?.PlaySFX_Others(4);
        if (p.My_Dice != null) p.My_Dice.Dice_Access = true;
        EventSetup.SHOW_DICES(seat);
    }

    public void Roll()
    {
        var gm = Gamemanager.Inst;
        // A tap is ignored when the game is over, a roll still waits for its token, or tokens are
        // walking.
        if (_state == null || gm == null || _state.IsOver || _pending != null || _busy) return;
        int value = RollSource();
        // RollSource can be replaced from outside, so its value is checked before the rules and
        // the dice faces use it.
        if (value is < 1 or > 6) { Log.Error($"Pass-and-play: roll {value} is not 1–6; rolled again."); value = RandomNumberGenerator.GetInt32(1, 7); }
        var outcome = _state.Roll(value);
        var p = Seat(outcome.Seat);
        // Set before the dice tumbles, because the dice reads this number when the tumble ends.
        gm.dicenumber = value;
        p.My_Dice?.ReceiveRollDice();
        Log.Info($"Pass-and-play: {_names[outcome.Seat]} rolled {value} ({outcome.Result}).");
        // No token can be chosen, so the new state is taken over at once and the next turn starts
        // after the pause, leaving time to see the roll.
        if (outcome.Result != RollResult.MustMove)
        {
            _state = outcome.State;
            StartCoroutine(After(PassSeconds, StartTurn));
            return;
        }
        _pending = outcome;
        _state = outcome.State; // the roll is pending in it
        // With a forced move there is nothing to choose: the token walks by itself after the
        // pause, and _pending keeps further rolls out meanwhile.
        if (outcome.IsForced)
        {
            int token = outcome.Moves[0].Token;
            StartCoroutine(After(PassSeconds, () => Move(token)));
            return;
        }
        var movable = outcome.MovableTokens();
        StartCoroutine(After(Ludo_EventRecever.HighlightDelaySeconds, () =>
        {
            // The player may have moved a token before the highlight delay ran out; the pulse for
            // that old roll is then skipped.
            if (_pending != outcome) return;
            for (int i = 0; i < movable.Length; i++) if (movable[i]) p.Show_Movaible_Token(i);
        }));
    }

    /// <summary>
    /// Plays a token for the pending roll, whether tapped or forced. A token the rules do not allow
    /// is ignored and the roll stays pending.
    /// </summary>
    public void Move(int token)
    {
        if (_state == null || _pending is not { } roll || !_state.CanPlay(token)) return;
        var outcome = _state.Play(token);
        _pending = null;
        _state = outcome.State;
        _busy = true;
        var move = outcome.Move;
        // Built with the field names of a server move reply, so the online receiver can animate
        // it. The rules have already decided the result; this only shows it.
        var data = new JsonObject
        {
            ["seat_index"] = move.Seat, ["move_kukari_index"] = move.Token, ["move_kukari_final_posi"] = move.To,
            ["kill"] = move.Captured != null, ["dice_value"] = roll.Value, ["score"] = "",
        };
        if (move.Captured is { } c)
            data["killData"] = new JsonObject { ["kill_oppo_seat_index"] = c.Seat, ["kill_oppo_kukari_index"] = c.Token, ["kill_oppo_score"] = "" };
        EventSetup.Disable_Click_Move_Flag();
        if (Ludo_EventRecever.Inst is { IsAlive: true } receiver) receiver.MUK_DATA_SET(data);
        else Log.Error("Pass-and-play: no table receiver to play the move.");
        StartCoroutine(AfterMove(outcome));
    }

    private IEnumerator AfterMove(MoveOutcome outcome)
    {
        // Waits one frame before polling, so the walk has a chance to raise its flags; otherwise
        // the next turn could start too early.
        yield return null;
        while (AnyTokenRunning()) yield return null;
        _busy = false;
        // _state already counts this finisher: the second seat to finish makes the count 2, index
        // 1, "2nd". The limit of 3 keeps the index inside PlaceNames.
        if (outcome.SeatCompleted && !outcome.GameOver)
            Info_Alert.Inst?.Show_Info(_names[outcome.Move.Seat] + " finished " + PlaceNames[Math.Min(3, _state!.Completions.Count - 1)] + "!");
        if (outcome.GameOver) Show_Result();
        else StartTurn();
    }

    /// <summary>
    /// A captured token running home counts too, so the next turn waits for both the walk and the
    /// capture.
    /// </summary>
    private static bool AnyTokenRunning()
    {
        var gm = Gamemanager.Inst;
        if (gm == null) return false;
        foreach (var p in gm.player_list)
            foreach (var t in p.Token_List)
                if (t._TKMOVE || t._Kill_Anim) return true;
        return false;
    }

    /// <summary>
    /// Runs as a coroutine of this component, so StopAllCoroutines also cancels an action still
    /// waiting.
    /// </summary>
    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>The places, in order; seats that never completed follow in the order the rules rank them.</summary>
    public void Show_Result()
    {
        if (_state == null || Local_Result == null) return;
        EventSetup.HIDE_ALL_DICES();
        Gamemanager.Inst?.HIDE_ALL_DICE();
        var ranking = _state.Ranking;
        var boxes = Local_Result.GetComponentsInChildren<Win_User_Box>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            // Boxes beyond the ranking are scaled to zero: with two ranked seats, boxes 0 and 1
            // show and the others vanish.
            bool used = i < ranking.Count;
            box.GameObject.LocalScale = used ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
            if (!used) continue;
            int seat = ranking[i];
            if (box.Txt_UN != null) box.Txt_UN.Value = _names[seat];
            if (box.Txt_Chips != null) box.Txt_Chips.Value = PlaceNames[i];
            if (box.IMG_Chips != null) box.IMG_Chips.GameObject.LocalScale = System.Numerics.Vector3.Zero;
            box.PP?.LoadIMG("", true);
        }
        if (_winner != null && ranking.Count > 0) _winner.Value = _names[ranking[0]] + " wins!";
        if (Txt_Local_Turn != null) Txt_Local_Turn.Value = "";
        SoundManager.Inst?.PlaySFX(10);
        PopupAnim.Open(Local_Result);
    }

    /// <summary>"Btn_Play_Again": the same players, a new game.</summary>
    public void Play_Again()
    {
        SoundManager.Inst?.PlaySFX(0);
        // Cancels any delayed turn, move or highlight before the scene is replaced.
        StopAllCoroutines();
        Scenes.LoadScene(SceneNames.LocalMultiBuild);
    }

    /// <summary>"Btn_Local_Home": back to the lobby.</summary>
    public void Go_Home()
    {
        SoundManager.Inst?.PlaySFX(0);
        StopAllCoroutines();
        Scenes.LoadScene(SceneNames.DashboardBuild);
    }
}
