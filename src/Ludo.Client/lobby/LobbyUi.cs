using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>What the lobby's controllers share: lookups by name, button bindings, the online tests and links.</summary>
internal static class LobbyUi
{
    /// <summary>The object with that name under <paramref name="scope"/> (anywhere in the game when null), logged when missing.</summary>
    public static GameObject? Find(Game game, string name, GameObject? scope = null)
    {
        var o = scope != null ? scope.FindDeep(name) : game.Find(name);
        if (o == null) Log.Error($"Lobby: no object \"{name}\" in scene \"{game.Scenes.ActiveSceneName}\".");
        return o;
    }

    public static T? Find<T>(Game game, string name, GameObject? scope = null) where T : class
    {
        var o = Find(game, name, scope);
        if (o == null) return null;
        var c = o.GetComponent<T>();
        if (c == null) Log.Error($"Lobby: \"{name}\" has no {typeof(T).Name}.");
        return c;
    }

    /// <summary>Binds the click of the button named <paramref name="name"/> to <paramref name="handler"/>.</summary>
    public static void Bind(Game game, string name, Action handler, GameObject? scope = null)
    {
        var button = Find<Button>(game, name, scope);
        button?.OnClick.AddListener(handler);
    }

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

    public static void Send(Func<Ludo_EventManager, System.Text.Json.Nodes.JsonObject> build)
    {
        var events = Ludo_EventManager.Inst;
        var socket = SocketHendler.Inst;
        if (events == null || socket == null) { Log.Error("Lobby: the request builder or the socket manager is missing."); return; }
        socket.SendData(build(events));
    }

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
