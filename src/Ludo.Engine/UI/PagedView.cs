using System.Numerics;

namespace Ludo.Engine;

/// <summary>
/// Shows one page at a time from the children of <see cref="Content"/>, side by side at the viewport's
/// width; <see cref="GoTo"/> slides to a page.
/// </summary>
public sealed class PagedView : Component
{
    public GameObject? Content { get; set; }
    public int CurrentPage { get; private set; }
    public float SlideSeconds { get; set; } = 0.3f;
    public UiEvent<int> OnPageChanged { get; } = new();

    public int PageCount
    {
        get
        {
            if (Content == null) return 0;
            int n = 0;
            foreach (var c in Content.Children) if (c.ActiveSelf && c.IsAlive) n++;
            return n;
        }
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float w = GameObject.Size.X;
        int i = 0;
        foreach (var page in Content.Children)
        {
            if (!page.ActiveSelf || !page.IsAlive) continue;
            page.Anchor = new Vector2(0, 0.5f);
            page.Pivot = new Vector2(0, 0.5f);
            page.Size = GameObject.Size;
            page.AnchoredPosition = new Vector2(i * w, 0);
            i++;
        }
    }

    public void GoTo(int page, bool animate = true)
    {
        int count = PageCount;
        if (Content == null || count == 0) return;
        page = ((page % count) + count) % count;
        CurrentPage = page;
        Content.Anchor = new Vector2(0, 0.5f);
        Content.Pivot = new Vector2(0, 0.5f);
        var target = new Vector2(-page * GameObject.Size.X, 0);
        if (animate) Game.Tweens.MoveAnchored(Content, target, SlideSeconds).SetEase(Ease.OutSine);
        else Content.AnchoredPosition = target;
        OnPageChanged.Invoke(page);
    }

    public void Next(bool animate = true) => GoTo(CurrentPage + 1, animate);
    public void Previous(bool animate = true) => GoTo(CurrentPage - 1, animate);
}
