/*
 * Drives one IMGLoader inside a headless client whose HTTP answers the test scripts. Each test
 * builds its own Fixture, sets the answer if it needs a good one, calls LoadIMG and then steps
 * frames or seconds, because retries only happen when the clock is stepped. Outcomes are read from
 * the requested addresses, the sprite, isLoaded and the spinner.
 */
using System.Numerics;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Account;

public class ImageLoaderTests
{
    /// <summary>
    /// Answer bytes the loader accepts as a picture; the first test expects a sprite 2 wide from
    /// them, so a change here can break it.
    /// </summary>
    private static readonly byte[] Png =
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        0, 0, 0, 2, 0, 0, 0, 3, 8, 6, 0, 0, 0, 0, 0, 0, 0,
    };

    /// <summary>The core objects with a known picture base address, and one loader (image + spinner child).</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Host is a property initializer, so it exists before this body runs. The configuration
        /// object is disabled inside the batch, before the first frame, and its picture address is
        /// set only once that frame has run.
        /// </summary>
        public Fixture()
        {
            Host.Game.BuildBatch(() =>
            {
                var kept = SplaceScene.BuildKeptRoot(Host.Game);
                var cfg = kept.CreateChild("Ludo_Serevr_Config").AddComponent<Ludo_Serevr_Config>();
                cfg.Enabled = false; // no configuration request: the test sets the picture address
                Avatar = Host.Game.CreateObject("Avatar");
                Avatar.AddComponent<Image>();
                Spinner = Avatar.CreateChild("Spinner");
                Spinner.AddComponent<Image>();
                Loader = Avatar.AddComponent<IMGLoader>();
            });
            Host.Game.RunFrames(1);
            Ludo_Serevr_Config.Inst!.BU = "http://pics.example/";
        }

        public ClientTestHost Host { get; } = new();
        public FakeHttp Http => Host.Http;
        public GameObject Avatar = null!;
        public GameObject Spinner = null!;
        public IMGLoader Loader = null!;
        public Image Icon => Avatar.GetComponent<Image>()!;
        /// <summary>
        /// Reads whether the spinner image is enabled, not whether it rotates; the retry test
        /// checks the angle separately.
        /// </summary>
        public bool Spinning => Spinner.GetComponent<Image>()!.Enabled;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Absolute_https_address_is_downloaded_unchanged_and_shown()
    {
        using var f = new Fixture();
        f.Http.Bytes = _ => new HttpResult { Ok = true, Status = 200, Bytes = Png };
        f.Loader.LoadIMG("https://cdn.example/u/7.png", false);
        f.Host.Game.RunFrames(2);
        Assert.Equal(new[] { "https://cdn.example/u/7.png" }, f.Http.Urls);
        Assert.True(f.Loader.isLoaded);
        Assert.Equal(2, f.Icon.Sprite!.Width);
        Assert.False(f.Spinning);
    }

    [Fact]
    public void Relative_path_gets_the_picture_base_address_online_and_stays_as_it_is_offline()
    {
        using var f = new Fixture();
        f.Http.Bytes = _ => new HttpResult { Ok = true, Status = 200, Bytes = Png };
        f.Loader.LoadIMG("avatars/3.png", false);
        // No frame runs between the call and this check, so LoadIMG has to issue its request at
        // once.
        Assert.Equal("http://pics.example/avatars/3.png", f.Http.Urls.Single());

        // A plain http address is treated as relative too.
        f.Loader.LoadIMG("http://other.example/a.png", false);
        Assert.Equal("http://pics.example/http://other.example/a.png", f.Http.Urls.Last());

        f.Host.Network.Online = false;
        // Cleared so that Single below sees only the offline request, which is still sent, but
        // without the base address.
        f.Http.Requests.Clear();
        f.Loader.LoadIMG("avatars/3.png", false);
        Assert.Equal("avatars/3.png", f.Http.Urls.Single());
    }

    [Fact]
    public void Failed_download_is_retried_after_a_pause_with_the_spinner_turning()
    {
        using var f = new Fixture();
        f.Loader.LoadIMG("avatars/3.png", false);   // every answer fails
        f.Host.Game.RunFor(3.5);
        // A pause of about one second gives tries near 0, 1, 2 and 3 s, four in all; the range
        // leaves room for one either way.
        Assert.InRange(f.Http.Requests.Count, 3, 5);
        Assert.True(f.Spinning);
        Assert.NotEqual(0f, f.Spinner.LocalEulerAngles.Z);
        Assert.False(f.Loader.isLoaded);

        f.Http.Bytes = _ => new HttpResult { Ok = true, Status = 200, Bytes = Png };
        // Long enough for one more pause to end, so the pending retry picks up the good answer
        // without a new LoadIMG call.
        f.Host.Game.RunFor(1.1);
        Assert.True(f.Loader.isLoaded);
        Assert.False(f.Spinning);
    }

    [Fact]
    public void Offline_flag_shows_the_placeholder_without_any_download()
    {
        using var f = new Fixture();
        // The true flag wins even over an absolute https address, which would otherwise be
        // fetched.
        f.Loader.LoadIMG("https://cdn.example/u/7.png", true);
        Assert.Empty(f.Http.Requests);
        Assert.Equal("Dashboard/Profile Photo", f.Icon.Sprite!.Path);
        Assert.False(f.Spinning);
    }

    [Fact]
    public void Disabled_loader_does_nothing_and_disabling_abandons_a_download()
    {
        using var f = new Fixture();
        f.Loader.Enabled = false;
        f.Loader.LoadIMG("avatars/3.png", false);
        Assert.Empty(f.Http.Requests);

        f.Loader.Enabled = true;
        f.Loader.LoadIMG("avatars/3.png", false);   // fails, waits to retry
        // Disabled during the retry pause: the 3 s that follow would fit further tries, yet the
        // count stays at one.
        f.Loader.Enabled = false;
        f.Host.Game.RunFor(3);
        Assert.Single(f.Http.Requests);
    }

    [Fact]
    public void An_answer_that_is_not_a_picture_shows_the_placeholder_instead_of_retrying()
    {
        using var f = new Fixture();
        // The request itself succeeds and only the bytes are unusable, which separates this case
        // from a failed download. isLoaded stays false although a placeholder is shown.
        f.Http.Bytes = _ => new HttpResult { Ok = true, Status = 200, Bytes = "<html>not found</html>"u8.ToArray() };
        f.Loader.LoadIMG("avatars/3.png", false);
        f.Host.Game.RunFor(3);
        Assert.Single(f.Http.Requests);
        Assert.Equal("Dashboard/Profile Photo", f.Icon.Sprite!.Path);
        Assert.False(f.Loader.isLoaded);
    }
}
