using Ludo.Rules;

namespace Ludo.Rules.Tests;

/// <summary>Plays whole games with seeded dice for the property tests and the computer player's figures.</summary>
internal static class Simulation
{
    /// <summary>More rolls than any game can need; reaching it means a game that does not end.</summary>
    public const int RollLimit = 20_000;

    public delegate int Chooser(GameState state, IReadOnlyList<Move> moves, Random random);

    public static readonly Chooser RandomMover = (_, moves, random) => moves[random.Next(moves.Count)].Token;
    public static readonly Chooser Computer = ComputerPlayer.Choose;

    /// <summary>
    /// Plays a game to its end. <paramref name="observe"/> sees every state before and after each step with the roll
    /// and the move (if any); <paramref name="leaveChance"/> is the chance, per roll, that a random seat still playing leaves.
    /// </summary>
    public static GameState Play(RuleSet rules, int seats, int firstSeat, Random random, Func<int, Chooser> chooserOf,
        double leaveChance = 0, Action<GameState, int, Move?, GameState>? observe = null)
    {
        var game = GameState.Start(rules, seats, firstSeat);
        for (var rolls = 0; rolls < RollLimit && !game.IsOver; rolls++)
        {
            if (leaveChance > 0 && random.NextDouble() < leaveChance)
            {
                var playing = Enumerable.Range(0, seats).Where(s => game.StandingOf(s) == Standing.Playing).ToArray();
                var leaver = playing[random.Next(playing.Length)];
                var after = game.Remove(leaver);
                observe?.Invoke(game, 0, null, after);
                game = after;
                if (game.IsOver) break;
            }
            var value = random.Next(1, 7);
            var roll = game.Roll(value);
            observe?.Invoke(game, value, null, roll.State);
            if (roll.Result != RollResult.MustMove) { game = roll.State; continue; }
            var token = chooserOf(game.Turn)(roll.State, roll.Moves, random);
            var moved = roll.State.Play(token);
            observe?.Invoke(roll.State, value, moved.Move, moved.State);
            game = moved.State;
        }
        return game;
    }
}
