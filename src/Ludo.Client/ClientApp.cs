using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Puts the client into a game: settings and default platform services, pictures, sounds, templates and the six scenes.</summary>
public static class ClientApp
{
    public const int SplaceBuild = 0;
    public const int LoginBuild = 1;
    public const int DashboardBuild = 2;
    public const int MultiPlayBuild = 3;
    public const int LocalMultiBuild = 4;
    public const int UiBuild = 5;

    /// <summary>Highest effect-clip index ("sfx/0" … "sfx/21") and the music clips ("bg/0" …).</summary>
    public const int SfxClipCount = 22;
    public const int MusicClipCount = 1;

    public static void Install(Game game, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        game.Services.Set(settings);
        if (game.Services.Get<INetworkStatus>() == null)
            game.Services.Set<INetworkStatus>(new SystemNetworkStatus(() => ServerAddress(settings)));
        if (game.Services.Get<IDeviceInfo>() == null)
            game.Services.Set<IDeviceInfo>(new SystemDeviceInfo(game.Options.DataDir));

        foreach (var path in ClientPictures.All()) game.Sprites.Register(path);
        for (int i = 0; i < SfxClipCount; i++) game.Audio.Clip(SfxClip(i));
        for (int i = 0; i < MusicClipCount; i++) game.Audio.Clip(MusicClip(i));

        ClientContent.Install(game, settings);

        game.Scenes.Register(SplaceBuild, SplaceScene.SceneName, SplaceScene.Build);
        game.Scenes.Register(LoginBuild, LoginScene.SceneName, LoginScene.Build);
        game.Scenes.Register(DashboardBuild, DashboardScene.SceneName, DashboardScene.Build);
        game.Scenes.Register(MultiPlayBuild, MultiPlayScene.SceneName, MultiPlayScene.Build);
        game.Scenes.Register(LocalMultiBuild, LocalMultiScene.SceneName, LocalMultiScene.Build);
        game.Scenes.Register(UiBuild, UiScene.SceneName, UiScene.Build);
    }

    public static string SfxClip(int index) => "sfx/" + index;
    public static string MusicClip(int index) => "bg/" + index;

    /// <summary>The base address this build talks to (the override, or the one its server type picks).</summary>
    public static string ServerAddress(ClientSettings settings) => settings.ServerUrlOverride ?? settings.ServerType switch
    {
        0 => settings.LiveBaseUrl,
        1 => settings.DevBaseUrl,
        _ => settings.LocalBaseUrl,
    };
}
