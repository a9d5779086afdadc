using System.Collections;
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Full-screen maintenance panel of the boot scene: shows how long the service stays down, counts down
/// once a second and, when the time is up, creates the socket connection itself.
/// </summary>
public sealed class Maintenance : SingletonComponent<Maintenance>
{
    public const string TimerObjectName = "txt_mm_timer";

    /// <summary>The countdown line (the text of the object "txt_mm_timer").</summary>
    public Text? Txt_MM_Timeer;

    /// <summary>Seconds left.</summary>
    public float timer;

    private Coroutine? _countdown;

    protected override void Awake()
    {
        base.Awake();
        Txt_MM_Timeer = this.Lookup<Text>(TimerObjectName);
    }

    /// <summary>Shows the panel and (re)starts the countdown from <paramref name="time"/> seconds.</summary>
    public void Start_MM_MODE(int time)
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        GameObject.LocalScale = Vector3.One;
        SetSplashStatus("Under maintenance");
        timer = time;
        _countdown = StartCoroutine(start_MM_TT());
    }

    /// <summary>Whether the panel is up or its countdown runs.</summary>
    public bool IsShowing => _countdown != null || GameObject.LocalScale.X > 0.001f;

    /// <summary>
    /// A later configuration says the service is back before the countdown ended: the panel goes and
    /// the countdown stops, so it neither covers the screens that follow nor starts the connection again.
    /// </summary>
    public void Lift_MM_MODE()
    {
        if (!IsShowing) return;
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        GameObject.LocalScale = Vector3.Zero;
        SetSplashStatus("Connecting");
    }

    /// <summary>"h : m : s", each the plain number without leading zeros (3725 gives "1 : 2 : 5").</summary>
    public static string FormatSeconds(int time)
    {
        if (time < 0) time = 0;
        return $"{time / 3600} : {time % 3600 / 60} : {time % 60}";
    }

    /// <summary>Leaves the maintenance panel for the offline scene "UI".</summary>
    public void Close_MM_SCR_Go_Offline()
    {
        SoundManager.Inst?.PlaySFX(0);
        GameObject.LocalScale = Vector3.Zero;
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        Scenes.LoadScene(SceneNames.UI);
    }

    /// <summary>The boot screen's status line beneath the panel says why the boot waits.</summary>
    private void SetSplashStatus(string message)
    {
        if (Game.FindComponent<SplaceProgress>() is { } progress) progress.Message = message;
    }

    private IEnumerator start_MM_TT()
    {
        do
        {
            timer -= 1;
            if (Txt_MM_Timeer != null) Txt_MM_Timeer.Value = FormatSeconds((int)timer);
            yield return new WaitForSeconds(1f);
        }
        while (timer > 0);

        GameObject.LocalScale = Vector3.Zero;
        SetSplashStatus("Connecting");
        var config = Ludo_Serevr_Config.Inst;
        if (config?._serverConfig != null) config._serverConfig.m_Mode = false;
        _countdown = null;
        var socket = SocketHendler.Inst;
        if (socket == null)
        {
            Log.Error("Maintenance is over but there is no socket manager to connect.");
            yield break;
        }
        socket.Create();
        socket.pingMissCounter = 0;
    }
}
