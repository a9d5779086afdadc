namespace Ludo.Server.Tables;

/// <summary>The amount a win pays, computed exactly as the entry-fee screen shows it.</summary>
public static class Payouts
{
    /// <summary>
    /// At 2 seats the pot less <paramref name="rate"/> percent; at 4 seats three fees (the rate is not
    /// applied). Computed in single precision and truncated toward zero, as the client does, so that the
    /// winner is paid exactly what the screen showed (2 seats, fee 25, rate 5: 47).
    /// </summary>
    public static decimal WinAmount(int seatCount, int bet, int rate)
    {
        if (seatCount == 2)
        {
            var pool = (float)(seatCount * bet);
            var win = pool + pool / -100f * rate;
            return (decimal)MathF.Truncate(win);
        }
        return (decimal)MathF.Truncate(seatCount * (float)bet - bet);
    }
}
