using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Leaving a table: the rejoin state the session keeps for it is cleared, so nothing brings the player back.</summary>
public static class TableExit
{
    public static void ClearRejoin()
    {
        if (Ludo_GS.Inst is not { } gs) return;
        gs.isCanRejoin = false;
        gs.userinfo.Rejoin = false;
        gs.userinfo.Rejoin_Table_ID = "";
    }

    /// <summary>Stops the main and the others effect channels.</summary>
    public static void StopEffects()
    {
        var sound = SoundManager.Inst;
        if (sound == null) return;
        sound.SFXAudio?.Stop();
        sound.SFX_OHERS?.Stop();
    }
}
