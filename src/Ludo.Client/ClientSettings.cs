namespace Ludo.Client;

/// <summary>
/// Build settings of the client (the values a scene would carry) and the host's overrides.
/// Add a setting by adding a property; keep existing ones as they are.
/// </summary>
public sealed class ClientSettings
{
    /// <summary>This build's version number, sent with the configuration and launch requests.</summary>
    public float Version { get; init; } = 1.0f;

    /// <summary>The three built-in base addresses: live, development, local (each ends in "/").</summary>
    public string LiveBaseUrl { get; init; } = "https://play.ludo-arena.example/";
    public string DevBaseUrl { get; init; } = "https://dev.ludo-arena.example/";
    public string LocalBaseUrl { get; init; } = "http://127.0.0.1:7350/";

    /// <summary>Which of the three this build uses: 0 live, 1 development, 2 local.</summary>
    public int ServerType { get; init; } = 2;

    /// <summary>0: ask the configuration endpoint first; 1: connect the socket directly.</summary>
    public int ConnectionType { get; init; }

    /// <summary>Replaces the chosen base address (the desktop's --server option).</summary>
    public string? ServerUrlOverride { get; init; }

    /// <summary>Platform reported in the configuration request ("android" or "ios").</summary>
    public string DevicePlatform { get; init; } = "android";

    public string PrivacyPolicyUrl { get; init; } = "https://play.ludo-arena.example/privacy-policy";

    /// <summary>The maker's contact page (help and support).</summary>
    public string ContactUrl { get; init; } = "https://play.ludo-arena.example/contact";

    /// <summary>The maker's social pages, opened from the lobby.</summary>
    public string TelegramUrl { get; init; } = "https://t.me/ludoarena";
    public string YoutubeUrl { get; init; } = "https://www.youtube.com/@ludoarena";
    public string InstagramUrl { get; init; } = "https://www.instagram.com/ludoarena";
    public string FacebookUrl { get; init; } = "https://www.facebook.com/ludoarena";

    /// <summary>Opened by "More apps" when the start-up configuration gave no download address.</summary>
    public string MoreAppsUrl { get; init; } = "https://play.ludo-arena.example/apps";
}
