using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Plays the win jingle.</summary>
public sealed class WinSound : Component
{
    public static WinSound? Inst;

    public const int WinClip = 17;

    protected internal override void Awake() => Inst = this;
    protected internal override void Start() => Inst = this;

    protected internal override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void WIN_ST() => SoundManager.Inst?.PlaySFX(WinClip);
}
