namespace Ludo.Client;

/// <summary>The names of the sound clips the client plays: effects "sfx/0" … "sfx/21" and the music "bg/0".</summary>
public static class SoundClips
{
    /// <summary>Number of effect clips (indices 0 … 21).</summary>
    public const int SfxCount = 22;
    /// <summary>Number of music clips.</summary>
    public const int MusicCount = 1;

    public static string Sfx(int index) => "sfx/" + index;
    public static string Music(int index) => "bg/" + index;
}
