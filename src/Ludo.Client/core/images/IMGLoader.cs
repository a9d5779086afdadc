using System.Collections;
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Fills the image on its object with a picture downloaded over HTTP, showing a spinner (the image of
/// the object's first child) while the download runs. Relative picture paths are resolved against the
/// picture base address; offline it shows the built-in placeholder. Nothing is cached.
/// </summary>
public sealed class IMGLoader : Component
{
    public const string PlaceholderPath = ClientPictures.ProfilePhoto;

    /// <summary>Pause before a failed download is tried again.</summary>
    public const float RetryDelaySeconds = 1f;

    /// <summary>Spinner step per frame, in degrees (negative turns clockwise on screen).</summary>
    public const float SpinStepDegrees = -2f;

    public Image? icon;
    public Image? preloader;
    public GameObject? _rectLoader;
    public bool isLoaded;
    public bool user_ult;

    /// <summary>The address of the last load started (after resolution); for diagnostics and tests.</summary>
    public string LastAddress { get; private set; } = "";

    protected override void Awake()
    {
        icon = GetComponent<Image>();
        var first = GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
        _rectLoader = first;
        preloader = first?.GetComponent<Image>();
        if (icon == null) Log.Error($"IMGLoader on '{GameObject.Path}' has no image to fill.");
    }

    /// <summary>Downloads <paramref name="url"/> into the image, or shows the placeholder when <paramref name="offline"/>.</summary>
    public void LoadIMG(string url, bool offline)
    {
        url ??= "";
        if (url.Contains("https", StringComparison.Ordinal))
            Log.Info("HTTP PICS COMES >>>>");
        else
            url = Ludo_GS.CheckURLContain(url);
        Log.Info("Avatar path :" + url);
        if (!IsActiveAndEnabled) return;
        // A newer picture replaces an older one still downloading, so a slow old download never wins.
        StopAllCoroutines();
        LastAddress = url;
        StartCoroutine(Load(url, offline));
    }

    public void ShowPreLoader(bool show)
    {
        if (preloader != null) preloader.Enabled = show;
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
    }

    protected override void Update()
    {
        if (preloader is { Enabled: true } && _rectLoader != null)
        {
            var r = _rectLoader.LocalEulerAngles;
            _rectLoader.LocalEulerAngles = r with { Z = r.Z + SpinStepDegrees };
        }
    }

    private IEnumerator Load(string url, bool offline)
    {
        ShowPreLoader(true);
        if (offline)
        {
            ShowPreLoader(false);
            ShowPlaceholder();
            yield break;
        }
        var http = Game.Services.Get<IHttpService>();
        if (http == null)
        {
            Log.Error("IMGLoader: no HTTP service; showing the placeholder.");
            ShowPreLoader(false);
            ShowPlaceholder();
            yield break;
        }
        while (true)
        {
            var request = http.GetBytesAsync(url);
            yield return request;
            var result = request.IsCompletedSuccessfully ? request.Result : null;
            if (result is { Ok: true, Bytes: { Length: > 0 } bytes })
            {
                if (!ImageHeader.IsPng(bytes) && !ImageHeader.IsJpeg(bytes))
                {
                    // Trying again would fetch the same non-picture: show the placeholder instead.
                    Log.Warning($"IMGLoader: '{url}' is not a PNG or JPEG picture; showing the placeholder.");
                    ShowPreLoader(false);
                    ShowPlaceholder();
                    yield break;
                }
                ShowPreLoader(false);
                isLoaded = true;
                if (icon != null) icon.Sprite = Sprite.FromImageBytes(url, bytes);
                yield break;
            }
            string why = result?.Error ?? request.Exception?.GetBaseException().Message ?? "no picture";
            Log.Warning($"IMGLoader: download of '{url}' failed ({why}); trying again in {RetryDelaySeconds} s.");
            yield return new WaitForSecondsRealtime(RetryDelaySeconds);
        }
    }

    private void ShowPlaceholder()
    {
        if (icon == null) return;
        var sprite = Game.Sprites.Load(PlaceholderPath);
        if (sprite == null) Log.Error($"IMGLoader: placeholder picture '{PlaceholderPath}' is not registered.");
        icon.Sprite = sprite;
    }
}
