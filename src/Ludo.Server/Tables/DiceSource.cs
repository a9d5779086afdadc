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

    /// <summary>What the source commits to before the game's first roll ("dice_commit"), or null when it commits to nothing.</summary>
    string? Commitment(string gameId) => null;

    /// <summary>What lets anyone recompute the game's rolls once it is over ("dice_seed"), or null.</summary>
    string? Reveal(string gameId) => null;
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

/// <summary>
/// Dice anyone can check: each game draws a fresh 32-byte seed from the cryptographic generator, its SHA-256 goes
/// out before the first roll, every roll is derived from the seed with <see cref="DiceScheme"/>, and the seed is
/// revealed when the game is over. One instance per table; not thread-safe (a table is driven one call at a time).
/// </summary>
public sealed class CommittedDice : IDiceSource
{
    private readonly Dictionary<string, byte[]> _seeds = new(StringComparer.Ordinal);

    /// <summary>The seed of a game, drawn on first use.</summary>
    public byte[] SeedOf(string gameId)
    {
        if (!_seeds.TryGetValue(gameId, out var seed))
            _seeds[gameId] = seed = RandomNumberGenerator.GetBytes(DiceScheme.SeedBytes);
        return seed;
    }

    /// <summary>Puts back the seed of a game rebuilt from its log.</summary>
    public void Restore(string gameId, byte[] seed)
    {
        if (seed.Length != DiceScheme.SeedBytes) throw new ArgumentException($"A dice seed has {DiceScheme.SeedBytes} bytes.", nameof(seed));
        _seeds[gameId] = seed;
    }

    /// <summary>Forgets the seeds of every game but <paramref name="gameId"/>.</summary>
    public void KeepOnly(string gameId)
    {
        foreach (var id in _seeds.Keys.Where(id => id != gameId).ToArray()) _seeds.Remove(id);
    }

    /// <inheritdoc />
    public int Roll(string gameId, int rollNumber) => DiceScheme.Roll(SeedOf(gameId), gameId, rollNumber);

    /// <inheritdoc />
    public string Commitment(string gameId) => DiceScheme.Commitment(SeedOf(gameId));

    /// <inheritdoc />
    public string Reveal(string gameId) => Convert.ToHexStringLower(SeedOf(gameId));
}

/// <summary>
/// The checkable dice scheme. Commitment: lowercase hex of SHA-256(seed). Roll n (1 for a game's first roll) of
/// game G: the bytes of HMAC-SHA256(key = seed, message = UTF-8 of "G:n"), taken in order; the first byte below
/// 252 gives the value (byte mod 6) + 1, bytes of 252 and above are skipped (252 = 6 × 42, so every value is
/// equally likely). Should all 32 bytes be skipped, the next block is HMAC-SHA256(seed, "G:n:1"), then "G:n:2", ….
/// </summary>
public static class DiceScheme
{
    /// <summary>Bytes of a seed.</summary>
    public const int SeedBytes = 32;

    private const int Limit = 252;

    /// <summary>The value of roll <paramref name="rollNumber"/> of <paramref name="gameId"/> under <paramref name="seed"/>.</summary>
    public static int Roll(ReadOnlySpan<byte> seed, string gameId, int rollNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rollNumber, 1);
        Span<byte> block = stackalloc byte[HMACSHA256.HashSizeInBytes];
        for (var extra = 0; ; extra++)
        {
            var message = extra == 0
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{gameId}:{rollNumber}")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{gameId}:{rollNumber}:{extra}");
            HMACSHA256.HashData(seed, System.Text.Encoding.UTF8.GetBytes(message), block);
            foreach (var b in block)
                if (b < Limit) return b % 6 + 1;
        }
    }

    /// <summary>The commitment to a seed: lowercase hex of its SHA-256.</summary>
    public static string Commitment(ReadOnlySpan<byte> seed) => Convert.ToHexStringLower(SHA256.HashData(seed));
}
