using System.Collections.Immutable;

using Orleans.Concurrency;

namespace Ludo.Server.Games.Grains;

/// <summary>One message for a player's socket: its name ("en"), its "data" object as JSON text, "err" and "msg".</summary>
[GenerateSerializer, Immutable]
public sealed record PushMessage(
    [property: Id(0)] string En,
    [property: Id(1)] string DataJson,
    [property: Id(2)] bool Err = false,
    [property: Id(3)] string Msg = "");

/// <summary>
/// The way grains reach players' sockets. Each silo that holds sockets implements it once (see
/// <see cref="SocketPushEndpoint"/>) and hands its reference to the player grains of the users signed in there;
/// tables push through that reference and never touch sockets themselves.
/// </summary>
public interface ISocketPush : IGrainObserver
{
    /// <summary>Sends the messages, in order, to every socket of <paramref name="userId"/> on this silo.</summary>
    [OneWay]
    Task Deliver(string userId, ImmutableArray<PushMessage> messages);
}
