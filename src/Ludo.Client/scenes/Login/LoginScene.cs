using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The sign-in scene (build number 1): the sign-up form and the one-time code screen "OTP_SCR".</summary>
public static partial class LoginScene
{
    public const string SceneName = "Login";
    public const int BuildNumber = 1;

    /// <summary>Builds the scene's objects; registered with the scene manager by the client's installer.</summary>
    public static void Build(Scene scene, Game game)
    {
    }
}
