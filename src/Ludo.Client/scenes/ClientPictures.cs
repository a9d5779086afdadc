namespace Ludo.Client;

/// <summary>
/// Every picture resource path the client loads. The installer registers them all at start-up so the host can
/// provide each one (a file under assets/pictures or art drawn at start-up). A subsystem adds its own paths in
/// its part of this class (ClientPictures.Net.cs, ClientPictures.Account.cs) by implementing the hooks below.
/// </summary>
public static partial class ClientPictures
{
    public const string Logo = "Common/Logo";
    public const string Spinner = "Common/Spinner";
    public const string Tick = "Common/Tick";
    public const string Cross = "Common/Cross";
    public const string ProfilePhoto = "Dashboard/Profile Photo";
    public const string SwitchOn = "Setting/BtnOn";
    public const string SwitchOff = "Setting/BtnOff";

    private static readonly string[] Core = { Logo, Spinner, Tick, Cross, ProfilePhoto, SwitchOn, SwitchOff };

    static partial void AddNetPictures(List<string> paths);
    static partial void AddAccountPictures(List<string> paths);
    static partial void AddLobbyPictures(List<string> paths);
    static partial void AddTablePictures(List<string> paths);

    /// <summary>All paths, each once, in a stable order.</summary>
    public static IReadOnlyList<string> All()
    {
        var paths = new List<string>(Core);
        AddNetPictures(paths);
        AddAccountPictures(paths);
        AddLobbyPictures(paths);
        AddTablePictures(paths);
        return paths.Distinct(StringComparer.Ordinal).ToList();
    }
}
