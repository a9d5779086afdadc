/*
 * Registers the callbacks that dress a root object as a footprint mark or as one of three flying
 * coins. Each callback receives the root and the game, sets the size and adds a picture, loading
 * the sprite only when it runs. The coins share one builder and differ just in picture and size.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The table's templates: the footprint mark and the flying coins of the collections.</summary>
public static class TableTemplates
{
    public const string FootPrint = "PFB/FootPrint";
    public const string LobbyCoin = "PFB/MM_Coin";
    public const string ChipCoin = "PFB/Coin_Chip";
    public const string MoneyCoin = "PFB/Coin_Money";

    public static void RegisterFootPrint(Game game) =>
        game.Templates.Register(FootPrint, static (root, g) =>
        {
            root.Size = new Vector2(30, 30);
            var img = root.AddComponent<Image>();
            img.Sprite = g.Sprites.Load(TablePictures.FootPrint);
            // Lets clicks pass through the mark to whatever lies beneath it.
            img.RaycastTarget = false;
            img.PreserveAspect = true;
        });

    public static void RegisterCoins(Game game)
    {
        game.Templates.Register(LobbyCoin, static (root, g) => Coin(root, g, TablePictures.Coin, 54));
        game.Templates.Register(ChipCoin, static (root, g) => Coin(root, g, TablePictures.Chip, 50));
        game.Templates.Register(MoneyCoin, static (root, g) => Coin(root, g, TablePictures.Money, 58));
    }

    private static void Coin(GameObject root, Game game, string picture, float size)
    {
        root.Size = new Vector2(size, size);
        // Gives 120, above popups at 100 and below FeedbackLayer at 1000, so coins show over an
        // open popup.
        root.SortingOrder = Theme.PopupLayer + 20;
        var img = root.AddComponent<Image>();
        img.Sprite = game.Sprites.Load(picture);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        root.AddComponent<AudioSource>();
        root.AddComponent<CoinSound>();
    }
}
