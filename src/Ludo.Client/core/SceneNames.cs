namespace Ludo.Client;

/// <summary>
/// The scenes of the client: their names and build numbers, the one place either is written. Scene loads by
/// name match without regard to letter case.
/// </summary>
public static class SceneNames
{
    /// <summary>The boot scene: start-up configuration, session, socket manager, dispatcher.</summary>
    public const string Splace = "Splace";
    public const int SplaceBuild = 0;

    /// <summary>The sign-in and code screens.</summary>
    public const string Login = "Login";
    public const int LoginBuild = 1;

    /// <summary>The lobby.</summary>
    public const string Dashboard = "Dashboard";
    public const int DashboardBuild = 2;

    /// <summary>The online table.</summary>
    public const string MultiPlay = "Ludo_MultiPlay";
    public const int MultiPlayBuild = 3;

    /// <summary>The pass-and-play table.</summary>
    public const string LocalMulti = "Ludo_Local_Multi";
    public const int LocalMultiBuild = 4;

    /// <summary>The scene opened from the maintenance panel (loaded by name).</summary>
    public const string UI = "UI";
    public const int UiBuild = 5;
}
