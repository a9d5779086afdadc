using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Plays the win jingle.</summary>
public sealed class WinSound : Component
{
    public static WinSound? Inst;

    public const int WinClip = 17;

    protected override void Awake() => Inst = this;
    protected override void Start() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void WIN_ST() => SoundManager.Inst?.PlaySFX(WinClip);
}
