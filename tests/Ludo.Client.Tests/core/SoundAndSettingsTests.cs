/*
 * Follows the sound settings from the switches in the lobby through the stored preferences to the
 * audio channels of SoundManager. "BM" holds the music choice and "PM" the effects choice, each as
 * "ON" or "OFF". Building the core objects applies stored choices to the channels, and loading the
 * lobby fills in missing ones and sets the switch pictures. What was played is read from the
 * SilentAudioBackend, which keeps a list of clips with their sources.
 */
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Core;

public class SoundAndSettingsTests
{
    /// <summary>
    /// The callback runs when SoundManager exists but the lobby has not been loaded, the only point
    /// where a test can prepare what the settings find at their start. The caller owns the returned
    /// host and must dispose it.
    /// </summary>
    private static ClientTestHost LobbyHost(Action<ClientTestHost>? beforeLobby = null)
    {
        var host = new ClientTestHost();
        host.BuildCoreObjects();
        beforeLobby?.Invoke(host);
        host.Load(SceneNames.DashboardBuild);
        return host;
    }

    private static string Picture(ClientTestHost host, string name) => host.Get<Image>(name).Sprite!.Path;

    [Fact]
    public void First_start_of_the_settings_stores_music_and_sound_on_and_unmutes()
    {
        using var host = LobbyHost(h =>
        {
            var sm = SoundManager.Inst!;
            // Muted by hand, so that the checks below prove the settings unmuted the channels and
            // did not just find them that way.
            sm.BGAudio!.Mute = true;
            sm.SFXAudio!.Mute = true;
            sm.SFX_OHERS!.Mute = true;
        });
        var sm = SoundManager.Inst!;
        Assert.Equal("ON", host.Game.Prefs.GetString("BM"));
        Assert.Equal("ON", host.Game.Prefs.GetString("PM"));
        Assert.False(sm.BGAudio!.Mute);
        Assert.False(sm.SFXAudio!.Mute);
        Assert.False(sm.SFX_OHERS!.Mute);
        Assert.Equal(Settings.OnPicture, Picture(host, "Music_ON_OFF"));
        Assert.Equal(Settings.OnPicture, Picture(host, "Sound_ON_OFF"));
    }

    [Fact]
    public void Music_switch_pressed_twice_returns_to_its_first_state()
    {
        using var host = LobbyHost();
        var sm = SoundManager.Inst!;
        host.Tap("BtnSettings");
        host.Step(0.4);

        host.Tap("Music_ON_OFF");
        Assert.Equal("OFF", host.Game.Prefs.GetString("BM"));
        Assert.True(sm.BGAudio!.Mute);
        // The music switch must leave the effects alone.
        Assert.False(sm.SFXAudio!.Mute);
        Assert.Equal(Settings.OffPicture, Picture(host, "Music_ON_OFF"));

        host.Tap("Music_ON_OFF");
        Assert.Equal("ON", host.Game.Prefs.GetString("BM"));
        Assert.False(sm.BGAudio.Mute);
        Assert.Equal(Settings.OnPicture, Picture(host, "Music_ON_OFF"));
    }

