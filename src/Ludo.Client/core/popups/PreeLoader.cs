using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The loading indicator: a spinner over a dimmed screen while a reply is awaited. It never stays longer than
/// 10 s after the first <see cref="Show"/> of a streak.
/// </summary>
public sealed class PreeLoader : Component
{
    public static PreeLoader? Inst;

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
        Inst = this;
        _rectLoader = GameObject.FindOrLog("PreeLogo");
        preloader = _rectLoader?.GetComponent<Image>();
        Txt_Message = GameObject.FindOrLog("txt_msg")?.GetComponent<Text>();
        if (LoaderAnim != null && !IsOpen) LoaderAnim.Enabled = false;
    }

    protected override void Start() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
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
