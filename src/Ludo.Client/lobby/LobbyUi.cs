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

    /// <summary>The seat-count toggles of a selection screen, bound to <paramref name="select"/> with 2 and 4.</summary>
    public static (Toggle? Two, Toggle? Four) SeatToggles(Component screen, Action<int> select)
    {
        var two = screen.Lookup<Toggle>("Toggle_2_player");
        var four = screen.Lookup<Toggle>("Toggle_4_player");
        BindToggle(two, () => select(2));
        BindToggle(four, () => select(4));
        return (two, four);
    }

    /// <summary>The four colour toggles "Toggle_Color1" … "Toggle_Color4", each bound to <paramref name="select"/> with its value.</summary>
    public static Toggle?[] ColourToggles(Component screen, IReadOnlyList<string> values, Action<string> select)
    {
        var toggles = new Toggle?[4];
        for (int i = 0; i < 4; i++)
        {
            toggles[i] = screen.Lookup<Toggle>("Toggle_Color" + (i + 1));
            string value = values[i];
            BindToggle(toggles[i], () => select(value));
        }
        return toggles;
    }

    /// <summary>A screen's choice back to its start: two seats, and the first colour when it has colours.</summary>
    public static void ResetChoice(Toggle? two, Toggle? four, Toggle?[]? colours = null)
    {
        two?.SetIsOnWithoutNotify(true);
        four?.SetIsOnWithoutNotify(false);
        if (colours == null) return;
        for (int i = 0; i < colours.Length; i++) colours[i]?.SetIsOnWithoutNotify(i == 0);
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
