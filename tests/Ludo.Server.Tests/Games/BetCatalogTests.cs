/*
 * Pins the win calculation of a bet entry and the check on the bet-list setting, using plain
 * values without a server.
 */
using Ludo.Server.Games;

namespace Ludo.Server.Tests.Games;

public sealed class BetCatalogTests
{
    [Theory]
    // seats, bet, rate → win (what the entry-fee screen shows)
    [InlineData(2, 10, 10, 18)]
    [InlineData(2, 25, 5, 47)]
    [InlineData(2, 50, 10, 90)]
    [InlineData(4, 10, 10, 30)]
    [InlineData(4, 250, 10, 750)]
    [InlineData(2, 5, 10, 9)]
    public void The_win_is_the_amount_the_entry_fee_screen_shows(int seats, int bet, int rate, int win)
    {
        var entry = new BetEntry("classic-" + bet, GameMode.Classic, bet, rate);

        // Fractions are dropped: 2 × 25 = 50, less 5% is 47.5, shown as 47.
        Assert.Equal(win, entry.WinAmount(seats));
        // Paise follow the rounded rupees: 4,700, not 4,750.
        Assert.Equal(win * 100L, entry.WinPaise(seats));
    }

    [Theory]
    [InlineData("5,10,25", null)]
    [InlineData("", "at least one")]
    [InlineData("10,abc", "'abc'")]
    [InlineData("0", "'0'")]
    [InlineData("10.5", "'10.5'")]
    public void A_bet_list_setting_is_whole_rupees(string setting, string? complaint)
    {
        // Null means accepted; otherwise the message quotes the offending item.
        var message = BetCatalog.Validate(setting);

        if (complaint is null)
            Assert.Null(message);
        else
            Assert.Contains(complaint, message);
    }
}
