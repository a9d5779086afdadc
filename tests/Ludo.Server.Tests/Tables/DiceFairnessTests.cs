using Ludo.Server.Tables;

namespace Ludo.Server.Tests.Tables;

public class DiceFairnessTests
{
    /// <summary>
    /// 600,000 rolls of the production dice (plain, and derived from a committed seed) against a uniform 1–6.
    /// With 5 degrees of freedom the chi-square statistic exceeds 25.74 with probability 0.0001, so a fair source
    /// fails this about once in 10,000 runs.
    /// </summary>
    [Theory]
    [InlineData("crypto")]
    [InlineData("committed")]
    public void Six_hundred_thousand_rolls_are_uniform_by_chi_square(string source)
    {
        IDiceSource dice = source == "crypto" ? CryptoDice.Instance : new CommittedDice();
        const int rolls = 600_000;
        var counts = new long[7];
        for (var i = 1; i <= rolls; i++)
        {
            var v = dice.Roll("g", i);
            Assert.InRange(v, 1, 6);
            counts[v]++;
        }
        const double expected = rolls / 6.0;
        var chi = counts.Skip(1).Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 25.74, $"chi-square {chi:0.00} over {rolls} rolls: {string.Join(", ", counts.Skip(1))}");
        Console.WriteLine($"chi-square over {rolls} rolls: {chi:0.00} (counts {string.Join(", ", counts.Skip(1))})");
    }
}
