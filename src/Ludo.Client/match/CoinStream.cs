using System.Collections;
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// One stream of flying coins from a seat slot to the pot: a coin every <c>Gap</c> seconds, each flying to
/// the pot in 1 s, vanishing after <c>VanishAfter</c> and removed after <c>RemoveAfter</c>. The screens
/// count the coins they create so that tests and the log can tell.
/// </summary>
internal static class CoinStream
{
    public const float FlightSeconds = 1f;

    public static GameObject? Coin(Component screen, string template, GameObject from, GameObject to, float vanishAfter, float removeAfter, bool silent)
    {
        var game = screen.Game;
        var coin = game.Templates.Instantiate(template, screen.GameObject);
        if (coin == null) return null;
        coin.Position = new Vector3(from.Position.X, from.Position.Y, 0);
        if (silent)
            foreach (var source in coin.GetComponentsInChildren<AudioSource>()) source.Enabled = false;
        var target = to.Position;
        game.Tweens.Move(coin, new Vector3(target.X, target.Y, 0), FlightSeconds).SetEase(Ease.OutExpo);
        game.Tweens.Scale(coin, Vector3.Zero, 0f).SetDelay(vanishAfter);
        var kill = coin.AddComponent<Kill_OBJ>();
        kill.Invoke(nameof(Kill_OBJ.kill), removeAfter);
        return coin;
    }

    public static IEnumerator Run(Func<GameObject?> createCoin, int count, float gap, Action done)
    {
        var wait = new WaitForSeconds(gap);
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            createCoin();
        }
        done();
    }
}

/// <summary>Plays the coin's clink when the coin appears, unless its sound source has been switched off.</summary>
public sealed class CoinSound : Component
{
    public const int ClipIndex = 6;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source is not { Enabled: true }) return;
        var clips = SoundManager.Inst?.SFX;
        if (clips == null || clips.Count <= ClipIndex) return;
        source.Clip = clips[ClipIndex];
        source.Play();
    }
}
