using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A launch reply that cannot be read: the loading indicator says "Could not sign you in. Retrying…" and the
/// launch goes out again 2 s later, at most 5 times; then the sign-in scene opens. The stored session is kept,
/// so the next start tries it again.
/// </summary>
public sealed class LaunchRetry : SingletonComponent<LaunchRetry>
{
    public const int MaxRetries = 5;
    public const float RetrySeconds = 2f;
    public const string MsgRetrying = "Could not sign you in. Retrying…";

    /// <summary>Launches sent again since the last readable launch reply.</summary>
    public int Retries { get; private set; }

    /// <summary>The launch reply just received could not be read.</summary>
    public void Unreadable(string why)
    {
        if (Retries >= MaxRetries)
        {
            Log.Warning($"Launch reply unreadable ({why}) after {MaxRetries} retries; back to sign-in (the stored session is kept).");
            Retries = 0;
            CancelInvoke(nameof(SendAgain));
            ShowMessage("");
            PreeLoader.Inst?.Stop_Loader();
            Scenes.LoadScene(SceneNames.LoginBuild);
            return;
        }
        Retries++;
        Log.Warning($"Launch reply unreadable ({why}); launch {Retries} of {MaxRetries} again in {RetrySeconds:0} s.");
        PreeLoader.Inst?.Show();
        ShowMessage(MsgRetrying);
        CancelInvoke(nameof(SendAgain));
        Invoke(nameof(SendAgain), RetrySeconds);
    }

    /// <summary>A readable launch reply came: the count starts again.</summary>
    public void Readable()
    {
        if (Retries == 0 && !IsInvoking(nameof(SendAgain))) return;
        Retries = 0;
        CancelInvoke(nameof(SendAgain));
        ShowMessage("");
    }

    public void SendAgain() => Ludo_EventManager.Send(e => e.AppLunchDetails());

    private static void ShowMessage(string text)
    {
        if (PreeLoader.Inst is { Txt_Message: { } label }) label.Value = text;
    }
}
