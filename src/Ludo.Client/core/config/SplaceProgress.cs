using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The splash screen's progress bar and "Connecting…" line, animated while the boot runs.</summary>
public sealed class SplaceProgress : Component
{
    public Image? Fill;
    public Text? Status;
    /// <summary>Shown on the status line; other start-up code may replace it (for example "Checking for updates…").</summary>
    public string Message = "Connecting";
    private float _t;
    private int _shownDots = -1;
    private string _shownMessage = "";

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        if (Fill != null)
        {
            // Eases towards full over a few seconds, then keeps a gentle pulse near the end.
            float p = 1f - MathF.Exp(-_t / 1.6f);
            Fill.FillAmount = Math.Min(0.96f, p);
        }
        if (Status != null)
        {
            int dots = (int)(_t * 2.5f) % 4;
            if (dots != _shownDots || !ReferenceEquals(Message, _shownMessage))
            {
                _shownDots = dots;
                _shownMessage = Message;
                Status.Value = Message + new string('.', dots);
            }
        }
    }
}
