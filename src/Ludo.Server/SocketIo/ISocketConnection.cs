using System.Net;
using System.Text.Json.Nodes;

namespace Ludo.Server.SocketIo;

/// <summary>One client connected to the default namespace.</summary>
public interface ISocketConnection
{
    /// <summary>Server-chosen connection id (the Engine.IO session id).</summary>
    string Id { get; }

    /// <summary>The user this connection acts for, once signed in; null before.</summary>
    string? UserId { get; }

    /// <summary>Opaque key of the sign-in that bound the user (for example a session id).</summary>
    string? BindingKey { get; }

    IPAddress? RemoteAddress { get; }

    DateTimeOffset ConnectedAt { get; }

    bool IsOpen { get; }

    /// <summary>Free per-connection storage for features that need it.</summary>
    IDictionary<string, object?> Items { get; }

    /// <summary>Queues one event with one JSON argument. False when the connection is gone.</summary>
    bool Emit(string eventName, JsonNode? argument);

    /// <summary>Acts for <paramref name="userId"/> from now on; indexes the connection under that user.</summary>
    void BindUser(string userId, string? bindingKey = null);

    void UnbindUser();

    /// <summary>Sends the namespace disconnect and closes the transport.</summary>
    Task DisconnectAsync(string reason);
}
