/*
 * Builds the lobby's settings popup and a separate scrolling rules panel, both as children of the
 * root passed in. Build creates the switches and buttons first, then the rules panel, and finally
 * hands the switch images and that panel to the Settings component. The rules come from one text
 * constant, which is split into sections and stacked by a running vertical offset. Since heights
 * are estimated from character counts, the text's format and the layout constants have to change
 * together.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Builds the lobby's settings popup "Settings" and its rules panel "Rules_SCR".</summary>
public static class SettingsPopup
{
    /// <summary>
    /// The layout is parsed: a blank line ends a section, and the first single line break inside a
    /// section ends its heading. Keep that pattern when editing, because an extra blank line would
    /// turn the text after it into a new section with its own gold heading.
    /// </summary>
    public const string RulesText =
        "HOW TO PLAY\n" +
        "Each player has four tokens that start in the home yard. Players take turns in order, rolling one die.\n\n" +
        "LEAVING THE YARD\n" +
        "A token can leave the yard only on a roll of 6. It enters the board on its colour's starting square.\n\n" +
        "MOVING\n" +
        "Move one token forward by the number rolled, clockwise around the board. If no token can move, the turn passes.\n\n" +
        "EXTRA TURNS\n" +
        "Rolling a 6, capturing a token or bringing a token home earns another roll. Three 6s in a row end the turn.\n\n" +
        "CAPTURING\n" +
        "Landing exactly on a square held by an opponent's token sends that token back to its yard. Tokens on a star (safe) square cannot be captured.\n\n" +
        "HOME\n" +
        "After a full lap a token turns into its home column and must reach the centre with an exact roll.\n\n" +
        "WINNING\n" +
        "The first player to bring all four tokens home wins. Each turn has a time limit: a player who runs out of time misses the turn, and repeated missed turns can forfeit the game.\n\n" +
        "FAIR PLAY\n" +
        "Every roll and move is decided by the game server. Leaving a running game counts as a loss of the entry fee.";

    public static GameObject Build(GameObject root)
    {
        var popup = UiKit.Popup(root, "Settings", "Settings", new Vector2(620, 760), out var card);
        UiKit.CloseButton(card, "Btn_cl_setting");

        var music = Row(card, "Music", "Music", "Music_ON_OFF", 180);
        var sound = Row(card, "Sound", "Sound effects", "Sound_ON_OFF", 60);
        var alert = Row(card, "GameAlert", "Game alerts", "GameAlertON_OFF", -60);

        UiKit.Button(card, "Btn_Rules", "Game Rules", new Vector2(0, -190), new Vector2(480, Theme.ButtonHeight - 8), Theme.Secondary,
            fillBottom: Theme.SecondaryBottom);
        UiKit.Button(card, "Btn_Privacy", "Privacy Policy", new Vector2(0, -300), new Vector2(480, Theme.ButtonHeight - 8), Theme.CardInner,
            Theme.TextSecondary);

        // Attached to the root rather than to this popup, so the Settings component needs the
        // reference assigned below to reach it.
        var rules = BuildRules(root);

        var settings = popup.AddComponent<Settings>();
        settings.MusicButton = music.GetComponent<Image>();
        settings.SoundButton = sound.GetComponent<Image>();
        settings.GameAlertButton = alert.GetComponent<Image>();
        settings.Rules_SCR = rules;
        return popup;
    }

    /// <summary>A labelled row with an on/off switch button named <paramref name="switchName"/>; returns the switch.</summary>
    private static GameObject Row(GameObject card, string name, string label, string switchName, float y)
    {
        // Rows are 96 high and placed 120 apart by the caller, which leaves a gap of 24. Raycasts
        // are turned off so that only the switch takes the pointer.
        var row = UiKit.Panel(card, name + "_Row", new Vector2(0, y), new Vector2(540, 96), Theme.CardInner, radius: 20f);
        row.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(row, "Txt_" + name, label, new Vector2(40, 0), new Vector2(300, 60), Theme.BodySize + 2, Theme.TextPrimary,
            TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 0.5f)).Pivot = new Vector2(0f, 0.5f);
        // Anchored to the row's right edge: a centre 90 units in and a width of 128 leave a margin
        // of 26. The picture starts as "on" whatever the stored setting is.
        return UiKit.IconButton(row, switchName, ClientPictures.SwitchOn, new Vector2(-90, 0), new Vector2(128, 64), new Vector2(1f, 0.5f));
    }

    /// <summary>The rules as (heading, text) sections, from <see cref="RulesText"/>.</summary>
    public static IReadOnlyList<(string Heading, string Body)> RuleSections() =>
        RulesText.Split("\n\n").Select(block =>
        {
            // Only the first line break splits the block: "HOME\nAfter a full lap" gives the
            // heading "HOME" and the body "After a full lap". A block without a break becomes a
            // heading with an empty body.
            int nl = block.IndexOf('\n');
            return nl < 0 ? (block, "") : (block[..nl], block[(nl + 1)..]);
        }).ToList();

    private const float RulesWidth = 540f;
    private const float RulesBodySize = Theme.SmallSize + 2;

    /// <summary>A generous height for a wrapped paragraph (about 0.55 of the font size per character).</summary>
    private static float BodyHeight(string text)
    {
        // Example with a body size of 20: 540 / 11 gives 49 characters per line, so 120 characters
        // need 3 lines and the height is 3 * 20 * 1.25 + 8 = 83. The minimum of one line keeps an
        // empty body from collapsing. Line breaks inside a body are not counted.
        int perLine = (int)(RulesWidth / (RulesBodySize * 0.55f));
        int lines = Math.Max(1, (int)Math.Ceiling(text.Length / (double)perLine));
        return lines * RulesBodySize * 1.25f + 8;
    }

    private static GameObject BuildRules(GameObject root)
    {
        // Drawn ten layers above the usual popup layer, so it covers the settings popup if both
        // are open.
        var rules = UiKit.Popup(root, "Rules_SCR", "Game Rules", new Vector2(660, 1080), out var card, Theme.PopupLayer + 10);
        UiKit.CloseButton(card, "Btn_cl_rules");

        var view = UiKit.Node(card, "Rules_View", new Vector2(-14, -40), new Vector2(580, 900));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();

        // Sections one under the other: a gold heading with a bar, then the paragraph.
        var sections = RuleSections();
        // The height of 100 is provisional and is replaced once the sections are laid out. Anchor
        // and pivot both sit at the top edge, so the later resize extends the content downwards.
        var content = UiKit.Node(view, "Content", Vector2.Zero, new Vector2(580, 100), new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        // Distance from the content's top edge, growing downwards, hence negated in each position.
        // The first heading is centred at 32 and its paragraph starts at 60.
        float y = 12;
        for (int i = 0; i < sections.Count; i++)
        {
            var (heading, body) = sections[i];
            var bar = UiKit.Panel(content, "Rules_Bar_" + (i + 1), new Vector2(22, -y - 20), new Vector2(8, 32), Theme.Gold,
                anchor: new Vector2(0f, 1f), radius: 4f);
            bar.GetComponent<Image>()!.RaycastTarget = false;
            var h = UiKit.Label(content, "Txt_Rules_Head_" + (i + 1), heading, new Vector2(40, -y - 20), new Vector2(RulesWidth - 20, 40),
                Theme.BodySize, Theme.Gold, TextAnchor.MiddleLeft, bold: true, anchor: new Vector2(0f, 1f));
            h.Pivot = new Vector2(0f, 0.5f);
            y += 48;
            // The same estimate sizes the label and advances the offset, so a paragraph that wraps
            // to more than this height would run into the next heading.
            float bh = BodyHeight(body);
            var t = UiKit.Label(content, "Txt_Rules_" + (i + 1), body, new Vector2(22, -y), new Vector2(RulesWidth, bh), RulesBodySize,
                Theme.TextSecondary, TextAnchor.UpperLeft, anchor: new Vector2(0f, 1f));
            t.Pivot = new Vector2(0f, 1f);
            y += bh + 22;
        }
        // Only now does y cover all the sections, including the last one's trailing gap of 22.
        content.Size = new Vector2(580, y);
        scroll.Content = content;

        // A visible scroll bar: a track and a thumb that follows the scroll position.
        var track = UiKit.Panel(card, "Rules_Track", new Vector2(300, -40), new Vector2(10, 900), Theme.CardInner, radius: 5f);
        track.GetComponent<Image>()!.RaycastTarget = false;
        var thumb = UiKit.Panel(track, "Rules_Thumb", Vector2.Zero, new Vector2(10, 200), Theme.Gold, anchor: new Vector2(0.5f, 1f), radius: 5f);
        thumb.GetComponent<Image>()!.RaycastTarget = false;
        var bar2 = track.AddComponent<ScrollBarThumb>();
        bar2.View = scroll;
        bar2.Thumb = thumb;
        return rules;
    }
}
