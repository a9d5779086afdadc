/*
 * Builds the player slots of the waiting and collection screens and hands back the MM_Players
 * component attached to each one. Slot makes the visible card, Placeholder makes a hidden node for
 * a seat without a card, and Pot makes the disc with the pot picture. Slot and Placeholder pass no
 * references to the component, so both give their picture, name, money and coin children the same
 * names. A child renamed in one of them has to be renamed in the other.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The seat slots "MP1" … "MP4" of the waiting and collection screens, and their pot "VsBG".</summary>
public static class MatchSlots
{
    /// <summary>
    /// Children are placed from the slot's centre, so this size puts the edges at y ±125. The frame
    /// reaches up to 44 + 64 = 108 and the money line down to -90 - 17 = -107, so a smaller slot
    /// needs new offsets too.
    /// </summary>
    public static readonly Vector2 SlotSize = new(230, 250);

    /// <summary>A slot: picture with spinner ("pic"), name ("Txt_nm"), money ("Txt_mm_Chips") and its coin icon ("Chips_lg").</summary>
    public static T Slot<T>(GameObject parent, string name, Vector2 pos) where T : MM_Players, new()
    {
        var slot = UiKit.Panel(parent, name, pos, SlotSize, Theme.CardInner, radius: 28f, gradientBottom: Theme.Card, outline: new Color(1, 1, 1, 0.16f));
        slot.GetComponent<Image>()!.RaycastTarget = false;
        // The gold ring is the part of this disc left uncovered: 128 across against a picture of
        // 114 leaves 7 units all round.
        var frame = UiKit.Panel(slot, "Frame", new Vector2(0, 44), new Vector2(128, 128), Theme.Gold, shape: ImageShape.Circle, gradientBottom: Theme.AccentBottom);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var pic = UiKit.Picture(frame, "pic", ClientPictures.ProfilePhoto, Vector2.Zero, new Vector2(114, 114));
        pic.GetComponent<Image>()!.Shape = ImageShape.Circle;
        pic.GetComponent<Image>()!.RaycastTarget = false;
        var spinner = UiKit.Picture(pic, "Loader", ClientPictures.Spinner, Vector2.Zero, new Vector2(70, 70));
        spinner.GetComponent<Image>()!.RaycastTarget = false;
        // Only the image is switched off, so the spinner object stays in place and is shown by
        // enabling its image again.
        spinner.GetComponent<Image>()!.Enabled = false;
        spinner.AddComponent<LoaderSpin>();
        pic.AddComponent<IMGLoader>();
        var nm = UiKit.Label(slot, "Txt_nm", "", new Vector2(0, -46), new Vector2(210, 40), 26f, Theme.TextPrimary, bold: true);
        nm.GetComponent<Text>()!.BestFit = true;
        nm.GetComponent<Text>()!.Wrap = false;
        var icon = UiKit.Picture(slot, "Chips_lg", TablePictures.Rupee, new Vector2(-46, -90), new Vector2(30, 30));
        icon.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(slot, "Txt_mm_Chips", "0", new Vector2(30, -90), new Vector2(110, 34), 24f, Theme.Gold, TextAnchor.MiddleLeft, bold: true);
        // Attached last, so that a lookup by name made while the component starts finds the
        // children already there.
        return slot.AddComponent<T>();
    }

    /// <summary>The pot in the middle: a glowing disc with the pot picture "PETI".</summary>
    public static GameObject Pot(GameObject parent, Vector2 pos, out Image peti)
    {
        var pot = UiKit.Panel(parent, "VsBG", pos, new Vector2(170, 170), Theme.CardInner, shape: ImageShape.Circle,
            gradientBottom: Theme.Card, outline: Theme.CardOutline);
        pot.GetComponent<Image>()!.OutlineWidth = 4f;
        pot.GetComponent<Image>()!.RaycastTarget = false;
        var pic = UiKit.Picture(pot, "PETI", TablePictures.Pot, new Vector2(0, 6), new Vector2(130, 130));
        peti = pic.GetComponent<Image>()!;
        peti.RaycastTarget = false;
        return pot;
    }

    /// <summary>An off-screen stand-in slot for a seat that no slot shows.</summary>
    public static T Placeholder<T>(GameObject parent) where T : MM_Players, new()
    {
        var o = UiKit.Node(parent, "MP_Placeholder", new Vector2(-4000, 0), Vector2.One);
        UiKit.Label(o, "Txt_nm", "", Vector2.Zero, Vector2.One);
        UiKit.Label(o, "Txt_mm_Chips", "", Vector2.Zero, Vector2.One);
        // Here "pic" is a direct child, while in Slot it sits inside "Frame", so a search for it
        // must not depend on depth.
        var pic = UiKit.Node(o, "pic", Vector2.Zero, Vector2.One);
        pic.AddComponent<Image>().RaycastTarget = false;
        pic.AddComponent<IMGLoader>();
        var icon = UiKit.Node(o, "Chips_lg", Vector2.Zero, Vector2.One);
        icon.AddComponent<Image>().RaycastTarget = false;
        o.LocalScale = Vector3.Zero;
        return o.AddComponent<T>();
    }
}
