/*
 * Runs the lobby's settings popup, turning button presses into stored preferences, audio mutes and
 * switch pictures. Start binds the buttons, finds the switch images, writes first-run defaults and
 * then calls Saved_Setting_Load, which pushes the stored values to SoundManager and the pictures.
 * After that, a music or sound press reads the current picture, inverts it, and updates
 * preference, mute and picture together. These three must stay in step, because the next press
 * trusts only the picture.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby's settings popup: music and sound switches (stored in "BM" and "PM"), the game-alert switch,
/// the rules panel and the privacy-policy page. A switch's state is the picture it shows.
/// </summary>
public sealed class Settings : SingletonComponent<Settings>
{
    public const string OnPicture = ClientPictures.SwitchOn;
    public const string OffPicture = ClientPictures.SwitchOff;

    public Image? MusicButton;
    public Image? SoundButton;
    public Image? GameAlertButton;
    public GameObject? Rules_SCR;

    protected override void Start()
    {
        this.BindButton("BtnSettings", Open_Setting);
        this.BindButton("Btn_cl_setting", Close_Setting);
        this.BindButton("Music_ON_OFF", Music_ON_OFF);
        this.BindButton("Sound_ON_OFF", Sound_ON_OFF);
        this.BindButton("GameAlertON_OFF", GameAlert_ON_OFF);
        this.BindButton("Btn_Rules", Open_Rules);
        this.BindButton("Btn_cl_rules", Close_Rules);
        this.BindButton("Btn_Privacy", Open_Privecy_policy);

        // A reference assigned before Start is kept. The lookups must precede Saved_Setting_Load,
        // which draws on these images.
        MusicButton ??= this.Lookup<Image>("Music_ON_OFF");
        SoundButton ??= this.Lookup<Image>("Sound_ON_OFF");
        GameAlertButton ??= this.Lookup<Image>("GameAlertON_OFF");
        Rules_SCR ??= this.LookupObject("Rules_SCR");

        // The music key alone marks a first run: when it is missing, both keys are set to "ON",
        // replacing any stored sound value.
        if (!Prefs.HasKey(Ludo_GS.PrefMusic))
        {
            Prefs.SetString(Ludo_GS.PrefMusic, "ON");
            Prefs.SetString(Ludo_GS.PrefSound, "ON");
            var sm = SoundManager.Inst;
            if (sm != null)
            {
                if (sm.BGAudio != null) sm.BGAudio.Mute = false;
                if (sm.SFXAudio != null) sm.SFXAudio.Mute = false;
                if (sm.SFX_OHERS != null) sm.SFX_OHERS.Mute = false;
            }
        }
        // The switches start out showing what is stored.
        Saved_Setting_Load();
    }

    private static void Click() => SoundManager.Inst?.PlaySFX(0);

    /// <summary>
    /// Compares the loaded sprite's name, not its path, so the sprite behind OnPicture must be
    /// named "BtnOn". A missing image or sprite counts as off.
    /// </summary>
    private static bool ShowsOn(Image? image) => image?.Sprite?.Name == "BtnOn";

    private void SetPicture(Image? image, bool on)
    {
        if (image != null) image.Sprite = Game.Sprites.Load(on ? OnPicture : OffPicture);
    }

    public void Open_Setting()
    {
        Click();
        PopupAnim.Open(GameObject);
    }

    public void Close_Setting()
    {
        Click();
        PopupAnim.Close(GameObject, 0.3f);
    }

    public void Music_ON_OFF()
    {
        Click();
        // With "BtnOn" showing, turnOff is true: "OFF" is stored, the music channel is muted and
        // the off picture appears. The next press reverses all three.
        bool turnOff = ShowsOn(MusicButton);
        Prefs.SetString(Ludo_GS.PrefMusic, turnOff ? "OFF" : "ON");
        SoundManager.Inst?.SetMusicMuted(turnOff);
        SetPicture(MusicButton, !turnOff);
    }

    public void Sound_ON_OFF()
    {
        Click();
        bool turnOff = ShowsOn(SoundButton);
        Prefs.SetString(Ludo_GS.PrefSound, turnOff ? "OFF" : "ON");
        SoundManager.Inst?.SetEffectsMuted(turnOff);
        SetPicture(SoundButton, !turnOff);
    }

    public void GameAlert_ON_OFF()
    {
        Click();
        SetPicture(GameAlertButton, !ShowsOn(GameAlertButton));
    }

    public void Open_Rules()
    {
        Click();
        PopupAnim.Open(Rules_SCR);
    }

    public void Close_Rules()
    {
        Click();
        PopupAnim.Close(Rules_SCR, 0.3f);
    }

    public void Open_Privecy_policy()
    {
        Click();
        var url = Game.Services.Get<ClientSettings>()?.PrivacyPolicyUrl;
        // A missing settings service and a blank address both end here with only a log entry.
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("No privacy-policy address is configured."); return; }
        var opener = Game.Services.Get<IUrlOpener>();
        if (opener == null) { Log.Warning($"No URL opener: cannot open '{url}'."); return; }
        opener.Open(url);
    }

    /// <summary>Applies the stored switches to the channels and the switch pictures.</summary>
    public void Saved_Setting_Load()
    {
        // Only the exact text "ON" counts as on; any other value mutes the channel and shows the
        // off picture.
        bool music = Prefs.GetString(Ludo_GS.PrefMusic) == "ON";
        SoundManager.Inst?.SetMusicMuted(!music);
        SetPicture(MusicButton, music);
        bool sound = Prefs.GetString(Ludo_GS.PrefSound) == "ON";
        SoundManager.Inst?.SetEffectsMuted(!sound);
        SetPicture(SoundButton, sound);
    }
}
