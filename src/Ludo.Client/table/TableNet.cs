using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Sends a table request: the request builder named after it builds the message and the socket manager sends it.</summary>
internal static class TableNet
{
    public static void Send(Func<Ludo_EventManager, JsonObject> build)
    {
        var events = Ludo_EventManager.Inst;
        var socket = SocketHendler.Inst;
        if (events is not { IsAlive: true } || socket is not { IsAlive: true })
        {
            Log.Warning("Table request not sent: the socket manager is not running.");
            return;
        }
        socket.SendData(build(events));
    }
}
