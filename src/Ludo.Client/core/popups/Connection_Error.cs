using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The toast every button shows when the device has no network.</summary>
public sealed class Connection_Error : SingletonComponent<Connection_Error>
{
    public void Connection_ERR()
    {
        if (!IsAlive) return;
        PopupAnim.Open(GameObject);
        Invoke(nameof(close), 0.5f);
    }

    public void close()
    {
        if (!IsAlive) return;
        PopupAnim.Close(GameObject, 0.3f);
    }
}
