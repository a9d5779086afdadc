/*
 * Checks which object the pointer reaches and when a press and release count as a click. The first
 * test stacks two equal buttons and changes one property per case, so the name that is hit shows
 * that property's effect. The second sends pointer events to two separate buttons and counts their
 * handler calls; its steps share those counters and the button's state, so their order matters.
 */
using System.Numerics;

namespace Ludo.Engine.Tests;

public class HitTestTests
{
    /// <summary>Two overlapping buttons at the same place, "Under" drawn first; each case changes one thing.</summary>
    [Theory]
    [InlineData("nothing", "Over")]
    [InlineData("over scale zero", "Under")]
    [InlineData("over parent scale zero", "Under")]
    [InlineData("over inactive", "Under")]
    [InlineData("under sorting order", "Under")]
    [InlineData("over is a label", "Under")]
    [InlineData("over clipped", "Under")]
    [InlineData("both hidden", null)]
    public void The_pointer_reaches_the_top_most_shown_object(string change, string? expected)
    {
        using var t = new TestGame();
        var screen = t.Screen();
        var underLayer = t.Box("UnderLayer", screen, 0, 0, 720, 1280);
        // Created after UnderLayer and therefore drawn over it, until a case raises the other
        // layer's sorting order.
        var overLayer = t.Box("OverLayer", screen, 0, 0, 720, 1280);
        var under = t.Box("Under", underLayer, 100, 100, 200, 100);
        under.AddComponent<Image>();
        under.AddComponent<Button>();
        var mask = t.Box("Mask", overLayer, 0, 0, 720, 1280);
        var over = t.Box("Over", mask, 100, 100, 200, 100);
        over.AddComponent<Image>();
        over.AddComponent<Button>();

        switch (change)
        {
            case "over scale zero": over.LocalScale = Vector3.Zero; break;
            // Only the Y scale is zero, and on the parent: one flat axis is enough to hide
            // everything below it.
            case "over parent scale zero": overLayer.LocalScale = new Vector3(1, 0, 1); break;
            case "over inactive": over.SetActive(false); break;
            case "under sorting order": underLayer.SortingOrder = 3; break;
            case "over is a label": over.GetComponent<Image>()!.RaycastTarget = false; over.AddComponent<Text>(); over.GetComponent<Button>()!.Enabled = false; break;
            // The mask ends at x 150 while both buttons now span 160 to 360, so Over is clipped
            // away completely. Under is outside the mask and stays reachable.
            case "over clipped": mask.AddComponent<RectMask>(); mask.Size = new Vector2(150, 1280); over.AnchoredPosition = new Vector2(160, 100); under.AnchoredPosition = new Vector2(160, 100); break;
            case "both hidden": screen.LocalScale = Vector3.Zero; break;
        }
        // The point (200, 150) is the centre of both buttons; the clipped case moves it to x 260
        // to follow them.
        var hit = t.Game.Input.HitTest(new Vector2(200, 150) + (change == "over clipped" ? new Vector2(60, 0) : Vector2.Zero));
        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_shown_interactable_button()
    {
        using var t = new TestGame();
        var screen = t.Screen();
        int clicks = 0, otherClicks = 0;
        var a = t.Box("A", screen, 0, 0, 100, 100);
        a.AddComponent<Image>();
        var button = a.AddComponent<Button>();
        // Throws on purpose and is added first, so the counter behind it rises only if the failure
        // is contained.
        button.OnClick.AddListener(() => throw new InvalidOperationException("handler broke"));
        button.OnClick.AddListener(() => clicks++);
        var b = t.Box("B", screen, 200, 0, 100, 100);
        b.AddComponent<Image>();
        b.AddComponent<Button>().OnClick.AddListener(() => otherClicks++);
        // Spans 10 to 60 on both axes, so the presses at (30, 30) and (50, 50) land on the label
        // and must still reach the button.
        var label = t.Box("Label", a, 10, 10, 50, 50);
        label.AddComponent<Text>(); // labels let the pointer through to their button

        var input = t.Game.Input;
        input.PointerDown(new Vector2(30, 30));
        Assert.True(button.IsPressed);
        input.PointerUp(new Vector2(30, 30));
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks); // a failing listener does not stop the next one
        Assert.Contains(t.Errors, e => e.Contains("Click handler of 'Screen/A' failed") && e.Contains("handler broke"));

        input.PointerDown(new Vector2(50, 50));
        input.PointerUp(new Vector2(250, 50)); // released over another button
        Assert.Equal((1, 0), (clicks, otherClicks));

        // With the button not interactable, the pointer click is ignored; hiding it as well,
        // `Click` returns false and the count stays at 1.
        button.Interactable = false;
        input.PointerDown(new Vector2(50, 50));
        input.PointerUp(new Vector2(50, 50));
        a.LocalScale = Vector3.Zero;
        Assert.False(button.Click());
        Assert.Equal(1, clicks);
    }
}
