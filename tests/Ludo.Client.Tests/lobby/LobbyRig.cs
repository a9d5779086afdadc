using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Client.Tests.Account;
using Ludo.Engine;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// The client signed in and in the lobby: booted against the in-memory socket, launched with a stored number,
/// the launch answered, the lobby loaded. Taps go through the automation driver, as a player's would.
/// </summary>
public sealed class LobbyRig : IDisposable
{
    public LobbyRig(double chips = 150000, double winnings = 0, Action<Preferences>? seed = null)
    {
        Rig = new AccountRig(p =>
        {
            p.SetString("un", "Ravi Kumar");
            p.SetString("MobileNumber", "9876543210");
            seed?.Invoke(p);
        });
        Rig.Boot();
        Rig.Step(1.1);
        Rig.Push("AppLunchDetails", new JsonObject
        {
            ["_id"] = "u-17", ["display_user_name"] = "Ravi Kumar", ["profile_url"] = "", ["chips"] = chips - winnings,
            ["game_winning"] = winnings, ["table_id"] = "", ["rejoin"] = false,
        });
        Rig.Step(2.2);
        if (Game.Scenes.ActiveSceneName != "Dashboard") throw new Xunit.Sdk.XunitException("the lobby did not open");
        Rig.Frames(2);
    }

    public AccountRig Rig { get; }
    public AutomationDriver Driver => Rig.Host.Driver;
    public Game Game => Rig.Game;
    public GameServer Server => Rig.Server;
    public FakeNetworkStatus Network => Rig.Host.Network;
    public Ludo_GS GS => Ludo_GS.Inst!;

    /// <summary>Taps as a player would, then lets an opening popup finish its animation.</summary>
    public void Click(string name, double settle = 0.4)
    {
        Rig.Tap(name);
        Rig.Step(settle);
    }

    /// <summary>The server sends a message; it arrives on the next frame, which runs.</summary>
    public void Push(string en, JsonObject? data = null, bool err = false, string msg = "") => Rig.Push(en, data, err, msg);

    public string Text(string name) => Driver.ReadText(name);
    public bool Shown(string name) => Driver.IsShown(name);
    public void Step(double seconds) => Rig.Step(seconds);
    public string Toast => Rig.Toast;

    public int Sent(string en) => Server.Count(en);
    public int SentCount => Server.Requests.Count;
    public JsonObject LastData(string en) => Server.LastRequest(en)!["data"]!.AsObject();

    /// <summary>Presses a key as the window would, then runs a frame so per-frame handlers see it.</summary>
    public void Key(Key key, int frames = 1)
    {
        Game.Input.KeyPressed(key);
        Rig.Frames(frames);
    }

    public static JsonObject Bet(string id, int bet, int rate) => new() { ["_id"] = id, ["bet"] = bet, ["rate"] = rate };

    public void BetList(params JsonNode?[] entries)
    {
        Push("GET_BET_LISTS", new JsonObject { ["betList"] = new JsonArray(entries) });
        Rig.Step(0.4);
    }

    public void Dispose() => Rig.Dispose();
}
