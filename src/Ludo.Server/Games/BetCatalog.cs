using System.Globalization;
using Ludo.Server.Tables;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Games;

/// <summary>The two online game kinds of the lobby.</summary>
[GenerateSerializer]
public enum GameMode
{
    Quick,
    Classic,
}

/// <summary>One entry of a bet list: the table kind a player can ask for.</summary>
public sealed record BetEntry(string Id, GameMode Mode, int Bet, int Rate)
{
    public long FeePaise => Bet * 100L;

    /// <summary>What a win at <paramref name="seats"/> seats pays: what the entry-fee screen showed.</summary>
    public int WinAmount(int seats) => (int)Payouts.WinAmount(seats, Bet, Rate);

    public long WinPaise(int seats) => WinAmount(seats) * 100L;
}

/// <summary>The bet lists of the settings ("Ludo:QuickBets", "Ludo:ClassicBets", "Ludo:BetRate").</summary>
public sealed class BetCatalog(IOptionsMonitor<GameOptions> options)
{
    public const string QuickSubType = "quick";
    public const string ClassicSubType = "classic";

    public static string SubType(GameMode mode) => mode == GameMode.Quick ? QuickSubType : ClassicSubType;

    public static GameMode? ParseSubType(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        QuickSubType => GameMode.Quick,
        ClassicSubType => GameMode.Classic,
        _ => null,
    };

    /// <summary>The entries of one kind, in the order of the setting.</summary>
    public IReadOnlyList<BetEntry> List(GameMode mode)
    {
        var o = options.CurrentValue;
        return Parse(mode, mode == GameMode.Quick ? o.QuickBets : o.ClassicBets, o.BetRate);
    }

    /// <summary>The entry with this id, or null when no list has it.</summary>
    public BetEntry? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        foreach (var mode in (ReadOnlySpan<GameMode>)[GameMode.Quick, GameMode.Classic])
            foreach (var entry in List(mode))
                if (entry.Id == id)
                    return entry;
        return null;
    }

    /// <summary>Checks a bet list setting; the message says what is wrong, null when it is usable.</summary>
    public static string? Validate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "must list at least one entry fee";
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int bet) || bet is < 1 or > 1_000_000)
                return $"'{part}' is not a whole number of rupees from 1 to 1000000";
        return null;
    }

    private static List<BetEntry> Parse(GameMode mode, string text, int rate)
    {
        var list = new List<BetEntry>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int bet) || bet < 1)
                continue;
            string id = SubType(mode) + "-" + bet.ToString(CultureInfo.InvariantCulture);
            if (list.All(e => e.Id != id))
                list.Add(new BetEntry(id, mode, bet, rate));
        }
        return list;
    }
}
