using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The account: session launch and sign-in kept for the run with the boot-time panels (maintenance, update,
/// same-account notice, blocked account), the lobby's arrival, and the launch, code and push replies.
/// </summary>
public sealed class AccountModule : IClientModule
{
    public void AddKeptObjects(GameObject kept)
    {
        kept.CreateChild("Ludo_LoginProccess").AddComponent<Ludo_LoginProccess>();
        kept.CreateChild("LaunchRetry").AddComponent<LaunchRetry>();
        kept.CreateChild("Form_Validation").AddComponent<Form_Validation>();
        AccountPanels.Build(kept);
    }

    public void AddSceneObjects(string scene, GameObject root)
    {
        if (scene != SceneNames.Dashboard) return;
        root.AddComponent<LaunchArrival>();
    }

    public void AddRoutes(ReplyRoutes routes) => routes
        .Add("AppLunchDetails", static (x, d, e) => x.SP_DATA_SET(d, e))
        .Add("USER_REGISTER", static (x, d, e) => x.SP_DATA_SET(d, e))
        .Add("NCC", static (x, d, _) => x.NCC_DATA_SET(d))
        .Add("UD", static (x, d, _) => x.UD_DATA_SET(d))
        .Add("SIGNUP", static (x, d, e) => x.SIGNUP_REPLY(d, e))
        .Add("VOTP", static (x, d, e) => x.VOTP_DATA_SET(d, e))
        .Add("ROTP", static (x, d, e) => x.ROTP_DATA_SET(d, e))
        .Add("RMN", static (x, d, _) => x.RMN_DATA_SET(d));
}
