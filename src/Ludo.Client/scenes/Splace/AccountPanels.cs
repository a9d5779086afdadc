/*
 * Builds the panels that can interrupt the player at boot or sign-in, each with its component
 * attached. Maintenance and the blocked account are opaque full-screen panels from FullScreen and
 * Card, hidden here by a zero scale; the update and same-account notices come from UiKit.Popup. No
 * builder hands references or click handlers to the component it adds, so the component has to
 * find its labels and buttons by name. Object names are therefore part of the contract between
 * these builders and the components. Each panel has its own sorting layer, which decides what
 * covers what when two are open.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Builders of the boot-time panels: maintenance countdown, update notice, same-account notice, blocked account.</summary>
public static class AccountPanels
{
    /// <summary>Above screens and their popups, below the toasts and the loading indicator.</summary>
    public const int MaintenanceLayer = Theme.PopupLayer + 50;
    /// <summary>
    /// Ten above maintenance, so the update notice covers the countdown when both are showing.
    /// </summary>
    public const int UpdateLayer = Theme.PopupLayer + 60;
    public const int SameAccountLayer = Theme.FeedbackLayer - 100;
    /// <summary>
    /// Fifty above the same-account notice, so a blocked account hides that notice, while both stay
    /// under the feedback layer.
    /// </summary>
    public const int BlockedLayer = Theme.FeedbackLayer - 50;

    /// <summary>The four panels under a full-screen holder "AccountPanels" of the kept root.</summary>
    public static GameObject Build(GameObject kept)
    {
        var panels = kept.CreateChild("AccountPanels");
        UiKit.Stretch(panels);
        BuildMaintenance(panels);
        BuildVersionUpdate(panels);
        BuildSameAccountAlert(panels);
        BuildAccountBlocked(panels);
        return panels;
    }

    public static GameObject BuildMaintenance(GameObject parent)
    {
        var panel = FullScreen(parent, "Maintenance", MaintenanceLayer);

        var logo = UiKit.Picture(panel, "Logo", ClientPictures.Logo, new Vector2(0, 410), new Vector2(260, 260));
        logo.GetComponent<Image>()!.RaycastTarget = false;

        var card = Card(panel, "MM_Card", new Vector2(0, -60), new Vector2(640, 600));
        var heading = UiKit.Label(card, "Txt_MM_Title", "UNDER MAINTENANCE", new Vector2(0, 230), new Vector2(580, 64), Theme.HeadingSize, Theme.Gold, bold: true);
        heading.GetComponent<Text>()!.Shadow = Theme.TextShadow;
        UiKit.Label(card, "Txt_MM_Msg", "We are upgrading our servers to bring you a better game. Play resumes automatically when the countdown ends.",
            new Vector2(0, 120), new Vector2(560, 130), Theme.BodySize, Theme.TextSecondary);

        UiKit.Label(card, "Txt_MM_Back_In", "BACK IN", new Vector2(0, 20), new Vector2(400, 36), Theme.SmallSize, Theme.TextMuted, bold: true);
        var box = UiKit.Panel(card, "MM_Timer_Box", new Vector2(0, -70), new Vector2(460, 120), Theme.CardInner, radius: 20f, outline: Theme.Gold.WithAlpha(0.6f));
        box.GetComponent<Image>()!.RaycastTarget = false;
        // The object name and the first text are taken from Maintenance, so the label and the
        // component that counts down cannot drift apart. The units label below must keep the same
        // order of parts as FormatSeconds.
        var timer = UiKit.Label(box, Maintenance.TimerObjectName, Maintenance.FormatSeconds(0), Vector2.Zero, new Vector2(440, 100), 58f, Theme.Gold, bold: true);
        timer.GetComponent<Text>()!.Shadow = Theme.TextShadow;
        UiKit.Label(card, "Txt_MM_Units", "hours : minutes : seconds", new Vector2(0, -156), new Vector2(460, 32), Theme.SmallSize, Theme.TextMuted);
        UiKit.Label(card, "Txt_MM_Safe", "Your wallet and running games are safe.", new Vector2(0, -236), new Vector2(580, 40), Theme.SmallSize + 2, Theme.TextSecondary);

        panel.AddComponent<Maintenance>();
        // Hidden by scale and not by SetActive, so the object stays active and showing it means
        // restoring the scale.
        panel.LocalScale = Vector3.Zero;
        return panel;
    }

    public static GameObject BuildVersionUpdate(GameObject parent)
    {
        var popup = UiKit.Popup(parent, "VersionUpdate", VersionUpdate.OptionalTitle, new Vector2(600, 460), out var card, UpdateLayer);
        // The popup helper names its heading "Txt_Title", so the lookup must come before the
        // rename below; afterwards that name no longer finds it.
        var title = card.FindDeep("Txt_Title")!;
        title.Name = "Title";
        var titleText = title.GetComponent<Text>()!;
        // The heading is built with the optional wording, and fitting lets a longer title shrink
        // to stay inside the card.
        titleText.BestFit = true;

        // A full-screen panel: the boot screen it stops stays out of sight behind it.
        var backdrop = UiKit.Background(popup, "Update_Background");
        // The background takes taps, so none reach the boot screen while the notice is open.
        backdrop.GetComponent<Image>()!.RaycastTarget = true;
        // The background is created after the card and would otherwise be drawn over it. Index 0
        // puts it behind the popup's other children; the logo is added later and so stays in
        // front.
        backdrop.SetSiblingIndex(0);

        var badge = UiKit.Picture(popup, "Update_Logo", ClientPictures.Logo, new Vector2(0, 390), new Vector2(220, 220));
        badge.GetComponent<Image>()!.RaycastTarget = false;

        UiKit.Label(card, "Msg", VersionUpdate.OptionalMessage, new Vector2(0, 50), new Vector2(520, 150), Theme.BodySize, Theme.TextPrimary);
        // The two buttons are 250 wide and centred at -140 and 140, so their inner edges lie at
        // -15 and 15 with a gap of 30 between them. If "BTN_Later" is hidden, this one stays left
        // of centre unless it is moved.
        UiKit.Button(card, "BTN_UPDATE", "UPDATE NOW", new Vector2(-140, -115.1f), new Vector2(250, 84));
        UiKit.Button(card, "BTN_Later", "LATER", new Vector2(140, -115.1f), new Vector2(250, 84), Theme.Secondary, fillBottom: Theme.SecondaryBottom);
        UiKit.Label(card, "Txt_Update_Note", "Your account, wallet and games carry over.", new Vector2(0, -190), new Vector2(540, 34),
            Theme.SmallSize, Theme.TextMuted);

        popup.AddComponent<VersionUpdate>();
        return popup;
    }

    public static GameObject BuildSameAccountAlert(GameObject parent)
    {
        var popup = UiKit.Popup(parent, "SameAccount_Alert", "SIGNED IN ELSEWHERE", new Vector2(600, 440), out var card, SameAccountLayer);
        card.FindDeep("Txt_Title")!.GetComponent<Text>()!.BestFit = true;
        // Starts blank, so the wording has to be set before the notice is shown.
        UiKit.Label(card, "MSG_TEXT", "", new Vector2(0, 40), new Vector2(520, 170), Theme.BodySize, Theme.TextPrimary);
        // The name comes from the component's own constant, which keeps the button and the code
        // that looks for it in step.
        UiKit.Button(card, SameAccount_Alert.OkButtonName, "OK", new Vector2(0, -140), new Vector2(280, 84));
        popup.AddComponent<SameAccount_Alert>();
        return popup;
    }

    public static GameObject BuildAccountBlocked(GameObject parent)
    {
        // FullScreen has already added the opaque background, so the card built next lies in front
        // of it without any reordering.
        var panel = FullScreen(parent, "AccountBlocked", BlockedLayer);

        var card = Card(panel, "Blocked_Card", new Vector2(0, 0), new Vector2(620, 640));
        var ring = UiKit.Panel(card, "Blocked_Badge", new Vector2(0, 190), new Vector2(170, 170), Theme.Danger, shape: ImageShape.Circle,
            gradientBottom: Theme.DangerBottom, outline: Color.White.WithAlpha(0.85f));
        ring.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Picture(ring, "Blocked_Icon", ClientPictures.Cross, Vector2.Zero, new Vector2(110, 110)).GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(card, "Txt_Blocked_Title", "ACCOUNT BLOCKED", new Vector2(0, 60), new Vector2(560, 60), Theme.HeadingSize, Theme.Gold, bold: true);
        // Blank until the reason is filled in; the box holds 540 by 150 units, so a long reason
        // has to fit that area.
        UiKit.Label(card, "TXTMSG", "", new Vector2(0, -60), new Vector2(540, 150), Theme.BodySize, Theme.TextPrimary);
        UiKit.Button(card, AccountBlocked.CloseButtonName, "OK", new Vector2(0, -220), new Vector2(300, 84));

        panel.AddComponent<AccountBlocked>();
        // Comes after the children are built, and because scale applies to the whole subtree this
        // one line hides the card, badge and button together.
        panel.LocalScale = Vector3.Zero;
        return panel;
    }

    /// <summary>A full-screen panel on its layer with an opaque background that takes every tap meant for the screen beneath.</summary>
    private static GameObject FullScreen(GameObject parent, string name, int layer)
    {
        var panel = parent.CreateChild(name);
        UiKit.Stretch(panel);
        panel.SortingOrder = layer;
        // Created as the first child, so whatever the builder adds later is drawn in front. Taps
        // that miss a button end here.
        UiKit.Background(panel).GetComponent<Image>()!.RaycastTarget = true;
        return panel;
    }

    private static GameObject Card(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var card = UiKit.Panel(parent, name, pos, size, Theme.Card, gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        var img = card.GetComponent<Image>()!;
        img.OutlineWidth = 3f;
        // The card lets taps through to the full-screen background, which absorbs them, so the
        // buttons are the only parts of the card that react.
        img.RaycastTarget = false;
        return card;
    }
}