    [Fact]
    public void Sound_switch_mutes_all_three_effect_channels_and_stores_the_choice()
    {
        string dataDir;
        using (var host = LobbyHost())
        {
            host.Tap("BtnSettings");
            host.Step(0.4);
            host.Tap("Sound_ON_OFF");
            var sm = SoundManager.Inst!;
            Assert.Equal("OFF", host.Game.Prefs.GetString("PM"));
            Assert.True(sm.SFXAudio!.Mute && sm.SFX_OHERS!.Mute && sm.SFX_TKMOVE!.Mute);
            Assert.False(sm.BGAudio!.Mute);
            dataDir = host.DataDir;
            // The file is read while the host is still running, so the choice must be written by
            // the tap and not only at shutdown.
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json")));
            Assert.Contains("\"OFF\"", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        }
    }

    [Fact]
    public void Stored_off_switches_are_applied_before_the_lobby_and_shown_in_it()
    {
        using var host = new ClientTestHost();
        // Stored before the core objects are built, because the mute state is checked right after
        // that and before any lobby exists.
        host.Game.Prefs.SetString("BM", "OFF");
        host.Game.Prefs.SetString("PM", "OFF");
        host.BuildCoreObjects();
        var sm = SoundManager.Inst!;
        Assert.True(sm.BGAudio!.Mute);
        Assert.True(sm.SFXAudio!.Mute);

        host.Load(SceneNames.DashboardBuild);
        Assert.Equal(Settings.OffPicture, Picture(host, "Music_ON_OFF"));
        Assert.Equal(Settings.OffPicture, Picture(host, "Sound_ON_OFF"));
        // The lobby fills in a default only where none is stored, so an "OFF" must survive its
        // start.
        Assert.Equal("OFF", host.Game.Prefs.GetString("BM"));
    }

    [Fact]
    public void Game_alert_switch_only_flips_its_picture()
    {
        using var host = LobbyHost();
        host.Tap("BtnSettings");
        host.Step(0.4);
        // Preferences are compared as a whole, so a key newly stored for this switch would fail
        // the test.
        var before = host.Game.Prefs.Snapshot();
        host.Tap("GameAlertON_OFF");
        Assert.Equal(Settings.OffPicture, Picture(host, "GameAlertON_OFF"));
        host.Tap("GameAlertON_OFF");
        Assert.Equal(Settings.OnPicture, Picture(host, "GameAlertON_OFF"));
        Assert.Equal(before, host.Game.Prefs.Snapshot());
    }

    [Fact]
    public void Settings_popup_opens_closes_and_shows_rules_and_privacy_policy()
    {
        using var host = LobbyHost();
        var popup = host.Find("Settings");
        var backend = (SilentAudioBackend)host.Game.Audio.Backend;
        Assert.False(popup.IsShown);

        host.Tap("BtnSettings");
        // Index ^1 is the latest entry, here the click sound of the button just pressed.
        Assert.Equal("sfx/0", backend.Played[^1].Clip.Name);
        host.Step(0.4);
        Assert.True(popup.IsShown);

        host.Tap("Btn_Rules");
        host.Step(0.4);
        Assert.True(host.Find("Rules_SCR").IsShown);
        // Turning the digit into the word lets the rule text use either "6" or "six".
        Assert.Contains("six", host.Get<Text>("Txt_Rules_2").Value.Replace("6", "six"));
        host.Tap("Btn_cl_rules");
        host.Step(0.4);
        Assert.False(host.Find("Rules_SCR").IsShown);

        host.Tap("Btn_Privacy");
        // Comparing the whole list also proves that the page was opened exactly once.
        Assert.Equal(new[] { host.Settings.PrivacyPolicyUrl }, host.Urls.Opened);

        host.Tap("Btn_cl_setting");
        host.Step(0.4);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void A_second_sound_manager_destroys_itself_and_the_first_keeps_playing()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        var first = SoundManager.Inst!;
        host.Load(SceneNames.DashboardBuild);

        var extra = host.Game.CreateObject("SoundManager (scene copy)");
        var second = extra.AddComponent<SoundManager>();
        // The copy is checked after one frame. Its whole object goes, not just the component,
        // while Inst keeps pointing to the first manager.
        host.Game.RunFrames(1);

        Assert.Same(first, SoundManager.Inst);
        Assert.True(extra.IsDestroyed);
        Assert.True(first.IsAlive);

        // Played after the copy is gone, to show that the surviving manager still owns a working
        // effects channel.
        SoundManager.Inst!.PlaySFX(2);
        var backend = (SilentAudioBackend)host.Game.Audio.Backend;
        Assert.Same(first.SFXAudio, backend.Played[^1].Source);
        Assert.Equal("sfx/2", backend.Played[^1].Clip.Name);
    }

    [Fact]
    public void Channels_play_their_own_clips_and_a_bad_index_is_logged_not_thrown()
    {
        using var host = new ClientTestHost();
        host.BuildCoreObjects();
        var sm = SoundManager.Inst!;
        var backend = (SilentAudioBackend)host.Game.Audio.Backend;

        sm.PlayBG(0);
        sm.PlaySFX_Others(4);
        sm.PlaySFX_TKMV(8);
        // The two effect calls draw on the same numbered clips and differ only in the channel they
        // use, which the next check compares in the same order.
        Assert.Equal(new[] { "bg/0", "sfx/4", "sfx/8" }, backend.Played.Select(p => p.Clip.Name));
        Assert.Equal(new[] { sm.BGAudio, sm.SFX_OHERS, sm.SFX_TKMOVE }, backend.Played.Select(p => p.Source));
        Assert.True(sm.BGAudio!.Loop);

        // StopSFX reaches the channel of PlaySFX_Others but not that of PlaySFX_TKMV or the music,
        // so those two must still be playing.
        sm.StopSFX();
        Assert.False(sm.SFX_OHERS!.IsPlaying);
        Assert.True(sm.SFX_TKMOVE!.IsPlaying);
        Assert.True(sm.BGAudio.IsPlaying);
        sm.StopBG();
        Assert.False(sm.BGAudio.IsPlaying);

        // Covers the music and the main effects channel only. The sound switch in the settings
        // reaches further and mutes the other two effect channels as well.
        sm.MuteUnmuteAudio(true);
        Assert.True(sm.BGAudio.Mute && sm.SFXAudio!.Mute);
        Assert.False(sm.SFX_OHERS.Mute);
        sm.MuteUnmuteAudio(false);
        Assert.False(sm.BGAudio.Mute || sm.SFXAudio.Mute);

        // An index outside the clip list leaves a logged problem, and the test goes on because
        // nothing is thrown.
        sm.PlaySFX(99);
        Assert.Contains(host.Problems, l => l.Contains("No effect clip 99"));

        WinSound.Inst!.WIN_ST();
        Assert.Equal("sfx/17", backend.Played[^1].Clip.Name);
    }

    [Fact]
    public void After_all_keys_are_deleted_the_next_lobby_start_stores_both_switches_on_again()
    {
        using var host = LobbyHost();
        host.Tap("BtnSettings");
        host.Step(0.4);
        // Music is switched off first, so the "ON" and the unmuted channel at the end must come
        // from the new lobby start and cannot be left over.
        host.Tap("Music_ON_OFF");
        host.Game.Prefs.DeleteAll();
        Assert.False(host.Game.Prefs.HasKey("BM"));
        Assert.False(host.Game.Prefs.HasKey("PM"));

        // Loading the lobby again gives the settings a new start, which finds neither key and
        // stores both.
        host.Load(SceneNames.DashboardBuild);
        Assert.Equal("ON", host.Game.Prefs.GetString("BM"));
        Assert.Equal("ON", host.Game.Prefs.GetString("PM"));
        Assert.False(SoundManager.Inst!.BGAudio!.Mute);
        Assert.Equal(Settings.OnPicture, Picture(host, "Music_ON_OFF"));
    }
}
