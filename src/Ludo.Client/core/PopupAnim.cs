using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The standard popup animation (scale to one or zero, easing out), usable without a session object.</summary>
public static class PopupAnim
{
    public const float OpenSeconds = 0.3f;

    public static void Open(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.Game.Tweens.Scale(obj, Vector3.One, OpenSeconds).SetEase(Ease.OutExpo);
    }

    public static void Close(GameObject? obj, float time)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.Game.Tweens.Scale(obj, Vector3.Zero, time).SetEase(Ease.OutExpo);
    }

    /// <summary>Shows or hides at once.</summary>
    public static void Set(GameObject? obj, bool shown)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.Game.Tweens.KillAll(obj);
        obj.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public static bool IsOpen(GameObject? obj) => obj != null && obj.IsAlive && obj.LocalScale.X > 0.001f;
}
