using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Builders for the lobby's own widgets: illustrated game cards, choice tiles, steppers and modal cards.</summary>
internal static class LobbyKit
{
    public static readonly Color TileOff = Color.Hex("#33196F");
    public static readonly Color TileOffBottom = Color.Hex("#27115A");
    public static readonly Color TileOn = Color.Hex("#5B34C9");
    public static readonly Color TileOnBottom = Color.Hex("#4424A3");
    public static readonly Color ChipFill = new(0.05f, 0.02f, 0.12f, 0.45f);
    public static readonly Color SectionText = Color.Hex("#B9AEEA");

    /// <summary>A picture that lets the pointer through to the button it decorates.</summary>
    public static GameObject Art(GameObject parent, string name, string path, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = UiKit.Picture(parent, name, path, pos, size, anchor: anchor);
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>A panel that lets the pointer through.</summary>
    public static GameObject Deco(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, Vector2? anchor = null,
        ImageShape shape = ImageShape.RoundedRectangle, float radius = Theme.Radius, Color? gradientBottom = null, Color? outline = null)
    {
        var o = UiKit.Panel(parent, name, pos, size, color, anchor, shape, radius, gradientBottom, outline);
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Vector2? anchor = null, bool fit = true, bool shadow = false)
    {
        var t = UiKit.Label(parent, name, text, pos, size, fontSize, color, align, bold, anchor).GetComponent<Text>()!;
        t.BestFit = fit;
        if (shadow) t.Shadow = Theme.TextShadow;
        return t;
    }

    /// <summary>
    /// A big illustrated game card: a gradient button with its picture, title, one line of what it is and a
    /// chip (entry range or "Free") whose label is named <paramref name="chipName"/>.
    /// </summary>
    public static GameObject GameCard(GameObject parent, string name, Vector2 pos, Vector2 size, Color top, Color bottom,
        string art, string title, string subtitle, string? chipName, string chipText, bool wide = false, string? chipCaption = null)
    {
        var card = UiKit.Panel(parent, name, pos, size, top, radius: 30f, gradientBottom: bottom, outline: Color.Hex("#FFFFFF30"));
        card.GetComponent<Image>()!.OutlineWidth = 2f;
        card.AddComponent<Button>();
        // A soft light across the top half gives the card depth.
        Deco(card, "Gloss", new Vector2(0, -size.Y * 0.22f), new Vector2(size.X - 10, size.Y * 0.42f), Color.Hex("#FFFFFF14"),
            anchor: new Vector2(0.5f, 1f), radius: 26f);
        if (wide)
        {
            float artSize = size.Y - 24;
            Art(card, "Art", art, new Vector2(16 + artSize / 2, 0), new Vector2(artSize, artSize), new Vector2(0f, 0.5f));
            float x = 32 + artSize;
            float w = size.X - x - 20;
            bool chip = chipName != null;
            float titleY = chip ? size.Y * 0.24f : 16;
            var t = Label(card, "Txt_Title", title, new Vector2(x, titleY), new Vector2(w, 50), 36, Theme.TextPrimary,
                TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f), shadow: true);
            t.GameObject.Pivot = new Vector2(0f, 0.5f);
            var sub = Label(card, "Txt_Sub", subtitle, new Vector2(x, titleY - 38), new Vector2(w, 32), 21, Color.Hex("#FFFFFFD9"),
                TextAnchor.MiddleLeft, anchor: new Vector2(0f, 0.5f));
            sub.GameObject.Pivot = new Vector2(0f, 0.5f);
            if (chip)
            {
                float cx = x;
                if (chipCaption != null)
                {
                    var cap = Label(card, chipName + "_Caption", chipCaption, new Vector2(x, -size.Y * 0.28f), new Vector2(150, 36), 22,
                        Color.Hex("#FFFFFFE6"), TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f));
                    cap.GameObject.Pivot = new Vector2(0f, 0.5f);
                    cx += 150;
                }
                Chip(card, chipName!, chipText, new Vector2(cx, -size.Y * 0.28f), new Vector2(Math.Min(w - (cx - x), 220), 42), new Vector2(0f, 0.5f), leftAligned: true);
            }
        }
        else
        {
            float artSize = Math.Min(size.X - 60, size.Y - 152);
            Art(card, "Art", art, new Vector2(0, -18 - artSize / 2), new Vector2(artSize, artSize), new Vector2(0.5f, 1f));
            Label(card, "Txt_Title", title, new Vector2(0, 104), new Vector2(size.X - 28, 48), 34, Theme.TextPrimary,
                bold: true, anchor: new Vector2(0.5f, 0f), shadow: true);
            Label(card, "Txt_Sub", subtitle, new Vector2(0, 70), new Vector2(size.X - 28, 30), 20, Color.Hex("#FFFFFFD9"),
                anchor: new Vector2(0.5f, 0f));
            if (chipName != null) Chip(card, chipName, chipText, new Vector2(0, 30), new Vector2(size.X - 60, 40), new Vector2(0.5f, 0f));
        }
        return card;
    }

    /// <summary>A dark rounded chip holding one short bold label.</summary>
    public static Text Chip(GameObject parent, string labelName, string text, Vector2 pos, Vector2 size, Vector2 anchor, bool leftAligned = false)
    {
        var chip = Deco(parent, labelName + "_Chip", pos, size, ChipFill, anchor: anchor, radius: size.Y / 2);
        if (leftAligned) chip.Pivot = new Vector2(0f, 0.5f);
        return Label(chip, labelName, text, Vector2.Zero, size - new Vector2(24, 6), 22, Theme.Gold, bold: true);
    }

    /// <summary>A section caption in small capitals, left of the card.</summary>
    public static void Section(GameObject card, string name, string text, float yFromTop)
    {
        var t = Label(card, name, text, new Vector2(48, -yFromTop), new Vector2(400, 32), 22, SectionText,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 1f));
        t.GameObject.Pivot = new Vector2(0f, 0.5f);
    }

    /// <summary>
    /// A choice tile: a toggle with a dim face, and a bright face with a gold border and a tick shown while it
    /// is on (the toggle's check mark).
    /// </summary>
    public static Toggle ChoiceTile(GameObject parent, string name, Vector2 pos, Vector2 size, ToggleGroup group, Vector2? anchor = null)
    {
        var tile = UiKit.Panel(parent, name, pos, size, TileOff, anchor, radius: 22f, gradientBottom: TileOffBottom, outline: Color.Hex("#FFFFFF22"));
        var on = Deco(tile, "Selected", Vector2.Zero, size, TileOn, radius: 22f, gradientBottom: TileOnBottom, outline: Theme.Gold);
        on.GetComponent<Image>()!.OutlineWidth = 4f;
        var tick = Art(on, "Tick", ClientPictures.Tick, new Vector2(-6, -6), new Vector2(38, 38), new Vector2(1f, 1f));
        _ = tick;
        var toggle = tile.AddComponent<Toggle>();
        toggle.Checkmark = on;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A round stepper button with a "−" or "+" drawn as bars.</summary>
    public static GameObject Stepper(GameObject parent, string name, bool plus, Vector2 pos)
    {
        var b = UiKit.Panel(parent, name, pos, new Vector2(88, 88), Theme.Secondary, shape: ImageShape.Circle, gradientBottom: Theme.SecondaryBottom,
            outline: Color.Hex("#FFFFFF40"));
        b.GetComponent<Image>()!.OutlineWidth = 3f;
        b.AddComponent<Button>();
        Deco(b, "Bar", Vector2.Zero, new Vector2(36, 8), Theme.TextPrimary, radius: 4f);
        if (plus) Deco(b, "Bar2", Vector2.Zero, new Vector2(8, 36), Theme.TextPrimary, radius: 4f);
        return b;
    }

    /// <summary>A gold rupee coin (the "₹" sign on a disc) in front of an amount.</summary>
    public static void RupeeCoin(GameObject parent, string name, Vector2 pos, float size, Vector2? anchor = null)
    {
        var coin = Deco(parent, name, pos, new Vector2(size, size), Theme.Gold, anchor: anchor, shape: ImageShape.Circle,
            gradientBottom: Theme.Accent, outline: Color.Hex("#FFF1B8"));
        coin.GetComponent<Image>()!.OutlineWidth = Math.Max(2f, size * 0.06f);
        Label(coin, "Txt_Rs", "₹", new Vector2(0, 1), new Vector2(size, size), size * 0.62f, Theme.TextDark, bold: true, fit: false);
    }

    /// <summary>
    /// A modal card over a dimmed lobby, named after its controller: hidden at scale zero, with a title ribbon and a
    /// close cross named <paramref name="closeName"/>.
    /// </summary>
    public static GameObject Modal(GameObject root, string name, string title, Vector2 cardSize, string closeName, out GameObject card,
        int order = Theme.PopupLayer)
    {
        var popup = UiKit.Popup(root, name, "", cardSize, out card, order);
        var ribbon = Deco(card, "TitleBar", new Vector2(0, -48), new Vector2(cardSize.X - 28, 80), Theme.CardInner,
            anchor: new Vector2(0.5f, 1f), radius: 22f, gradientBottom: Color.Hex("#2E1868"));
        Label(ribbon, "Txt_Title", title, Vector2.Zero, new Vector2(cardSize.X - 180, 64), Theme.HeadingSize, Theme.Gold, bold: true, shadow: true);
        UiKit.CloseButton(card, closeName);
        return popup;
    }
}
