/*
 * Builds the logout button and the confirmation popup, then attaches the LogoutConfirm component
 * whose constants supply the object names.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The lobby's logout: the button "Btn_LogOut" and its confirmation panel "LogInOUT_SC".</summary>
public static class LogoutPanel
{
    public static GameObject Build(GameObject root)
    {
        // Parented to the root and not to the panel, so it does not depend on the panel's
        // visibility. The bottom-centre anchor keeps it 110 units above the root's lower edge.
        UiKit.Button(root, LogoutConfirm.OpenButtonName, "LOG OUT", new Vector2(0, 110), new Vector2(300, 76),
            Theme.Danger, fillBottom: Theme.DangerBottom, fontSize: 28f, anchor: new Vector2(0.5f, 0f));

        var panel = UiKit.Popup(root, LogoutConfirm.PanelName, "LOG OUT", new Vector2(600, 400), out var card);
        UiKit.Label(card, "Txt_LogOut_Msg", "Do you really want to log out of this device? You will need a new OTP to sign in again.",
            new Vector2(0, 40), new Vector2(520, 140), Theme.BodySize, Theme.TextPrimary);
        UiKit.Button(card, LogoutConfirm.YesButtonName, "YES", new Vector2(-130, -112), new Vector2(220, 80), Theme.Danger, fillBottom: Theme.DangerBottom);
        UiKit.Button(card, LogoutConfirm.NoButtonName, "NO", new Vector2(130, -112), new Vector2(220, 80), Theme.Secondary, fillBottom: Theme.SecondaryBottom);
        // Added after both answer buttons exist under the panel's card.
        panel.AddComponent<LogoutConfirm>();
        return panel;
    }
}
