/*
 * Plays effect clip 17 through SoundManager, or nothing when no manager exists.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Plays the win jingle.</summary>
public sealed class WinSound : SingletonComponent<WinSound>
{
    public const int WinClip = 17;

    public void WIN_ST() => SoundManager.Inst?.PlaySFX(WinClip);
}
