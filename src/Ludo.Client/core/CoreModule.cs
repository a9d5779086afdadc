using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The application core: its pictures and sound clips. The session, sound manager and shared popups are the
/// boot scene's own kept objects.
/// </summary>
public sealed class CoreModule : IClientModule
{
    public void AddPictures(ICollection<string> paths)
    {
        foreach (var p in new[]
        {
            ClientPictures.Logo, ClientPictures.Spinner, ClientPictures.Tick, ClientPictures.Cross,
            ClientPictures.ProfilePhoto, ClientPictures.SwitchOn, ClientPictures.SwitchOff,
        })
            paths.Add(p);
    }

    public void Install(Game game, ClientSettings settings)
    {
        for (int i = 0; i < SoundClips.SfxCount; i++) game.Audio.Clip(SoundClips.Sfx(i));
        for (int i = 0; i < SoundClips.MusicCount; i++) game.Audio.Clip(SoundClips.Music(i));
    }
}
