/*
 * Folds one TableEvent at a time into the seats, the phase, the game and the single pending step.
 * Apply switches on the event's type, and most branches end by setting or clearing _step, which
 * holds what the table waits for and when it falls due. GameState works out the rules: Roll, Play,
 * Pass and Remove each give a state that replaces Game. Times and dice values are read from the
 * events, not from a clock or a dice source, so a log replayed in order with the same setup ends
 * in the same state.
 */
using Ludo.Rules;

namespace Ludo.Server.Tables;

// The table's state and the one fold that changes it. Nothing here sends or decides anything: every
// field below is written only by Apply, so replaying a log of events rebuilds the same table.
public sealed partial class TableEngine
{
    private enum StepKind
    {
        StartGame,      // send the start reply
        FirstTurn,      // the first turn of a game
        NextTurn,       // the turn moves on after a roll without a move, a miss or a departure
        TurnTimeout,    // a person did not roll in time
        ComputerRoll,   // a computer player rolls
        ForcedMove,     // every choice is the same: the table moves
        ComputerMove,   // a computer player chooses
        MoveTimeout,    // a person rolled but did not choose in time
        AfterMove,      // the walk (and capture) has been shown
        OfferRematch,   // send "RMT"
        RematchStart,   // the rematch countdown is over
    }

    /// <summary>
    /// Setting _step replaces the step that was waiting, so a new step also cancels the old one.
    /// </summary>
    private readonly record struct Step(DateTimeOffset At, StepKind Kind);

    /// <summary>
    /// Changed in place by Apply. An empty seat is a null entry, while a player who left mid-game
    /// keeps a non-null one with Gone set until GameEnded.
    /// </summary>
    private sealed class SeatState(PlayerInfo player, DateTimeOffset seatedAt)
    {
        public PlayerInfo Player = player;
        public readonly DateTimeOffset SeatedAt = seatedAt;
        /// <summary>
        /// Counts over a whole game: GameCreated sets it to zero, and a turn played in time leaves
        /// it as it is.
        /// </summary>
        public int Misses;
        /// <summary>Left the running game (or was put out of it); kept for the winner view.</summary>
        public bool Gone;
        /// <summary>When the player's last connection closed; null while connected.</summary>
        public DateTimeOffset? DroppedAt;
    }

    /// <summary>
    /// Null while no timed step is due, as in Collecting, where the table waits for the host's
    /// answer.
    /// </summary>
    private Step? _step;
    private int _gameNumber;
    private int _rollNumber;
    private bool _rematchCollection;
    /// <summary>
    /// Kept apart from _step because a roll replaces the step, and the time-out for choosing a
    /// token reuses this deadline.
    /// </summary>
    private DateTimeOffset _turnDeadline;
    private DateTimeOffset _turnStartedAt;
    /// <summary>
    /// Holds until the next TurnStarted, so a player who reconnects does not get back a turn
    /// already taken over.
    /// </summary>
    private bool _autoTurn;
    /// <summary>
    /// Stays false after a turn missed without a roll, whereas _awaitingRoll is cleared then as
    /// well.
    /// </summary>
    private bool _rolled;
    /// <summary>
    /// Survives new turns and games, so a rejoin reply shows the previous value until the next
    /// roll.
    /// </summary>
    private int _lastRoll = 1;
    private bool _awaitingRoll;
    private RollOutcome? _roll;
    private MoveOutcome? _move;

    /// <summary>
    /// A negative scale counts as zero, which removes the paced pauses. A person's turn time is not
    /// scaled.
    /// </summary>
    private double Pace => Math.Max(0, Setup.PaceScale);

    private TimeSpan Paced(double seconds) => TimeSpan.FromSeconds(seconds * Pace);

