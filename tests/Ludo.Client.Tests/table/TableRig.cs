using System.Numerics;
using Ludo.Client;
using Ludo.Client.Tests.Account;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

/// <summary>
/// The client booted against the in-memory server and signed in as "me", ready to be taken to the lobby's
/// waiting screen or straight to the table, with short names for the board's parts.
/// </summary>
public sealed class TableRig : IDisposable
{
    public TableRig(string colour = "green")
    {
        Rig = new AccountRig();
        Rig.Boot();
        Rig.Step(1.5); // the sign-in check has acted (no stored number: the sign-in scene)
        Gs.userinfo.ID = "me";
        Gs.userinfo.Name = "Asha";
        Gs.My_COLOR = colour;
    }

    public AccountRig Rig { get; }
    public ClientTestHost Host => Rig.Host;
    public Game Game => Rig.Game;
    public GameServer Server => Rig.Server;
    public Ludo_GS Gs => Ludo_GS.Inst!;
    public Gamemanager Gm => Gamemanager.Inst!;
    public Player P(int position) => Gm.player_list[position - 1];
    public Token_Hendler Token(int position, int token) => P(position).Token_List[token];
    public Tk_Sizer Cell(int position, int pathIndex) => P(position).PathCell(pathIndex)!;

    public static TablePlayer Me(int seat) => new(seat, "me", "Asha", 1250);
    public static TablePlayer Other(int seat) => new(seat, "p" + seat, "Player " + seat, 900 + seat);

    /// <summary>Opens the table scene and starts a game at which the local player holds <paramref name="seat"/>.</summary>
    public ServerTable SeatAtTable(int seat = 0, int maxSeat = 4, string subType = "classic", bool tournament = false)
    {
        Gs.userinfo.Player_Seat = seat;
        Gs.Game_type = subType;
        Gs.Total_player = maxSeat;
        Host.Load(SceneNames.MultiPlayBuild);
        var table = Server.Table(Me(seat), maxSeat, subType: subType);
        var others = new List<TablePlayer>();
        for (int s = 0; s < maxSeat; s++) if (s != seat) others.Add(Other(s));
        table.SeatOpponents(others.ToArray());
        Step(0.1);
        table.Start(tournament: tournament);
        Frames(2);
        return table;
    }

    public void Step(double seconds) => Game.RunFor(seconds);
    public void Frames(int n = 1) => Game.RunFrames(n);
    public void Tap(string name) => Host.Tap(name);
    public void Until(string what, Func<bool> condition, double seconds = 10) => Host.Until(what, condition, seconds);

    /// <summary>Board position (canvas units, the board's space) of a token or cell.</summary>
    public static Vector2 At(Component c) { var p = c.GameObject.LocalPosition; return new Vector2(p.X, p.Y); }

    /// <summary>Effect clips played so far, as "channel:clip" ("SFXAudio:sfx/2").</summary>
    public List<string> Played => ((SilentAudioBackend)Game.Audio.Backend).Played.Select(p => p.Source.Name + ":" + p.Clip.Name).ToList();

    public void Dispose() => Rig.Dispose();
}
