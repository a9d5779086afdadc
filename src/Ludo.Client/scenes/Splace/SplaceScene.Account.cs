using Ludo.Engine;

namespace Ludo.Client;

public static partial class SplaceScene
{
    /// <summary>
    /// The sign-in objects kept for the whole run: the launch controller, the form checks, the
    /// same-account notice, the blocked-account panel, and the maintenance and update panels that stop the boot.
    /// </summary>
    static partial void AddAccountObjects(GameObject kept, Game game)
    {
        kept.CreateChild("Ludo_LoginProccess").AddComponent<Ludo_LoginProccess>();
        kept.CreateChild("Form_Validation").AddComponent<Form_Validation>();

        var panels = kept.CreateChild("AccountPanels");
        UiKit.Stretch(panels);
        AccountPanels.BuildMaintenance(panels);
        AccountPanels.BuildVersionUpdate(panels);
        AccountPanels.BuildSameAccountAlert(panels);
        AccountPanels.BuildAccountBlocked(panels);
    }
}
