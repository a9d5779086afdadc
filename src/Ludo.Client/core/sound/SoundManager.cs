using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The one audio player of the process: a music channel and three effect channels (main, others, token
/// moves) playing clips by index from <see cref="BG"/> and <see cref="SFX"/>. A second instance created by
/// a later scene destroys itself, so the first keeps playing.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public List<AudioClip> BG = new();
    public List<AudioClip> SFX = new();
    public AudioSource? BGAudio;
    public AudioSource? SFXAudio;
    public AudioSource? SFX_OHERS;
    public AudioSource? SFX_TKMOVE;

    protected override void Awake()
    {
        if (Inst != null && Inst != this && Inst.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        base.Awake();
        Scenes.DontDestroyOnLoad(GameObject);
        BGAudio ??= Channel("BGAudio", loop: true);
        SFXAudio ??= Channel("SFXAudio", loop: false);
        SFX_OHERS ??= Channel("SFX_OHERS", loop: false);
        SFX_TKMOVE ??= Channel("SFX_TKMOVE", loop: false);
        ApplyStoredSwitches();
    }

    /// <summary>Applies the stored music and sound switches (when set) so a muted player stays muted from the first screen.</summary>
    private void ApplyStoredSwitches()
    {
        if (Prefs.HasKey(Ludo_GS.PrefMusic)) SetMusicMuted(Prefs.GetString(Ludo_GS.PrefMusic) != "ON");
        if (Prefs.HasKey(Ludo_GS.PrefSound)) SetEffectsMuted(Prefs.GetString(Ludo_GS.PrefSound) != "ON");
    }

    private AudioSource Channel(string name, bool loop)
    {
        var holder = GameObject.Find(name) ?? GameObject.CreateChild(name);
        var source = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        source.Loop = loop;
        return source;
    }

    public void PlayBG(int clipID) => PlayOn(BGAudio, BG, clipID, "music");
    public void StopBG() => BGAudio?.Stop();
    public void PlaySFX(int clipID) => PlayOn(SFXAudio, SFX, clipID, "effect");
    public void PlaySFX_Others(int clipID) => PlayOn(SFX_OHERS, SFX, clipID, "effect");
    public void PlaySFX_TKMV(int clipID) => PlayOn(SFX_TKMOVE, SFX, clipID, "effect");

    public void StopSFX()
    {
        SFXAudio?.Stop();
        SFX_OHERS?.Stop();
    }

    /// <summary>Mutes (true) or unmutes the music and main effect channels.</summary>
    public void MuteUnmuteAudio(bool tag)
    {
        if (BGAudio != null) BGAudio.Mute = tag;
        if (SFXAudio != null) SFXAudio.Mute = tag;
    }

    public void SetMusicMuted(bool muted)
    {
        if (BGAudio != null) BGAudio.Mute = muted;
    }

    /// <summary>Mutes or unmutes the three effect channels.</summary>
    public void SetEffectsMuted(bool muted)
    {
        if (SFXAudio != null) SFXAudio.Mute = muted;
        if (SFX_OHERS != null) SFX_OHERS.Mute = muted;
        if (SFX_TKMOVE != null) SFX_TKMOVE.Mute = muted;
    }

    private void PlayOn(AudioSource? channel, List<AudioClip> clips, int clipID, string kind)
    {
        if (channel == null || !channel.IsAlive) return;
        if ((uint)clipID >= (uint)clips.Count)
        {
            Log.Warning($"No {kind} clip {clipID} (the list has {clips.Count}).");
            return;
        }
        channel.Clip = clips[clipID];
        channel.Play();
    }
}
