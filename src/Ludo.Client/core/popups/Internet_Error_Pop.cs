using System.Collections;
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The no-internet popup with its retry button. A retry hides the popup, shows the loading indicator and
/// checks the network once a second: back within 5 checks closes everything, otherwise the popup returns.
/// </summary>
public sealed class Internet_Error_Pop : SingletonComponent<Internet_Error_Pop>
{
    public const int MaxFailedChecks = 4;

    /// <summary>Failed checks in the current retry.</summary>
    public int Mcount;
    /// <summary>The running check routine, if any.</summary>
    public Coroutine? _ct;
    /// <summary>True except while a retry runs: the popup may then be shown automatically.</summary>
    public bool InternetERROR = true;

    protected override void Start()
    {
        this.BindButton("Btn_Retry", BTN_Retry);
    }

    public bool IsOpen => GameObject.LocalScale.X > 0.001f;

    /// <summary>Shows the popup at once (the connection watch does this while <see cref="InternetERROR"/> is set).</summary>
    public void Show_Internet_PoP()
    {
        if (!IsAlive) return;
        Hide(false);
    }

    public void BTN_Retry()
    {
        if (!IsAlive) return;
        SoundManager.Inst?.PlaySFX(0);
        InternetERROR = false;
        Hide(true);
        PreeLoader.Inst?.Show();
        StopCheck();
        Mcount = 0;
        _ct = StartCoroutine(CheckNetwork());
    }

    public void Close_Internet_PoP()
    {
        if (!IsAlive) return;
        InternetERROR = true;
        Hide(true);
        PreeLoader.Inst?.Stop_Loader();
        StopCheck();
    }

    public void Stop_NO_NET() => StopCheck();

    private void StopCheck()
    {
        if (_ct == null) return;
        StopCoroutine(_ct);
        _ct = null;
    }

    private IEnumerator CheckNetwork()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            if (NetworkCheck.IsInternetConnection())
            {
                Mcount = 0;
                InternetERROR = true;
                PreeLoader.Inst?.Stop_Loader();
                Hide(true);
                _ct = null;
                yield break;
            }
            Mcount++;
            if (Mcount > MaxFailedChecks)
            {
                Mcount = 0;
                InternetERROR = true;
                PreeLoader.Inst?.Stop_Loader();
                Hide(false);
                _ct = null;
                yield break;
            }
        }
    }

    private void Hide(bool hidden)
    {
        Game.Tweens.KillAll(GameObject);
        GameObject.LocalScale = hidden ? Vector3.Zero : Vector3.One;
    }
}
