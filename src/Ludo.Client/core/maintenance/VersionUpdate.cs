using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The update panel of the boot scene: tells the player to install the newer version.</summary>
public sealed class VersionUpdate : SingletonComponent<VersionUpdate>
{
    public const string OptionalTitle = "New Version Available";
    public const string OptionalMessage = "New version with exciting features is available. Download Now!";
    public const string MandatoryTitle = "Mandatory Version Update";
    public const string MandatoryMessage = "New version with exciting features is available, you must upgrade to play this game!";
    public const string NoDownloadAddress = "The download link is not available right now. Please try again later.";

    public Text? Title;
    public Text? Msg;
    /// <summary>The update button's rectangle (moved to the centre for a mandatory update).</summary>
    public GameObject? UpdateBtn;
    /// <summary>The later button's rectangle (deactivated for a mandatory update).</summary>
    public GameObject? laterBtn;

    protected override void Awake()
    {
        base.Awake();
        Title ??= this.Lookup<Text>("Title");
        Msg ??= this.Lookup<Text>("Msg");
        UpdateBtn ??= this.BindButton("BTN_UPDATE", BTN_UPDATE)?.GameObject;
        laterBtn ??= this.BindButton("BTN_Later", BTN_LETER)?.GameObject;
    }

    /// <summary>true: an optional update with a later button; false: a mandatory update.</summary>
    public void Show(bool val)
    {
        if (val)
        {
            if (Title != null) Title.Value = OptionalTitle;
            if (Msg != null) Msg.Value = OptionalMessage;
            laterBtn?.SetActive(true);
        }
        else
        {
            if (Title != null) Title.Value = MandatoryTitle;
            if (Msg != null) Msg.Value = MandatoryMessage;
            if (UpdateBtn != null) UpdateBtn.AnchoredPosition = new Vector2(0f, -115.1f);
            laterBtn?.SetActive(false);
        }
        GameObject.LocalScale = Vector3.One;
        if (Game.FindComponent<SplaceProgress>() is { } progress) progress.Message = "Update required";
    }

    /// <summary>Opens the download address in the browser; the panel stays.</summary>
    public void BTN_UPDATE()
    {
        SoundManager.Inst?.PlaySFX(0);
        string url = Ludo_GS.Inst?.userinfo.App_Download_URL ?? "";
        if (!IsWebAddress(url))
        {
            // Only web addresses go to the system opener: a configuration reply must not make the
            // client launch local files or other programs.
            Log.Warning($"Update: download address '{url}' is not a web address; not opened.");
            Alert_MSG.Inst?.Show(NoDownloadAddress);
            return;
        }
        var opener = Game.Services.Get<IUrlOpener>();
        if (opener == null) { Log.Error("Update: no URL opener service."); return; }
        opener.Open(url);
    }

    /// <summary>Closes the panel (optional update only).</summary>
    public void BTN_LETER()
    {
        SoundManager.Inst?.PlaySFX(0);
        GameObject.LocalScale = Vector3.Zero;
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(u.Host);
}
