using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A scroll bar on a track (this object): the thumb's length is the visible share of the content and its
/// place follows the scroll position; with everything in view the bar is hidden.
/// </summary>
public sealed class ScrollBarThumb : Component
{
    public ScrollView? View;
    public GameObject? Thumb;

    protected override void LateUpdate()
    {
        if (View?.Content == null || Thumb == null) return;
        float viewH = View.GameObject.Size.Y, contentH = View.Content.Size.Y;
        bool needed = contentH > viewH + 1;
        GameObject.LocalScale = needed ? Vector3.One : Vector3.Zero;
        if (!needed) return;
        float track = GameObject.Size.Y;
        float len = Math.Max(40f, track * viewH / contentH);
        Thumb.Size = new Vector2(Thumb.Size.X, len);
        float down = (1 - View.VerticalNormalizedPosition) * (track - len);
        Thumb.AnchoredPosition = new Vector2(0, -len / 2 - down);
    }
}
