using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// Shows one page at a time from the children of <see cref="Content"/>, laid side by side at the view's
/// width. <see cref="GoTo"/> slides to a page; a sideways swipe of more than <see cref="SwipeShare"/> of
/// the width turns the page, a shorter one snaps back. With <see cref="Loop"/> the pages wrap round.
/// Optional page indicators: the children of <see cref="Indicators"/>, one per page, coloured
/// <see cref="IndicatorOn"/> for the current page and <see cref="IndicatorOff"/> for the others.
/// </summary>
public sealed class PagedView : Component
{
    private bool _dragging;

    public GameObject? Content { get; set; }
    public int CurrentPage { get; private set; }
    public float SlideSeconds { get; set; } = 0.3f;
    public bool Loop { get; set; } = true;
    public float SwipeShare { get; set; } = 0.15f;
    public GameObject? Indicators { get; set; }
    public Color IndicatorOn { get; set; } = Color.White;
    public Color IndicatorOff { get; set; } = new(1, 1, 1, 0.4f);
    /// <summary>Raised when <see cref="CurrentPage"/> changes.</summary>
    public UiEvent<int> OnPageChanged { get; }

    public PagedView() { OnPageChanged = new UiEvent<int>(this, "Page change"); }

    public bool IsDragging => _dragging;

    public int PageCount
    {
        get
        {
            if (Content is not { IsAlive: true }) return 0;
            int n = 0;
            foreach (var c in Content.ChildList) if (c.ActiveSelf && c.IsAlive) n++;
            return n;
        }
    }

    protected internal override void LateUpdate()
    {
        if (Content is not { IsAlive: true } content) return;
        var size = GameObject.Size;
        var leftMiddle = new Vector2(0, 0.5f);
        content.Anchor = leftMiddle;
        content.Pivot = leftMiddle;
        int i = 0;
        foreach (var page in content.ChildList)
        {
            if (!page.ActiveSelf || !page.IsAlive) continue;
            page.Anchor = leftMiddle;
            page.Pivot = leftMiddle;
            page.Size = size;
            page.AnchoredPosition = new Vector2(i * size.X, 0);
            i++;
        }
        var contentSize = new Vector2(Math.Max(1, i) * size.X, size.Y);
        if (content.Size != contentSize) content.Size = contentSize;
        if (CurrentPage >= i && i > 0) GoTo(i - 1, animate: false);
        PaintIndicators();
    }

    private void PaintIndicators()
    {
        if (Indicators is not { IsAlive: true } ind) return;
        int i = 0;
        foreach (var dot in ind.ChildList)
        {
            if (!dot.ActiveSelf || !dot.IsAlive) continue;
            var img = dot.GetComponent<Image>();
            if (img != null) img.Color = i == CurrentPage ? IndicatorOn : IndicatorOff;
            i++;
        }
    }

    public void GoTo(int page, bool animate = true)
    {
        int count = PageCount;
        if (Content is not { IsAlive: true } content || count == 0) return;
        page = Loop ? ((page % count) + count) % count : Math.Clamp(page, 0, count - 1);
        bool changed = page != CurrentPage;
        CurrentPage = page;
        content.Anchor = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        var target = new Vector2(-page * GameObject.Size.X, 0);
        if (animate && SlideSeconds > 0) Game.Tweens.MoveAnchored(content, target, SlideSeconds).SetEase(Ease.OutSine);
        else { Game.Tweens.KillAll(content); content.AnchoredPosition = target; }
        PaintIndicators();
        if (changed) OnPageChanged.Invoke(page);
    }

    public void Next(bool animate = true) => GoTo(CurrentPage + 1, animate);
    public void Previous(bool animate = true) => GoTo(CurrentPage - 1, animate);

    internal void BeginDrag()
    {
        if (Content is not { IsAlive: true } content) return;
        Game.Tweens.KillAll(content);
        _dragging = true;
    }

    internal void Drag(Vector2 delta)
    {
        if (!_dragging || Content is not { IsAlive: true } content) return;
        content.AnchoredPosition += new Vector2(delta.X, 0);
    }

    internal void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        if (Content is not { IsAlive: true } content) return;
        float w = GameObject.Size.X;
        float moved = content.AnchoredPosition.X + CurrentPage * w; // > 0: pulled to the right
        if (w > 0 && moved < -w * SwipeShare) Next();
        else if (w > 0 && moved > w * SwipeShare) Previous();
        else GoTo(CurrentPage);
    }
}
