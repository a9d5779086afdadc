using System.Collections.Immutable;

namespace Ludo.Server.Games.Grains;

/// <summary>One message for a player's socket: its name ("en") and its "data" object as JSON text.</summary>
[GenerateSerializer, Immutable]
public sealed record PushMessage([property: Id(0)] string En, [property: Id(1)] string DataJson);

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
