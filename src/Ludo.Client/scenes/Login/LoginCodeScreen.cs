using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The one-time code screen "OTP_SCR": a popup over the sign-in form with the code input, verify,
/// the resend countdown line and resend, and two ways to close it (the cross and a tap outside).
/// </summary>
public static class LoginCodeScreen
{
    public static GameObject Build(GameObject root)
    {
        var popup = UiKit.Popup(root, Login_Hendler.OtpScreenName, "VERIFY OTP", new Vector2(640, 720), out var card);

        // A tap on the dimmed area outside the card closes the screen.
        var backdrop = popup.Find("Overlay")!;
        backdrop.Name = "Btn_CloseScreen";
        backdrop.AddComponent<Button>();

        UiKit.CloseButton(card, "Btn_OTP_close");

        UiKit.Label(card, Login_Hendler.OtpInfoLabelName, "Enter the code we sent you by SMS", new Vector2(0, 206), new Vector2(560, 80),
            Theme.BodySize, Theme.TextSecondary);

        var input = UiKit.Input(card, nameof(Login_Hendler.INPUT_OTP), "Enter OTP", new Vector2(0, 96), new Vector2(440, 100),
            InputContentType.IntegerNumber, characterLimit: 9);
        var field = input.GetComponent<InputField>()!;
        field.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        field.TextComponent.FontSize = 44f;
        field.TextComponent.Bold = true;
        field.Placeholder!.Alignment = TextAnchor.MiddleCenter;

        UiKit.Button(card, "BTN_VERIFY", "VERIFY", new Vector2(0, -20), new Vector2(440, Theme.ButtonHeight), fontSize: 36f);

        var line = UiKit.Label(card, nameof(Login_Hendler.Txt_RESEND_OTP_MSG), Login_Hendler.CountdownLine(Login_Hendler.ResendSeconds),
            new Vector2(0, -110), new Vector2(560, 40), Theme.SmallSize, Theme.Gold, bold: true);
        line.LocalScale = Vector3.Zero;

        UiKit.Button(card, "BTN_RESEND", "RESEND OTP", new Vector2(0, -240), new Vector2(320, 72),
            fill: Theme.Secondary, fillBottom: Theme.SecondaryBottom, fontSize: 28f);
        UiKit.Label(card, "Txt_Resend_Hint", "Didn't get the code?", new Vector2(0, -168), new Vector2(560, 30),
            Theme.SmallSize, Theme.TextMuted);
        return popup;
    }
}
