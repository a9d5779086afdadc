/*
 * Builds the splash screen on each visit to the boot scene and, on the first one, the root that
 * survives scene loads. Build makes the splash first, then checks whether a kept root already
 * exists; if not, BuildKeptRoot fills one with session, sound and popups and passes it to the
 * client modules to add theirs. The order matters, since objects added by a module may look up the
 * splash by name. Running the kept part twice would leave two sets of process-wide objects, which
 * the check prevents.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The boot scene "Splace": the splash screen, and the kept root "GameManager" holding the process-wide
/// objects (session, sound, shared popups, and what every module keeps for the run).
/// </summary>
public static class SplaceScene
{
    /// <summary>
    /// Build looks the root up by this name and also requires it to be among KeptRoots, so an
    /// ordinary scene object with the same name does not count as the kept set.
    /// </summary>
    public const string KeptRootName = "GameManager";
    public const string AppTitle = "Ludo Arena";

    /// <summary>The splash screen; the first time, also the kept root with every module's kept objects.</summary>
    public static GameObject Build(Game game)
    {
        var splash = BuildSplash(game);
        // Back at the boot scene the first set of kept objects stays.
        if (game.Find(KeptRootName) is not { } existing || !game.KeptRoots.Contains(existing))
            ClientModules.Of(game).AddKeptObjects(BuildKeptRoot(game));
        return splash;
    }

    /// <summary>The process-wide objects: session, sound and the shared popups, kept across scene loads.</summary>
    public static GameObject BuildKeptRoot(Game game)
    {
        var kept = UiKit.Root(game, KeptRootName);
        // Marking the root is enough for everything below it, as children live and die with their
        // parent. An object meant to last for the run must therefore be created under kept.
        game.Scenes.DontDestroyOnLoad(kept);
        kept.AddComponent<DontDestroyee_OnLoad>();

        kept.CreateChild("Ludo_GS").AddComponent<Ludo_GS>();
        BuildSoundManager(kept);
        kept.CreateChild("WinSound").AddComponent<WinSound>();
        kept.CreateChild("SpinnerHenndler").AddComponent<SpinnerHenndler>();

        var popups = kept.CreateChild("Popups");
        // The popups are anchored to screen edges, so their holder has to fill the screen before
        // they are built.
        UiKit.Stretch(popups);
        SharedPopups.Build(popups);
        return kept;
    }

    public static GameObject BuildSoundManager(GameObject parent)
    {
        var game = parent.Game;
        var holder = parent.CreateChild("SoundManager");
        var sm = holder.AddComponent<SoundManager>();
        // Clips are added in index order, so position i in the list is clip i of SoundClips.
        // Callers ask for sounds by number, as with PlaySFX(0), so a changed order would play the
        // wrong sound.
        for (int i = 0; i < SoundClips.MusicCount; i++) sm.BG.Add(game.Audio.Clip(SoundClips.Music(i)));
        for (int i = 0; i < SoundClips.SfxCount; i++) sm.SFX.Add(game.Audio.Clip(SoundClips.Sfx(i)));
        // Music and effects have separate sources, so starting an effect does not cut off the
        // music. Music alone loops, and at 0.6 it stays quieter than the effects.
        sm.BGAudio = Channel(holder, "BGAudio", loop: true, volume: 0.6f);
        sm.SFXAudio = Channel(holder, "SFXAudio", loop: false, volume: 1f);
        sm.SFX_OHERS = Channel(holder, "SFX_OHERS", loop: false, volume: 1f);
        sm.SFX_TKMOVE = Channel(holder, "SFX_TKMOVE", loop: false, volume: 1f);
        return holder;
    }

    private static AudioSource Channel(GameObject holder, string name, bool loop, float volume)
    {
        var source = holder.CreateChild(name).AddComponent<AudioSource>();
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    private static GameObject BuildSplash(Game game)
    {
        var root = UiKit.Root(game, SceneNames.Splace);
        root.AddComponent<Splace>();
        UiKit.Background(root);

        // Four soft board-coloured glows behind the logo.
        var glow = UiKit.Node(root, "Glow", new Vector2(0, 140), new Vector2(520, 520));
        Color[] colors = { Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue };
        // Positions run clockwise from the top left and pair with the colours above by index, so
        // both arrays need four entries.
        Vector2[] spots = { new(-130, 130), new(130, 130), new(130, -130), new(-130, -130) };
        for (int i = 0; i < 4; i++)
        {
            var g = UiKit.Panel(glow, "Glow" + i, spots[i], new Vector2(250, 250), colors[i].WithAlpha(0.16f), shape: ImageShape.Circle);
            g.GetComponent<Image>()!.RaycastTarget = false;
        }

        var logo = UiKit.Picture(root, "Logo", ClientPictures.Logo, new Vector2(0, 140), new Vector2(400, 400));
        logo.GetComponent<Image>()!.RaycastTarget = false;
        // The shine sweep runs over this copy of the logo.
        var shine = UiKit.Picture(logo, "SplaceShin", ClientPictures.Logo, Vector2.Zero, new Vector2(400, 400));
        var shineImage = shine.GetComponent<Image>()!;
        shineImage.RaycastTarget = false;
        // The sweep starts at zero; SplaceShin on the same object is there to drive it.
        shineImage.Material.SetFloat(ShineSweep.ShineProperty, 0f);
        shine.AddComponent<SplaceShin>();

        var title = UiKit.Label(root, "Txt_Title", AppTitle, new Vector2(0, -150), new Vector2(660, 90), Theme.TitleSize + 10, Theme.Gold, bold: true);
        title.GetComponent<Text>()!.Shadow = Theme.TextShadow;
        UiKit.Label(root, "Txt_Tagline", "Roll the dice. Play for real.", new Vector2(0, -220), new Vector2(660, 50), Theme.BodySize, Theme.TextSecondary);

        var track = UiKit.Panel(root, "Loading_Track", new Vector2(0, 230), new Vector2(460, 22), Theme.Header,
            anchor: new Vector2(0.5f, 0f), radius: 11f, outline: Theme.Divider);
        // The fill is 4 units smaller than the track both ways, which leaves a 2-unit border.
        var fill = UiKit.Panel(track, "Loading_Fill", Vector2.Zero, new Vector2(456, 18), Theme.Gold, radius: 9f, gradientBottom: Theme.Accent);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The bar grows by fill amount and not by width, so it starts empty at 0 and its size
        // stays fixed.
        fillImage.FillAmount = 0f;
        var status = UiKit.Label(root, "Txt_Status", "Connecting…", new Vector2(0, 180), new Vector2(560, 44), Theme.BodySize - 2, Theme.TextSecondary,
            anchor: new Vector2(0.5f, 0f));

        // Without registered settings the version falls back to 1, shown as "Version 1.0". The
        // format keeps one to three decimals, so 1.25 shows as "1.25", and the invariant culture
        // keeps the point on devices that use a decimal comma.
        var version = game.Services.Get<ClientSettings>()?.Version ?? 1f;
        UiKit.Label(root, "Txt_Version", "Version " + version.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0, 60), new Vector2(400, 36), Theme.SmallSize, Theme.TextMuted, anchor: new Vector2(0.5f, 0f));

        var progress = root.AddComponent<SplaceProgress>();
        // The component gets the bar and the status line directly, so these two objects can be
        // renamed without breaking it.
        progress.Fill = fillImage;
        progress.Status = status.GetComponent<Text>();
        return root;
    }
}
