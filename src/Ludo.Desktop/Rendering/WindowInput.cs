/*
 * Polls Raylib's input state and replays it as calls on a UiInput. Feed goes in a fixed order:
 * pointer move, press, release, wheel, text, then editing keys, so a press arrives after the move
 * to its position. The last pointer position and the open press carry over between calls, so keep
 * one instance and feed it once per frame; a second call in the same frame would repeat key
 * presses.
 */
using System.Numerics;
using System.Text;
using Ludo.Engine;
using Raylib_cs;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input: pointer presses, moves and releases
/// in canvas units, wheel notches, typed characters and editing keys (Ctrl+V pastes, Ctrl+C copies).
/// </summary>
internal sealed class WindowInput
{
    /// <summary>
    /// NaN is unequal to everything, so the first Feed sends a move wherever the pointer is.
    /// </summary>
    private Vector2 _lastCanvas = new(float.NaN, float.NaN);
    private bool _held;

    public void Feed(UiInput input, Letterbox letterbox)
    {
        var canvas = letterbox.WindowToCanvas(Raylib.GetMousePosition());
        if (canvas != _lastCanvas)
        {
            _lastCanvas = canvas;
            input.PointerMove(canvas);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && IsOnCanvas(canvas))
        {
            _held = true;
            input.PointerDown(canvas);
        }
        // Only a press that began on the canvas gets a release, even if the pointer has since left
        // it. Testing for "not down" as well closes the press when no release was reported.
        if (_held && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _held = false;
            input.PointerUp(canvas);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(wheel);

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                    || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        var typed = new StringBuilder();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // Skipped characters are still taken from the queue, so Ctrl+V does not type a "v"
            // later. ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF.
            if (ctrl || cp < 32 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            typed.Append(char.ConvertFromUtf32(cp));
        }
        if (typed.Length > 0) input.TypeText(typed.ToString());

        if (Pressed(KeyboardKey.Backspace)) input.KeyPressed(Key.Backspace);
        if (Pressed(KeyboardKey.Delete)) input.KeyPressed(Key.Delete);
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) input.KeyPressed(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.KeyPressed(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.KeyPressed(Key.Tab);
        if (Pressed(KeyboardKey.Left)) input.KeyPressed(Key.Left);
        if (Pressed(KeyboardKey.Right)) input.KeyPressed(Key.Right);
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) input.KeyPressed(Key.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End)) input.KeyPressed(Key.End);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) input.KeyPressed(Key.Paste);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C)) input.KeyPressed(Key.Copy);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)) input.KeyPressed(Key.Paste);
    }

    /// <summary>
    /// Edges count as inside; NaN coordinates do not.
    /// </summary>
    private static bool IsOnCanvas(Vector2 c) => c.X >= 0 && c.X <= Canvas.Width && c.Y >= 0 && c.Y <= Canvas.Height;

    /// <summary>Pressed now, or held long enough to repeat.</summary>
    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
