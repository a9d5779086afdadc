/*
 * Builds the sign-in scene under a single root and returns that root. Build lays down the
 * background and decorations first, then the header, form and footer, then the one-time code
 * popup, and attaches Login_Hendler once those objects exist. Inputs are named with nameof on that
 * handler's members, so renaming a member also renames its scene object. No click listeners are
 * added here, and the helpers share nothing but the root or card they are given.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The sign-in scene (build number 1): logo and greeting, the form (name, mobile number, optional
/// referral code, "Btn_Login") and the one-time code screen "OTP_SCR".
/// </summary>
public static class LoginScene
{
    /// <summary>Builds the scene's objects; registered with the scene manager by the client's installer.</summary>
    public static GameObject Build(Game game)
    {
        var root = UiKit.Root(game, "Login_Canvas");
        UiKit.Background(root);
        Decorations(root);
        Header(root);
        Form(root);
        Footer(root);
        LoginCodeScreen.Build(root);
        root.AddComponent<Login_Hendler>();
        return root;
    }

    /// <summary>
    /// Pure decoration: the with expressions copy a palette colour and change only its alpha, and
    /// raycasts are off so the large circles cannot swallow taps.
    /// </summary>
    private static void Decorations(GameObject root)
    {
        // Soft glows in two corners and a row of the four token colours under the logo.
        var glowA = UiKit.Panel(root, "Glow_Top", new Vector2(290, 560), new Vector2(420, 420), Palette.Blue with { A = 0.10f }, shape: ImageShape.Circle);
        var glowB = UiKit.Panel(root, "Glow_Bottom", new Vector2(-300, -560), new Vector2(460, 460), Palette.Red with { A = 0.08f }, shape: ImageShape.Circle);
        glowA.GetComponent<Image>()!.RaycastTarget = false;
        glowB.GetComponent<Image>()!.RaycastTarget = false;
    }

    private static void Header(GameObject root)
    {
        UiKit.Picture(root, "Logo", ClientPictures.Logo, new Vector2(0, 440), new Vector2(300, 240));
        var colours = new[] { Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue };
        // Centres fall at -72, -24, 24 and 72, symmetric around the middle for exactly four
        // colours. Adding a fifth means changing the start offset too. The order here is only
        // visual and differs from the seat order.
        for (int i = 0; i < colours.Length; i++)
        {
            var dot = UiKit.Panel(root, "Token_" + i, new Vector2(-72 + i * 48, 296), new Vector2(26, 26), colours[i], shape: ImageShape.Circle,
                outline: Color.White with { A = 0.85f });
            dot.GetComponent<Image>()!.RaycastTarget = false;
        }
        UiKit.Label(root, "Txt_Welcome", "Welcome!", new Vector2(0, 230), new Vector2(640, 64), Theme.TitleSize, Theme.Gold, bold: true)
            .GetComponent<Text>()!.Shadow = Theme.TextShadow;
        UiKit.Label(root, "Txt_Welcome_Sub", "Sign in with your mobile number to play", new Vector2(0, 180), new Vector2(640, 40),
            Theme.BodySize, Theme.TextSecondary);
    }

    private static void Form(GameObject root)
    {
        // Spans y from -420 to 140 on the root, which is why the footer starts below -420.
        // Positions inside the card are relative to its centre.
        var card = UiKit.Panel(root, "Login_Card", new Vector2(0, -140), new Vector2(640, 560), Theme.Card,
            gradientBottom: Theme.CardBottom, outline: Theme.CardOutline with { A = 0.55f });
        card.GetComponent<Image>()!.OutlineWidth = 2f;
        card.GetComponent<Image>()!.RaycastTarget = false;

        const float fieldWidth = 560f, fieldHeight = 84f;
        // Each caption sits 56 above the centre of its input, and the three pairs repeat every 126
        // units. Shift a caption and its input together.
        FieldLabel(card, "Txt_Label_Name", "Your name", 236);
        UiKit.Input(card, nameof(Login_Hendler.INPUT_NM), "Enter your full name", new Vector2(0, 180), new Vector2(fieldWidth, fieldHeight),
            InputContentType.Name, characterLimit: 30);

        FieldLabel(card, "Txt_Label_Mobile", "Mobile number", 110);
        // The prefix covers x from -280 to -172 and the narrower input from -160 to 276, leaving a
        // gap of 12. "+91" is a label beside the input, so it is not part of the input's text.
        var prefix = UiKit.Panel(card, "Mobile_Prefix", new Vector2(-226, 54), new Vector2(108, fieldHeight), Theme.CardInner, radius: 16f);
        prefix.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(prefix, "Txt_Prefix", "+91", Vector2.Zero, prefix.Size, Theme.BodySize, Theme.TextPrimary, bold: true);
        UiKit.Input(card, nameof(Login_Hendler.INPUT_MOBILE_NO), "10-digit mobile number", new Vector2(58, 54), new Vector2(fieldWidth - 124, fieldHeight),
            InputContentType.IntegerNumber);

        FieldLabel(card, "Txt_Label_Ref", "Referral code (optional)", -16);
        UiKit.Input(card, nameof(Login_Hendler.INPUT_REF_COD), "Have a code? Enter it here", new Vector2(0, -72), new Vector2(fieldWidth, fieldHeight),
            InputContentType.Alphanumeric, characterLimit: 20);

        UiKit.Button(card, "Btn_Login", "LOGIN", new Vector2(0, -196), new Vector2(fieldWidth, Theme.ButtonHeight), fontSize: 36f);
    }

    /// <summary>
    /// The width of 560 repeats the form's fieldWidth, so left-aligned captions start at the
    /// inputs' left edge. Change both together.
    /// </summary>
    private static void FieldLabel(GameObject card, string name, string text, float y) =>
        UiKit.Label(card, name, text, new Vector2(0, y), new Vector2(560, 34), Theme.SmallSize, Theme.TextSecondary, TextAnchor.MiddleLeft, bold: true);

    private static void Footer(GameObject root)
    {
        UiKit.Label(root, "Txt_OTP_Note", "We will send a one-time code to this number by SMS.", new Vector2(0, -470), new Vector2(620, 36),
            Theme.SmallSize, Theme.TextSecondary);
        UiKit.Label(root, "Txt_Terms", "By continuing you confirm you are 18 or older and accept the Terms and the Privacy Policy.",
            new Vector2(0, -560), new Vector2(600, 72), Theme.SmallSize, Theme.TextMuted);
    }
}
