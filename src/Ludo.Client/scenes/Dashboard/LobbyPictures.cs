/*
 * Gathers the lobby's picture resource paths in one place, as compile-time constants that callers
 * pass when building widgets, plus two arrays computed once when the class is first used. One
 * array derives token pictures from the palette's seat colour names, and the other joins the paths
 * into a single list.
 */
namespace Ludo.Client;

/// <summary>Picture resource paths of the lobby: game-card art, menu and link icons, the platform backgrounds.</summary>
public static class LobbyPictures
{
    public const string Quick = "Lobby/Quick";
    public const string Classic = "Lobby/Classic";
    public const string Computer = "Lobby/Computer";
    public const string PassPlay = "Lobby/PassPlay";
    public const string Tournament = "Lobby/Tournament";
    public const string Online = "Lobby/Online";
    public const string Friends = "Lobby/Friends";
    public const string Private = "Lobby/Private";
    public const string Exit = "Lobby/Exit";
    public const string Settings = "Lobby/Settings";
    public const string Coin = "Lobby/Coin";
    public const string Chevron = "Menu/Chevron";

    public const string MenuWallet = "Menu/Wallet";
    public const string MenuGift = "Menu/Gift";
    public const string MenuBell = "Menu/Bell";
    public const string MenuShare = "Menu/Share";
    public const string MenuStar = "Menu/Star";
    public const string MenuFeedback = "Menu/Feedback";
    public const string MenuApps = "Menu/Apps";
    public const string MenuShield = "Menu/Shield";
    public const string MenuLogout = "Menu/Logout";

    public const string Telegram = "Social/Telegram";
    public const string Youtube = "Social/Youtube";
    public const string Instagram = "Social/Instagram";
    public const string Facebook = "Social/Facebook";
    public const string Help = "Social/Help";

    /// <summary>The seat tokens in seat-colour order (blue, red, green, yellow).</summary>
    public static readonly string[] Tokens = Palette.SeatColourNames.Select(ClientPictures.Token).ToArray();

    /// <summary>
    /// Must stay below Tokens: static initializers run in textual order, so placed above it Concat
    /// would receive null and the type would fail to initialize. A new path constant has to be
    /// added here by hand, since nothing collects them. The two platform backgrounds come from
    /// PlatformHandler, so the list is wider than this class's own constants.
    /// </summary>
    public static readonly string[] All = new[]
    {
        Quick, Classic, Computer, PassPlay, Tournament, Online, Friends, Private, Exit, Settings, Coin, Chevron,
        MenuWallet, MenuGift, MenuBell, MenuShare, MenuStar, MenuFeedback, MenuApps, MenuShield, MenuLogout,
        Telegram, Youtube, Instagram, Facebook, Help,
        PlatformHandler.GoldBackground, PlatformHandler.SilverBackground,
    }.Concat(Tokens).ToArray();
}