    private void Apply(TableEvent e)
    {
        var p = Setup.Pacing;
        switch (e)
        {
            case PlayerSeated s:
                _seats[s.Seat] = new SeatState(s.Player, s.At);
                break;

            case PlayerUnseated u:
                _seats[u.Seat] = null;
                break;

            case GameCreated g:
                _gameNumber++;
                GameId = g.GameId;
                _rematchCollection = g.Rematch;
                _rollNumber = 0;
                Game = GameState.Start(Setup.Rules, Setup.SeatCount);
                _roll = null;
                _move = null;
                // DroppedAt is left alone: a player who was away when the last game ended is still
                // away in this one.
                foreach (var seat in _seats)
                    if (seat is not null) { seat.Misses = 0; seat.Gone = false; }
                if (Setup.HasMoney)
                {
                    Phase = TablePhase.Collecting;
                    _step = null;
                }
                else
                {
                    Phase = TablePhase.Starting;
                    _step = new Step(e.At + Paced(p.StartSeconds), StepKind.StartGame);
                }
                break;

            case FeesCollected:
                Phase = TablePhase.Starting;
                // Lowers the balance shown at the table once the fees are in: 100 chips with a fee
                // of 10 become 90.
                foreach (var seat in _seats)
                    if (seat is not null) seat.Player = seat.Player with { Chips = seat.Player.Chips - Setup.Fee };
                _step = new Step(e.At + Paced(p.CollectionSeconds), StepKind.StartGame);
                break;

            case CollectionFailed:
                // The seats stay as they are; players who could not pay are freed by their own
                // PlayerUnseated events.
                Phase = TablePhase.Seating;
                Game = null;
                _step = null;
                break;

            case GameStarted:
                Phase = TablePhase.Playing;
                _step = new Step(e.At + Paced(p.StartSeconds), StepKind.FirstTurn);
                break;

            case TurnStarted t:
                _turnDeadline = t.Deadline;
                _turnStartedAt = t.At;
                _autoTurn = t.Auto;
                _rolled = false;
                _awaitingRoll = true;
                _roll = null;
                // For a computer or automatic turn the deadline is the moment to act, not a limit.
                _step = new Step(t.Deadline, IsComputer(t.Seat) || t.Auto ? StepKind.ComputerRoll : StepKind.TurnTimeout);
                break;

            case DiceRolled r:
            {
                // Checked before any field changes, so a log out of order stops the replay with
                // the state untouched.
                if (Game is null || r.Seat != Game.Turn) throw new InvalidOperationException($"Seat {r.Seat} rolled out of turn.");
                _rollNumber++;
                _awaitingRoll = false;
                _rolled = true;
                _lastRoll = r.Value;
                var roll = Game!.Roll(r.Value);
                Game = roll.State;
                _roll = roll;
                var shown = e.At + Paced(p.RollSeconds + p.HighlightDelaySeconds);
                // The order matters: a forced move needs no choice, so it comes before the
                // question of who chooses. A person gets only the rest of the turn: with 15
                // seconds and a roll after 10, 5 remain.
                if (roll.Result != RollResult.MustMove) _step = new Step(shown, StepKind.NextTurn);
                else if (roll.IsForced) _step = new Step(shown, StepKind.ForcedMove);
                else if (IsComputer(r.Seat) || _autoTurn) _step = new Step(r.ChooseAt ?? shown, StepKind.ComputerMove);
                else _step = new Step(_turnDeadline, StepKind.MoveTimeout);
                break;
            }

            case TokenMoved m:
            {
                if (Game is null || m.Seat != Game.Turn) throw new InvalidOperationException($"Seat {m.Seat} moved out of turn.");
                var moved = Game!.Play(m.Token);
                Game = moved.State;
                _move = moved;
                _roll = null;
                _step = new Step(e.At + Paced(MoveSeconds(moved)), StepKind.AfterMove);
                break;
            }

            case TurnMissed miss:
                _seats[miss.Seat]!.Misses++;
                _awaitingRoll = false;
                // With a roll pending, Game, _roll and _step are kept, because the roll must still
                // be played; the TokenMoved that follows sets the next step.
                if (Game!.PendingRoll == 0)
                {
                    Game = Game.Pass();
                    _roll = null;
                    _step = new Step(e.At + Paced(p.MissSeconds), StepKind.NextTurn);
                }
                break;

            case PlayerLeft left:
            {
                // Read before Remove, since the state it returns may have another seat in turn or
                // be over.
                var inTurn = Phase == TablePhase.Playing && Game!.Turn == left.Seat && !Game.IsOver;
                _seats[left.Seat]!.Gone = true;
                Game = Game!.Remove(left.Seat);
                // AfterMove and FirstTurn keep their own time: a move is still being shown, or no
                // turn has begun.
                if (inTurn && _step is { Kind: not StepKind.AfterMove and not StepKind.FirstTurn })
                {
                    _awaitingRoll = false;
                    _roll = null;
                    _step = new Step(e.At + Paced(p.HighlightDelaySeconds), StepKind.NextTurn);
                }
                break;
            }

            case GameEnded ended:
                if (ended.Winner is { } w && Setup.HasMoney && _seats[w] is { } winner)
                    winner.Player = winner.Player with { Chips = winner.Player.Chips + Setup.WinAmount };
                for (var s = 0; s < _seats.Length; s++)
                    if (_seats[s] is { Gone: true }) _seats[s] = null;
                _roll = null;
                _move = null;
                if (Setup.RematchSeconds > 0)
                {
                    Phase = TablePhase.Rematch;
                    _step = new Step(e.At + Paced(p.WinnerSeconds), StepKind.OfferRematch);
                }
                else
                {
                    Phase = TablePhase.Finished;
                    _step = null;
                }
                break;

            case RematchOffered offer:
                _step = new Step(offer.StartsAt, StepKind.RematchStart);
                break;

            case RematchWithdrawn:
                Phase = TablePhase.Finished;
                _step = null;
                break;

            case PlayerDisconnected d:
                _seats[d.Seat]!.DroppedAt = d.At;
                // A running time-out becomes the matching computer step. _autoTurn is set too, so
                // that after a ComputerRoll the DiceRolled branch lets the computer choose the
                // token.
                if (d.ActAt is { } actAt && _step is { Kind: StepKind.TurnTimeout or StepKind.MoveTimeout } running)
                {
                    _autoTurn = true;
                    _step = new Step(actAt, running.Kind == StepKind.TurnTimeout ? StepKind.ComputerRoll : StepKind.ComputerMove);
                }
                break;

            case PlayerReconnected r:
                _seats[r.Seat]!.DroppedAt = null;
                break;

            case TableResumed resumed:
                if (_step is { } due)
                {
                    // A person gets the full turn time again, even if the old deadline had not
                    // passed: resumed at 12:00:00 with 15 seconds, the turn ends at 12:00:15.
                    if (due.Kind is StepKind.TurnTimeout or StepKind.MoveTimeout)
                    {
                        _turnStartedAt = resumed.At;
                        _turnDeadline = resumed.At + TimeSpan.FromSeconds(Setup.TurnSeconds);
                        _step = new Step(_turnDeadline, due.Kind);
                    }
                    else if (due.At < resumed.At)
                    {
                        // Restarts the count of used seconds, so a rejoin reply does not include
                        // the downtime. Steps still in the future keep their time.
                        if (due.Kind is StepKind.ComputerRoll or StepKind.ComputerMove) _turnStartedAt = resumed.At;
                        _step = new Step(resumed.At, due.Kind);
                    }
                }
                break;

            case TableClosed:
                Phase = TablePhase.Closed;
                Array.Clear(_seats);
                _step = null;
                break;

            default:
                // A new event type needs a case here and an entry in TableEventJson's Kinds.
                throw new ArgumentException($"Unknown table event {e.GetType().Name}.", nameof(e));
        }
    }

    /// <summary>Seconds (at pace 1) the clients take to show a move: the walk, a capture's run home, the finish burst.</summary>
    private double MoveSeconds(MoveOutcome moved)
    {
        var p = Setup.Pacing;
        var m = moved.Move;
        // Entering takes a fixed time whatever the roll. A roll of 4 that captures a token on
        // index 9 takes 4 steps, then 10 capture steps (9 + 1) and the home pause.
        var seconds = m.Enters ? p.EnterSeconds : p.StepSeconds * moved.Roll;
        if (m.Captured is { } c) seconds += p.CaptureStepSeconds * (c.From + 1) + p.CaptureHomeSeconds;
        if (m.Finishes) seconds += p.FinishSeconds;
        return seconds;
    }

    private bool IsComputer(int seat) => _seats[seat]?.Player.IsComputer ?? false;
}
