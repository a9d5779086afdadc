using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>What the lobby's controllers share: lookups by name, button bindings, the online tests and links.</summary>
internal static class LobbyUi
{
    /// <summary>Binds a toggle's value change to a handler that ignores whether it turned on or off.</summary>
    public static void BindToggle(Toggle? toggle, Action handler)
    {
        toggle?.OnValueChanged.AddListener(_ => handler());
    }

    public static void Click() => SoundManager.Inst?.PlaySFX(0);

    /// <summary>The play buttons' test: a network, and the game server answering ("Running").</summary>
    public static bool IsOnline() =>
        NetworkCheck.IsInternetConnection() && SocketHendler.Inst is { socketState: SocketState.Running };

    public static void ConnectionError() => Connection_Error.Inst?.Connection_ERR();

    /// <summary>Opens a link in the system browser; an empty address opens nothing.</summary>
    public static void OpenUrl(Game game, string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("Lobby: a link without an address was not opened."); return; }
        var opener = game.Services.Get<IUrlOpener>();
        if (opener == null) { Log.Warning("Lobby: no way to open links on this platform."); return; }
        opener.Open(url);
    }

    public static ClientSettings Settings(Game game) => game.Services.Get<ClientSettings>() ?? new ClientSettings();

    public static void ShowNow(GameObject? panel) => PopupAnim.Set(panel, true);
    public static void HideNow(GameObject? panel) => PopupAnim.Set(panel, false);

    public static bool IsOpen(GameObject? panel) => panel != null && panel.IsAlive && panel.LocalScale.X > 0f;
}
