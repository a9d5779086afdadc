using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The server protocol: the HTTP and socket services, the start-up configuration, socket manager, request
/// builder and dispatcher kept for the process, and the dispatcher's own short replies.
/// </summary>
public sealed class NetModule : IClientModule
{
    /// <summary>The HTTP and socket services, unless the host (or a test) has put its own in place.</summary>
    public void Install(Game game, ClientSettings settings)
    {
        if (game.Services.Get<IHttpService>() == null) game.Services.Set<IHttpService>(new HttpClientService());
        if (game.Services.Get<ISocketClientFactory>() == null) game.Services.Set<ISocketClientFactory>(new SocketIoClientFactory());
    }

    public void AddKeptObjects(GameObject kept)
    {
        kept.CreateChild("Ludo_Serevr_Config").AddComponent<Ludo_Serevr_Config>();
        kept.CreateChild("SocketHendler").AddComponent<SocketHendler>();
        kept.CreateChild("Ludo_EventManager").AddComponent<Ludo_EventManager>();
        kept.CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>();
    }

    public void AddRoutes(ReplyRoutes routes) => Ludo_EventRecever.AddOwnRoutes(routes);
}
