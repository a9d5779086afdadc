using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The short text toast; its text is the text of its first child. Closes 2.5 s after it is shown.</summary>
public sealed class Alert_MSG : SingletonComponent<Alert_MSG>
{
    public const float ShowSeconds = 2.5f;

    private Text? Label => GameObject.Children.Count > 0 ? GameObject.Children[0].GetComponent<Text>() : null;

    public void Show(string msg)
    {
        if (!IsAlive) return;
        PopupAnim.Open(GameObject);
        if (Label is { } t) t.Value = msg ?? "";
        // An earlier pending close is kept: a toast shown again closes with the first one's time.
        Invoke(nameof(Close_Alert), ShowSeconds);
    }

    public void Close_Alert()
    {
        if (!IsAlive) return;
        PopupAnim.Close(GameObject, 0.2f);
        if (Label is { } t) t.Value = "";
    }
}
