using Ludo.Engine;

namespace Ludo.Client;

public static partial class SplaceScene
{
    /// <summary>The start-up configuration, the socket manager, the request builder and the dispatcher, kept for the process.</summary>
    static partial void AddNetObjects(GameObject kept, Game game)
    {
        kept.CreateChild("Ludo_Serevr_Config").AddComponent<Ludo_Serevr_Config>();
        kept.CreateChild("SocketHendler").AddComponent<SocketHendler>();
        kept.CreateChild("Ludo_EventManager").AddComponent<Ludo_EventManager>();
        kept.CreateChild("Ludo_EventRecever").AddComponent<Ludo_EventRecever>();

        if (game.Find("Splace") is { } splash && splash.GetComponent<Splace>() == null) splash.AddComponent<Splace>();
        if (game.Find("SplaceShin") is { } shine && shine.GetComponent<SplaceShin>() == null) shine.AddComponent<SplaceShin>();
    }
}
