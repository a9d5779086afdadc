using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Keeps a rejoin from hanging behind the dispatcher's gate: with no usable reply 10 s after the table asked,
/// it asks once more; after a second silence it says "Could not get back to your table." and goes to the
/// lobby. The server keeps the game, so the next launch offers it again.
/// </summary>
public sealed class RejoinWatch : SingletonComponent<RejoinWatch>
{
    public const float WaitSeconds = 10f;
    public const string MsgGiveUp = "Could not get back to your table.";

    protected override void Start()
    {
        var gs = Ludo_GS.Inst;
        if (gs is not { isCanRejoin: true } || !gs.userinfo.Rejoin || string.IsNullOrEmpty(gs.userinfo.Rejoin_Table_ID)) return;
        Invoke(nameof(AskAgain), WaitSeconds);
    }

    private static bool StillWaiting => Ludo_GS.Inst is { isCanRejoin: true };

    public void AskAgain()
    {
        if (!StillWaiting) return;
        Log.Warning("RJT: no answer to the rejoin request in 10 s; asking once more.");
        TableNet.Send(e => e.LUDO_REJOIN_GAME());
        Invoke(nameof(GiveUp), WaitSeconds);
    }

    public void GiveUp()
    {
        if (!StillWaiting) return;
        Log.Warning("RJT: no answer to the second rejoin request; back to the lobby.");
        TableExit.ClearRejoin();
        PreeLoader.Inst?.Stop_Loader();
        Alert_MSG.Inst?.Show(MsgGiveUp);
        Scenes.LoadScene(SceneNames.DashboardBuild);
    }
}
