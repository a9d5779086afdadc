using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Draws the keyboard focus: its object (a bordered rounded rectangle at the canvas's bottom-left anchor) is
/// laid over the widget that Tab reached, and hidden while the pointer is in use.
/// </summary>
public sealed class FocusRing : Component
{
    public const float Padding = 7f;

    protected override void LateUpdate()
    {
        var input = Game.Input;
        Component? target = input.Focused ?? input.Selected;
        if (target == null || !input.IsReachable(target))
        {
            if (GameObject.LocalScale.X != 0) GameObject.LocalScale = Vector3.Zero;
            return;
        }
        var o = target.GameObject;
        var bounds = DrawList.Bounds(o.LocalRect, o.LocalToWorld());
        GameObject.AnchoredPosition = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        GameObject.Size = new Vector2(bounds.Width + Padding * 2, bounds.Height + Padding * 2);
        if (GameObject.GetComponent<Image>() is { } image)
            image.CornerRadius = Math.Min(28f, Math.Min(GameObject.Size.X, GameObject.Size.Y) / 2);
        GameObject.LocalScale = Vector3.One;
    }
}
