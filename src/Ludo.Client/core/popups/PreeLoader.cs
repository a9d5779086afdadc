using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The loading indicator: a spinner over a dimmed screen while a reply is awaited. It never stays longer than
/// 10 s after the first <see cref="Show"/> of a streak.
/// </summary>
public sealed class PreeLoader : SingletonComponent<PreeLoader>
{
    public const float AutoStopSeconds = 10f;

    /// <summary>The spinner picture "PreeLogo".</summary>
    public Image? preloader;
    /// <summary>The message line "txt_msg".</summary>
    public Text? Txt_Message;
    /// <summary>The layout rectangle of "PreeLogo".</summary>
    public GameObject? _rectLoader;
    /// <summary>The spinning animation, running only while the indicator shows.</summary>
    public Component? LoaderAnim;

    protected override void Awake()
    {
        base.Awake();
        _rectLoader = this.LookupObject("PreeLogo");
        preloader = this.Lookup<Image>("PreeLogo");
        Txt_Message = this.Lookup<Text>("txt_msg");
        if (LoaderAnim != null && !IsOpen) LoaderAnim.Enabled = false;
    }

    public bool IsOpen => GameObject.LocalScale.X > 0.001f;

    public void Show()
    {
        if (!IsAlive) return;
        if (LoaderAnim != null) LoaderAnim.Enabled = true;
        GameObject.LocalScale = Vector3.One;
        Invoke(nameof(Stop_Loader), AutoStopSeconds);
    }

    public void Stop_Loader()
    {
        if (!IsAlive) return;
        if (LoaderAnim != null) LoaderAnim.Enabled = false;
        GameObject.LocalScale = Vector3.Zero;
        CancelInvoke(nameof(Stop_Loader));
    }
}
