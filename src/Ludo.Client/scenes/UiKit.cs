using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Builders for the client's screens. Each helper creates one named object under a parent and returns it.
/// Positions are anchored positions relative to the parent's centre unless an anchor is given; sizes are in
/// canvas units (720 × 1280).
/// </summary>
public static class UiKit
{
    /// <summary>A root object covering the whole canvas in the active scene.</summary>
    public static GameObject Root(Game game, string name)
    {
        var root = game.CreateObject(name);
        root.Size = Canvas.Size;
        root.Anchor = Vector2.Zero;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.AnchoredPosition = Canvas.Size / 2;
        return root;
    }

    /// <summary>Makes <paramref name="obj"/> cover its parent exactly.</summary>
    public static GameObject Stretch(GameObject obj)
    {
        obj.Anchor = new Vector2(0.5f, 0.5f);
        obj.Pivot = new Vector2(0.5f, 0.5f);
        obj.AnchoredPosition = Vector2.Zero;
        obj.Size = obj.Parent?.Size ?? Canvas.Size;
        return obj;
    }

    /// <summary>An empty object (a container or a position mark).</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = parent.CreateChild(name);
        Place(o, pos, size, anchor);
        return o;
    }

    /// <summary>The full-screen violet gradient behind a scene.</summary>
    public static GameObject Background(GameObject parent, string name = "Background")
    {
        var o = parent.CreateChild(name);
        Stretch(o);
        var img = o.AddComponent<Image>();
        img.Color = Theme.BackgroundTop;
        img.GradientBottom = Theme.BackgroundBottom;
        img.RaycastTarget = false;
        return o;
    }

    /// <summary>A filled (by default rounded) rectangle.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 pos, Vector2 size, Color color,
        Vector2? anchor = null, ImageShape shape = ImageShape.RoundedRectangle, float radius = Theme.Radius,
        Color? gradientBottom = null, Color? outline = null)
    {
        var o = parent.CreateChild(name);
        Place(o, pos, size, anchor);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        img.GradientBottom = gradientBottom;
        img.Outline = outline;
        return o;
    }

    /// <summary>A full-cover dimming layer that also catches clicks meant for what lies beneath.</summary>
    public static GameObject Overlay(GameObject parent, string name = "Overlay")
    {
        var o = parent.CreateChild(name);
        Stretch(o);
        var img = o.AddComponent<Image>();
        img.Color = Theme.Overlay;
        return o;
    }

    /// <summary>A text label.</summary>
    public static GameObject Label(GameObject parent, string name, string text, Vector2 pos, Vector2 size,
        float fontSize = Theme.BodySize, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = false, Vector2? anchor = null)
    {
        var o = parent.CreateChild(name);
        Place(o, pos, size, anchor);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Theme.TextPrimary;
        t.Alignment = align;
        t.Bold = bold;
        return o;
    }

    /// <summary>A button: a rounded fill with a centred label child "Text".</summary>
    public static GameObject Button(GameObject parent, string name, string label, Vector2 pos, Vector2 size,
        Color? fill = null, Color? textColor = null, float fontSize = Theme.ButtonSize, Vector2? anchor = null,
        Color? fillBottom = null)
    {
        var baseColor = fill ?? Theme.Primary;
        var bottom = fillBottom ?? (fill == null ? Theme.PrimaryBottom : Darker(baseColor));
        var o = Panel(parent, name, pos, size, baseColor, anchor, ImageShape.RoundedRectangle,
            Math.Min(Theme.Radius, size.Y / 2), bottom);
        o.AddComponent<Engine.Button>();
        if (!string.IsNullOrEmpty(label))
        {
            var t = Label(o, "Text", label, Vector2.Zero, size - new Vector2(16, 8), fontSize, textColor ?? Theme.TextPrimary, bold: true);
            t.GetComponent<Text>()!.Shadow = Theme.TextShadow;
        }
        return o;
    }

    /// <summary>A button drawn as a picture (icons, switches, close crosses).</summary>
    public static GameObject IconButton(GameObject parent, string name, string spritePath, Vector2 pos, Vector2 size,
        Vector2? anchor = null, Color? tint = null)
    {
        var o = Picture(parent, name, spritePath, pos, size, tint, anchor);
        o.AddComponent<Engine.Button>();
        return o;
    }

    /// <summary>A text input: a light rounded field with the typed text and a placeholder.</summary>
    public static GameObject Input(GameObject parent, string name, string placeholder, Vector2 pos, Vector2 size,
        InputContentType contentType = InputContentType.Standard, int characterLimit = 0, Vector2? anchor = null)
    {
        var o = Panel(parent, name, pos, size, Theme.InputFill, anchor, ImageShape.RoundedRectangle, 16f);
        var inner = size - new Vector2(40, 8);
        var text = Label(o, "Text", "", Vector2.Zero, inner, Theme.BodySize, Theme.InputText, TextAnchor.MiddleLeft).GetComponent<Text>()!;
        text.Wrap = false;
        var hint = Label(o, "Placeholder", placeholder, Vector2.Zero, inner, Theme.BodySize, Theme.InputPlaceholder, TextAnchor.MiddleLeft).GetComponent<Text>()!;
        hint.Wrap = false;
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        return o;
    }

    /// <summary>A picture from a registered resource path.</summary>
    public static GameObject Picture(GameObject parent, string name, string spritePath, Vector2 pos, Vector2 size,
        Color? tint = null, Vector2? anchor = null)
    {
        var o = parent.CreateChild(name);
        Place(o, pos, size, anchor);
        var img = o.AddComponent<Image>();
        img.Sprite = parent.Game.Sprites.Load(spritePath);
        img.Color = tint ?? Color.White;
        img.PreserveAspect = true;
        return o;
    }

    /// <summary>
    /// A popup shell: a full-screen object named <paramref name="name"/> (hidden at scale zero) holding a dimming
    /// overlay and a centred card "Card" with a title; returns the popup object, the card through <paramref name="card"/>.
    /// </summary>
    public static GameObject Popup(GameObject parent, string name, string title, Vector2 cardSize, out GameObject card,
        int sortingOrder = Theme.PopupLayer)
    {
        var popup = parent.CreateChild(name);
        Stretch(popup);
        popup.SortingOrder = sortingOrder;
        Overlay(popup);
        card = Panel(popup, "Card", Vector2.Zero, cardSize, Theme.Card, gradientBottom: Theme.CardBottom, outline: Theme.CardOutline);
        card.GetComponent<Image>()!.OutlineWidth = 3f;
        if (!string.IsNullOrEmpty(title))
        {
            var header = Panel(card, "TitleBar", new Vector2(0, -44), new Vector2(cardSize.X - 24, 76), Theme.CardInner,
                anchor: new Vector2(0.5f, 1f), radius: 18f);
            header.GetComponent<Image>()!.RaycastTarget = false;
            Label(header, "Txt_Title", title, Vector2.Zero, header.Size - new Vector2(120, 0), Theme.HeadingSize, Theme.Gold, bold: true);
        }
        popup.LocalScale = Vector3.Zero;
        return popup;
    }

    /// <summary>The round close cross placed on a card's top-right corner.</summary>
    public static GameObject CloseButton(GameObject card, string name)
        => IconButton(card, name, ClientPictures.Cross, new Vector2(-48, -44), new Vector2(60, 60), new Vector2(1f, 1f));

    public static Text TextOf(GameObject obj) => obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(true)!;

    public static Color Darker(Color c, float f = 0.78f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static void Place(GameObject o, Vector2 pos, Vector2 size, Vector2? anchor)
    {
        o.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        o.Pivot = new Vector2(0.5f, 0.5f);
        o.AnchoredPosition = pos;
        o.Size = size;
    }
}
