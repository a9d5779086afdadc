using System.Security.Cryptography;

namespace Ludo.Server.Tables;

/// <summary>
/// Where a table's dice values come from. Every value must be uniform over 1–6; nothing may weight or
/// choose a value. <paramref name="gameId"/> and <paramref name="rollNumber"/> (1 for a game's first roll)
/// name the roll, so that a source committed to in advance (a seed revealed after the game) can derive
/// each value and anyone can check it afterwards.
/// </summary>
public interface IDiceSource
{
    /// <summary>The value of roll number <paramref name="rollNumber"/> of game <paramref name="gameId"/>, 1–6.</summary>
    int Roll(string gameId, int rollNumber);
}

/// <summary>Dice from the operating system's cryptographic random number generator.</summary>
public sealed class CryptoDice : IDiceSource
{
    /// <summary>The one instance (the generator is thread-safe).</summary>
    public static CryptoDice Instance { get; } = new();

    /// <inheritdoc />
    public int Roll(string gameId, int rollNumber) => RandomNumberGenerator.GetInt32(1, 7);
}

/// <summary>Dice from a seeded <see cref="Random"/>: the same seed gives the same rolls (simulations, tests).</summary>
public sealed class SeededDice(int seed) : IDiceSource
{
    private readonly Random _random = new(seed);

    /// <inheritdoc />
    public int Roll(string gameId, int rollNumber) => _random.Next(1, 7);
}
