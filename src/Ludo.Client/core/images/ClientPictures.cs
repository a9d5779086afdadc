namespace Ludo.Client;

/// <summary>
/// Picture resource paths shared by more than one project (the client names them, the desktop draws them).
/// Each subsystem's module registers the paths it loads (<see cref="IClientModule.AddPictures"/>).
/// </summary>
public static class ClientPictures
{
    public const string Logo = "Common/Logo";
    public const string Spinner = "Common/Spinner";
    public const string Tick = "Common/Tick";
    public const string Cross = "Common/Cross";
    public const string ProfilePhoto = "Dashboard/Profile Photo";
    public const string SwitchOn = "Setting/BtnOn";
    public const string SwitchOff = "Setting/BtnOff";

    /// <summary>The token picture of a seat colour ("blue" → "Playing/Tokens/blue_token").</summary>
    public static string Token(string colourName) => "Playing/Tokens/" + colourName + "_token";
}
