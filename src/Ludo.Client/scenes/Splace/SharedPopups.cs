/*
 * Builds the feedback popups once under a single parent, and each builder returns its object with
 * the component that runs it already attached. The loader and the two toasts start at zero scale,
 * while the information strip starts parked above the top edge. The receipt, the loader and the
 * strip get references set on their component; the others rely on child names or child order. Five
 * of the six share the feedback layer, and the loader has a layer of its own.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Builds the feedback popups every screen shares: loader, toast, receipt, information strip, offline toast and no-internet popup.</summary>
public static class SharedPopups
{
    public const string OfflineText = "No internet connection. Please check your network and try again.";

    /// <summary>
    /// The parent must already be stretched over the screen, because the toasts and the strip are
    /// anchored to its top or bottom edge.
    /// </summary>
    public static void Build(GameObject parent)
    {
        BuildInfoAlert(parent);
        BuildAlertMsg(parent);
        BuildConnectionError(parent);
        BuildTransectionAlert(parent);
        BuildInternetErrorPop(parent);
        BuildPreeLoader(parent);
    }

    public static GameObject BuildPreeLoader(GameObject parent)
    {
        var loader = parent.CreateChild("PreeLoader");
        UiKit.Stretch(loader);
        // A separate layer, so the loader's place relative to the other popups does not depend on
        // the order of calls in Build.
        loader.SortingOrder = Theme.LoaderLayer;
        UiKit.Overlay(loader);
        var card = UiKit.Panel(loader, "LoaderCard", Vector2.Zero, new Vector2(300, 300), Theme.Card,
            gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        card.GetComponent<Image>()!.RaycastTarget = false;
        var logo = UiKit.Picture(card, "PreeLogo", ClientPictures.Spinner, new Vector2(0, 30), new Vector2(140, 140));
        var spin = logo.AddComponent<LoaderSpin>();
        UiKit.Label(card, "txt_msg", "Please wait...", new Vector2(0, -100), new Vector2(280, 50), Theme.BodySize, Theme.TextSecondary);
        var pl = loader.AddComponent<PreeLoader>();
        pl.LoaderAnim = spin;
        // The rotation is off while the loader is hidden. PreeLoader holds the same LoaderSpin
        // through LoaderAnim and can switch it on when it shows.
        spin.Enabled = false;
        // Scaling the loader to zero hides the overlay with the card and leaves the object active.
        loader.LocalScale = Vector3.Zero;
        return loader;
    }

    public static GameObject BuildAlertMsg(GameObject parent)
    {
        // An opaque pill high on the screen, clear of the primary buttons below; its first child is the text.
        var toast = UiKit.Panel(parent, "Alert_MSG", new Vector2(0, -200), new Vector2(640, 112), Theme.Toast,
            anchor: new Vector2(0.5f, 1f), radius: 56f, gradientBottom: Theme.ToastBottom, outline: Theme.CardOutline);
        // Set on the toast itself, 200 units below the top edge with a height of 112, so it covers
        // 144 to 256 and stays clear of the information strip, which ends at 125.
        toast.SortingOrder = Theme.FeedbackLayer;
        var image = toast.GetComponent<Image>()!;
        image.RaycastTarget = false;
        image.OutlineWidth = 2.5f;
        var text = UiKit.Label(toast, "Text", "", Vector2.Zero, new Vector2(580, 96), Theme.BodySize, Theme.TextPrimary).GetComponent<Text>()!;
        // Messages differ in length, so the text shrinks to fit the 580 by 96 box and does not
        // spill out of the pill.
        text.BestFit = true;
        toast.AddComponent<Alert_MSG>();
        toast.LocalScale = Vector3.Zero;
        return toast;
    }

    public static GameObject BuildConnectionError(GameObject parent)
    {
        // The radius of 55 is half the height of 110, which makes the ends fully round; change the
        // two together. Anchored to the bottom edge, the toast covers 305 to 415 units above it.
        var toast = UiKit.Panel(parent, "Connection_Error", new Vector2(0, 360), new Vector2(620, 110), Theme.Danger,
            anchor: new Vector2(0.5f, 0f), radius: 55f, gradientBottom: Theme.DangerBottom);
        toast.SortingOrder = Theme.FeedbackLayer;
        toast.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(toast, "Text", OfflineText, Vector2.Zero, new Vector2(560, 96), Theme.SmallSize + 2, Theme.TextPrimary, bold: true);
        toast.AddComponent<Connection_Error>();
        toast.LocalScale = Vector3.Zero;
        return toast;
    }

    public static GameObject BuildTransectionAlert(GameObject parent)
    {
        var popup = UiKit.Popup(parent, "Transection_Alert", "", new Vector2(560, 520), out var card, Theme.FeedbackLayer);
        // The tick is only the starting picture; the component gets this image and both sprites
        // below, so it can swap them for each result.
        var logo = UiKit.Picture(card, "TransectionLogo", ClientPictures.Tick, new Vector2(0, 110), new Vector2(170, 170));
        var msg = UiKit.Label(card, "MSG", "", new Vector2(0, -60), new Vector2(480, 150), Theme.BodySize, Theme.TextPrimary);
        UiKit.Button(card, "Btn_Receipt_OK", "OK", new Vector2(0, -190), new Vector2(240, Theme.ButtonHeight - 8));
        var alert = popup.AddComponent<Transection_Alert>();
        alert.MSG = msg.GetComponent<Text>();
        alert.TransectionLogo = logo.GetComponent<Image>();
        // Both sprites are loaded while building, so showing a receipt needs no load at that
        // moment.
        alert.Right_IMG = parent.Game.Sprites.Load(ClientPictures.Tick);
        alert.Wrong_IMG = parent.Game.Sprites.Load(ClientPictures.Cross);
        return popup;
    }

    public static GameObject BuildInfoAlert(GameObject parent)
    {
        // Shown and hidden positions: just below the top edge, and just above it.
        var shown = UiKit.Node(parent, "Info_Source", new Vector2(0, -70), new Vector2(10, 10), new Vector2(0.5f, 1f));
        var hidden = UiKit.Node(parent, "Info_Destination", new Vector2(0, 90), new Vector2(10, 10), new Vector2(0.5f, 1f));
        // The strip starts at the same position and anchor as the hidden marker. Its centre is 90
        // above the top edge and half its height is 55, so its lower edge is 35 units off the
        // screen.
        var strip = UiKit.Panel(parent, "Info_Alert", new Vector2(0, 90), new Vector2(680, 110), Theme.InfoStrip,
            anchor: new Vector2(0.5f, 1f), radius: 22f, gradientBottom: Theme.SecondaryBottom, outline: Theme.CardOutline);
        strip.SortingOrder = Theme.FeedbackLayer;
        strip.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(strip, "Text", "", Vector2.Zero, new Vector2(640, 96), Theme.BodySize, Theme.TextPrimary, bold: true);
        var info = strip.AddComponent<Info_Alert>();
        // Here sourc is the visible position and desti the parked one. Both markers are siblings
        // of the strip with the same anchor, so their positions can be applied to it directly.
        info.sourc = shown;
        info.desti = hidden;
        return strip;
    }

    public static GameObject BuildInternetErrorPop(GameObject parent)
    {
        var popup = UiKit.Popup(parent, "Internet_Error_Pop", "No Internet", new Vector2(600, 560), out var card, Theme.FeedbackLayer);
        UiKit.Label(card, "Txt_Message", "You are offline. Check your mobile data or Wi-Fi connection, then tap Retry.",
            new Vector2(0, 40), new Vector2(520, 220), Theme.BodySize, Theme.TextSecondary);
        // No click handler is attached here, so Internet_Error_Pop has to reach the button by this
        // name.
        UiKit.Button(card, "Btn_Retry", "Retry", new Vector2(0, -180), new Vector2(300, Theme.ButtonHeight));
        popup.AddComponent<Internet_Error_Pop>();
        return popup;
    }
}
