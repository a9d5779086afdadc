using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The information strip: slides to the position of <see cref="sourc"/> with a message, and back to
/// <see cref="desti"/> 2 s later. Its text is the text of its first child.
/// </summary>
public sealed class Info_Alert : SingletonComponent<Info_Alert>
{
    public const float ShowSeconds = 2f;
    public const float SlideSeconds = 0.3f;

    /// <summary>Where the strip sits while shown.</summary>
    public GameObject? sourc;
    /// <summary>Where the strip sits while hidden.</summary>
    public GameObject? desti;

    private Text? Label => GameObject.Children.Count > 0 ? GameObject.Children[0].GetComponent<Text>() : null;

    public void Show_Info(string message)
    {
        if (!IsAlive) return;
        SoundManager.Inst?.PlaySFX(12);
        if (Label is { } t) t.Value = message ?? "";
        SlideTo(sourc);
        Invoke(nameof(CLOSE_POP), ShowSeconds);
    }

    public void CLOSE_POP()
    {
        if (!IsAlive) return;
        SlideTo(desti);
        if (Label is { } t) t.Value = "";
    }

    private void SlideTo(GameObject? mark)
    {
        if (mark == null || !mark.IsAlive) return;
        var to = mark.Position;
        Game.Tweens.Move(GameObject, new Vector3(to.X, to.Y, GameObject.Position.Z), SlideSeconds).SetEase(Ease.OutSine);
    }
}
