/*
 * Drives the interface widgets through simulated input: text fields, scrolling lists, paged views
 * and toggles. Helpers build a small screen with TestGame's Screen and Box, whose bottom-left
 * placement lets pointer positions be read as canvas points. Tests then send pointer, wheel and
 * key events to the game's Input and check widget state, events and child objects. Widgets that
 * lay out children or animate need frames in between, whereas typing and clicks take effect at
 * once. The list and input helpers return the game with the widgets, and the test must dispose it.
 */
using System.Numerics;

namespace Ludo.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Replaces the system clipboard through the game's services, so a paste gives a known text and
    /// leaves the real clipboard untouched.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? Text;
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Builds a field covering x 100 to 500 and y 600 to 680, with one child for the typed text and
    /// one for the hint. A limit of 0 means no limit.
    /// </summary>
    private static (TestGame t, InputField field, Text shown, Text hint) Input(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var t = new TestGame();
        var screen = t.Screen();
        var box = t.Box("INPUT_OTP", screen, 100, 600, 400, 80);
        box.AddComponent<Image>();
        var shown = t.Create("Text", box).AddComponent<Text>();
        var hint = t.Create("Placeholder", box).AddComponent<Text>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = hint;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return (t, field, shown, hint);
    }

    [Fact]
    public void A_text_input_takes_focus_keys_and_paste_and_ends_editing_on_enter()
    {
        var (t, field, shown, hint) = Input();
        // Names taken from a tuple cannot be declared with using, so a second variable takes over
        // the disposal.
        using var _ = t;
        var clipboard = new FakeClipboard { Text = "xy\r\n" };
        t.Game.Services.Set<IClipboard>(clipboard);
        var changes = new List<string>();
        string? submitted = null, ended = null;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(s => submitted = s);
        field.OnEndEdit.AddListener(s => ended = s);
        var keys = t.Game.Input;

        keys.TypeChar('a'); // not focused yet: ignored
        // The centre of the field, 100 + 400 / 2 and 600 + 80 / 2.
        keys.PointerDown(new Vector2(300, 640));
        keys.PointerUp(new Vector2(300, 640));
        Assert.True(field.IsFocused);
        // The hint is shown and hidden through its scale. Focus alone does not hide it; text does,
        // as checked further down.
        Assert.Equal(Vector3.One, hint.GameObject.LocalScale);

        foreach (var ch in "abcd") keys.TypeChar(ch);
        // With | as the caret: ab|cd after both moves, a|cd after Backspace, a|d after Delete,
        // axy|d after the paste, and axyd! once End has moved the caret.
        keys.KeyPressed(Key.Left);
        keys.KeyPressed(Key.Left);
        keys.KeyPressed(Key.Backspace);   // removes b
        keys.KeyPressed(Key.Delete);      // removes c
        keys.KeyPressed(Key.Paste);       // line breaks are dropped
        keys.KeyPressed(Key.End);
        keys.TypeChar('!');
        Assert.Equal("axyd!", field.Text);
        Assert.Equal("axyd!", shown.Value);
        Assert.Equal(Vector3.Zero, hint.GameObject.LocalScale);
        // One event per edit: the paste counts as a single change, caret moves as none, and the
        // 'a' typed before focus is absent.
        Assert.Equal(["a", "ab", "abc", "abcd", "acd", "ad", "axyd", "axyd!"], changes);

        keys.KeyPressed(Key.Enter);
        Assert.Equal("axyd!", submitted);
        Assert.Equal("axyd!", ended);
        Assert.False(field.IsFocused);
        keys.TypeChar('z');
        Assert.Equal("axyd!", field.Text);
    }

    /// <summary>
    /// Columns are type, limit, typed, stored and shown text. For 12a3-456 the letter and the inner
    /// minus are dropped and the limit stops after 4; in 1.5.0x the second point goes. The password
    /// keeps its real text and shows dots. The emoji takes two UTF-16 units, so after the a it
    /// would need 3 where 2 are allowed.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 4, "12a3-456", "1234", "1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.5.0x", "1.50", "1.50")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab c_9", "abc9", "abc9")]
    [InlineData(InputContentType.Password, 3, "secret", "sec", "•••")]
    [InlineData(InputContentType.Standard, 2, "a😀b", "a", "a")] // a character outside the basic plane is never split
    public void Content_types_and_limits_filter_what_is_typed(InputContentType type, int limit, string typed, string text, string display)
    {
        var (t, field, shown, _) = Input(type, limit);
        using var _t = t;
        field.Focus();
        t.Game.Input.TypeText(typed);
        Assert.Equal(text, field.Text);
        Assert.Equal(display, shown.Value);
    }

    [Fact]
    public void A_focused_input_that_is_hidden_stops_taking_keys()
    {
        var (t, field, _, _) = Input();
        using var _t = t;
        int ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        field.Focus();
        t.Game.Input.TypeChar('1');
        // Only the parent is shrunk, so the field has to take its ancestors into account. No frame
        // runs before the next key, so the check cannot wait for an update.
        field.GameObject.Parent!.LocalScale = Vector3.Zero; // the popup closed
        t.Game.Input.TypeChar('2');
        Assert.Equal("1", field.Text);
        Assert.False(field.IsFocused);
        // Losing focus this way still ends editing, and reports it just once.
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Builds a view 800 high with rows of 80 and gaps of 10. The content starts with height 0,
    /// because the grid sets it from the rows; the frame at the end lets that happen before a test
    /// measures anything.
    /// </summary>
    private static (TestGame t, ScrollView scroll, GameObject content, GridLayout grid) List(int rows)
    {
        var t = new TestGame();
        var screen = t.Screen();
        var view = t.Box("Scroll_Noty", screen, 0, 200, 720, 800);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        var content = t.Create("Content_Noti", view, new Vector2(720, 0));
        // Pinned at the top, so the content grows downwards as rows are added and the first row
        // stays in place.
        content.Anchor = content.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(703, 80);
        grid.Spacing = new Vector2(0, 10);
        grid.PaddingTop = 5;
        scroll.Content = content;
        for (int i = 0; i < rows; i++)
        {
            var row = t.Create("Row" + i, content);
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        t.Frames(1);
        return (t, scroll, content, grid);
    }

    [Fact]
    public void A_grid_in_a_scroll_view_sizes_its_content_and_scrolling_stays_within_it()
    {
        var (t, scroll, content, _) = List(20);
        using var _t = t;
        Assert.Equal(5 + 20 * 80 + 19 * 10, content.Size.Y); // 1795
        // One row takes 80 + 10 = 90, so Row3 starts 5 + 270 = 275 below the top.
        Assert.Equal(new Vector2(0, -(5 + 3 * 90)), content.Find("Row3")!.AnchoredPosition);
        // Content height less view height: 1795 - 800. A normalized position of 1 is the top and 0
        // the end.
        Assert.Equal(995, scroll.ScrollRange.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        t.Game.Input.PointerDown(new Vector2(360, 600)); // hover for the wheel
        t.Game.Input.PointerUp(new Vector2(360, 600));
        t.Game.Input.Wheel(-2); // towards the user: down the list
        Assert.Equal(2 * t.Game.Input.WheelStep, scroll.Offset.Y, 3);
        // Ten notches up are more than the two gone down; the offset stops at 0 and does not turn
        // negative.
        t.Game.Input.Wheel(10);
        Assert.Equal(0, scroll.Offset.Y, 3);

        scroll.ScrollBy(5000);
        Assert.Equal(995, scroll.Offset.Y, 3);
        scroll.ScrollToTop();
        Assert.Equal(0, scroll.Offset.Y, 3);

        // Placed far beyond the end by code while vertical scrolling is off, it comes back to the end once on.
        scroll.Vertical = false;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 5000);
        t.Frames(1);
        // With vertical scrolling off, the view leaves the content where code put it, even out of
        // range.
        Assert.Equal(5000, content.AnchoredPosition.Y);
        scroll.Vertical = true;
        t.Frames(1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // Fewer rows than fit: the list rests at the top whatever is asked.
        foreach (var row in content.Children.Skip(3).ToArray()) t.Game.Destroy(row);
        // The frame removes the queued rows and lays out again: 5 + 3 × 80 + 2 × 10 = 265, less
        // than 800, so nothing is left to scroll.
        t.Frames(1);
        Assert.Equal(0, scroll.ScrollRange.Y);
        scroll.ScrollBy(300);
        Assert.Equal(0, scroll.Offset.Y, 3);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_and_it_glides_after_release()
    {
        var (t, scroll, content, _) = List(40);
        using var _t = t;
        int clicks = 0;
        content.Find("Row2")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var input = t.Game.Input;
        // This point is 200 below the top of the list and Row2 covers 185 to 265, so the press
        // lands on the button whose clicks are counted.
        var p = new Vector2(360, 800);
        input.PointerDown(p);
        // Moves 40 up per frame. The frames between moves give the view time steps from which a
        // release speed can come.
        for (int i = 1; i <= 5; i++) { input.PointerMove(p + new Vector2(0, 40 * i)); t.Frames(1); }
        input.PointerUp(p + new Vector2(0, 200));
        Assert.Equal(0, clicks);
        // The content follows the pointer one to one, so 5 × 40 gives 200.
        Assert.Equal(200, scroll.Offset.Y, 3);
        t.Frames(30);
        // Half a second after release the list has gone on by more than 100 with no further input.
        Assert.True(scroll.Offset.Y > 300);
        t.Game.RunFor(5);
        // The glide must come to a full stop, not just become slow, and must end inside the range.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Offset.Y, 0, scroll.ScrollRange.Y);

        // A tap still clicks.
        scroll.ScrollToTop();
        var row2 = AutomationDriver.Centre(content.Find("Row2")!);
        input.PointerDown(row2);
        // A wobble of 3 units is too small to count as a drag, so the click goes through.
        input.PointerMove(row2 + new Vector2(0, 3));
        input.PointerUp(row2 + new Vector2(0, 3));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_paged_view_turns_on_a_swipe_snaps_back_on_a_short_one_and_wraps_round()
    {
        using var t = new TestGame();
        var screen = t.Screen();
        var view = t.Box("BannerView", screen, 60, 700, 600, 300);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var pager = view.AddComponent<PagedView>();
        var content = t.Create("BannerContent", view);
        var dots = t.Create("Dots", screen);
        pager.Content = content;
        pager.Indicators = dots;
        for (int i = 0; i < 3; i++)
        {
            var page = t.Create("PFB_Banner" + i, content);
            page.AddComponent<Image>();
            page.AddComponent<Button>();
            t.Create("Dot" + i, dots).AddComponent<Image>();
        }
        var pages = new List<int>();
        pager.OnPageChanged.AddListener(pages.Add);
        // The pages are picked up and laid out in this frame, before the first swipe.
        t.Frames(1);
        Assert.Equal(3, pager.PageCount);

        // Presses at the centre of the view, passes the halfway point and releases, then waits 0.5
        // s for the page to settle before positions are checked.
        void Swipe(float dx)
        {
            var p = new Vector2(360, 850);
            t.Game.Input.PointerDown(p);
            t.Game.Input.PointerMove(p + new Vector2(dx / 2, 0));
            t.Game.Input.PointerUp(p + new Vector2(dx, 0));
            t.Game.RunFor(0.5);
        }

        Swipe(-200);
        Assert.Equal(1, pager.CurrentPage);
        // Page 1 lies one view width of 600 to the left.
        Assert.Equal(-600, content.AnchoredPosition.X, 2);
        Swipe(-50); // too short: back to where it was
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(-600, content.AnchoredPosition.X, 2);
        Swipe(200);
        Swipe(200); // past the first page: round to the last
        Assert.Equal(2, pager.CurrentPage);
        // The short swipe changed no page and so raised no event; wrapping goes straight from 0 to
        // 2.
        Assert.Equal([1, 0, 2], pages);
        Assert.Equal(pager.IndicatorOn, dots.Find("Dot2")!.GetComponent<Image>()!.Color);
        Assert.Equal(pager.IndicatorOff, dots.Find("Dot0")!.GetComponent<Image>()!.Color);

        pager.Loop = false;
        // Without looping the last page has no next one. No animation is asked for, so the result
        // can be checked without running frames.
        pager.Next(animate: false);
        Assert.Equal(2, pager.CurrentPage);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var t = new TestGame();
        var screen = t.Screen();
        var group = screen.AddComponent<ToggleGroup>();
        var events = new List<string>();
        // Builds a toggle in the shared group and puts its name into its events, so the list shows
        // the order across both.
        Toggle Make(string name, float x)
        {
            var o = t.Box(name, screen, x, 0, 100, 100);
            o.AddComponent<Image>();
            var check = t.Create("Checkmark", o);
            var tg = o.AddComponent<Toggle>();
            tg.Checkmark = check;
            tg.Group = group;
            tg.OnValueChanged.AddListener(on => events.Add($"{name}:{on}"));
            return tg;
        }
        var two = Make("Toggle_2_player", 0);
        var four = Make("Toggle_4_player", 200);
        two.IsOn = true;
        // The check mark, too, is shown and hidden by scale, and follows IsOn at once.
        Assert.Equal(Vector3.One, two.Checkmark!.LocalScale);
        Assert.Equal(Vector3.Zero, four.Checkmark!.LocalScale);

        events.Clear();
        Assert.True(four.Click());
        Assert.Equal(["Toggle_2_player:False", "Toggle_4_player:True"], events); // the others turn off first
        Assert.Same(four, group.ActiveToggle);

        events.Clear();
        four.Click(); // the one that is on stays on, and says so
        Assert.True(four.IsOn);
        Assert.Equal(["Toggle_4_player:True"], events);

        // This one has no group, so a second click may turn it off, which a grouped toggle
        // refuses.
        var loose = t.Box("Loose", screen, 400, 0, 100, 100).AddComponent<Toggle>();
        loose.Click();
        loose.Click();
        Assert.False(loose.IsOn);
        loose.Interactable = false;
        // Click returns whether the click was accepted; a toggle that is not interactable turns it
        // down.
        Assert.False(loose.Click());
    }
}
