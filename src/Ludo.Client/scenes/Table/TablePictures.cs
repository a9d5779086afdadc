/*
 * Keeps the picture paths of the table and coin screens in one place, so drawing code names a
 * constant instead of repeating a string. Fixed pictures are constants, while dice paths are built
 * from a number. Board and Collection gather these paths, together with some owned by other
 * classes, into two sequences a caller can walk.
 */
namespace Ludo.Client;

/// <summary>Picture resource paths of the table, the waiting screen and the collection screens.</summary>
public static class TablePictures
{
    public const string Star = "Playing/Star";
    public const string Arrow = "Playing/Arrow";
    public const string HomeTriangle = "Playing/Home_Triangle";
    public const string TokenRing = "Playing/TokenRing";
    public const string TurnRing = "Playing/TurnRing";
    public const string FootPrint = "Playing/FootPrint";
    public const string Burst = "Playing/Burst";
    public const string MissInfo = "Playing/MissInfo";
    public const string MissMark = "Playing/MissMark";
    public const string Clock = "Playing/Clock";
    public const string DiceSlot = "Playing/DiceSlot";
    public const string Pot = "MatchMaking/peti";
    /// <summary>
    /// Aliases the constant in CoinCollectionSCR, so a change made there reaches both names.
    /// </summary>
    public const string PotFull = CoinCollectionSCR.PotFullPicture;
    public const string Coin = "MatchMaking/Coin";
    public const string Money = "MatchMaking/Money";
    public const string Chip = "MatchMaking/Chip";
    public const string Rupee = "MatchMaking/Rupee";
    public const string Trophy = "LeaderBoard/Trophy";

    /// <summary>
    /// Joins the number to the folder without a range check; Board passes 1 to 6, so 3 gives
    /// "Playing/Dice/3".
    /// </summary>
    public static string DiceFace(int value) => "Playing/Dice/" + value;
    public static string DiceRollFrame(int index) => "Playing/Dice/Roll_" + index;

    /// <summary>
    /// Frames count from 1, so Board yields Roll_1 to Roll_6; raising this needs a picture for each
    /// added index.
    /// </summary>
    public const int RollFrames = 6;

    /// <summary>The board, tokens, dice, rings and the table's own switch.</summary>
    public static IEnumerable<string> Board()
    {
        // Runs lazily: no path is produced until a caller enumerates the result.
        foreach (var n in SeatColours.Names)
        {
            yield return SeatColours.TokenPicture(n);
            yield return SeatColours.MarkPicture(n);
        }
        for (int v = 1; v <= 6; v++) yield return DiceFace(v);
        for (int i = 1; i <= RollFrames; i++) yield return DiceRollFrame(i);
        foreach (var p in new[]
        {
            Star, Arrow, HomeTriangle, TokenRing, TurnRing, FootPrint, Burst, MissInfo, MissMark, Clock, DiceSlot, Trophy,
            UIManager.SoundOnPicture, UIManager.SoundOffPicture,
        })
            yield return p;
    }

    /// <summary>The waiting and collection screens: pot, coins and the coin icons.</summary>
    public static IEnumerable<string> Collection() =>
        [Pot, PotFull, Coin, Money, Chip, Rupee, CoinCollectionSCR.GoldCoinPicture, CoinCollectionSCR.SilverCoinPicture];
}
