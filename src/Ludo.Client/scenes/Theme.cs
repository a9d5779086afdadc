/*
 * Holds the colours, text sizes, measures and drawing layers that the screen builders read, so one
 * edit here restyles each place that uses the value. Colours are static readonly because they are
 * computed at run time. Sizes and layers are constants, which lets UiKit use several of them as
 * default parameter values.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>The client's palette, type sizes and common measures; every screen builder uses these.</summary>
public static class Theme
{
    // Backgrounds: a deep royal violet, lighter towards the bottom.
    public static readonly Color BackgroundTop = Color.Hex("#1B0B45");
    public static readonly Color BackgroundBottom = Color.Hex("#3E1A8C");
    public static readonly Color Header = Color.Hex("#140834");
    /// <summary>
    /// An alpha of 0.72 dims what lies beneath but leaves about 28% of it showing.
    /// </summary>
    public static readonly Color Overlay = new(0.03f, 0.01f, 0.10f, 0.72f);

    // Cards and popups.
    public static readonly Color Card = Color.Hex("#2B1464");
    /// <summary>
    /// Lower end of the gradient that UiKit.Popup draws from Card; change the two together.
    /// </summary>
    public static readonly Color CardBottom = Color.Hex("#1F0E4D");
    public static readonly Color CardInner = Color.Hex("#3A1F7D");
    public static readonly Color CardOutline = Color.Hex("#F5C542");
    public static readonly Color Divider = Color.Hex("#FFFFFF22");
    public static readonly Color InputFill = Color.Hex("#F4F1FF");
    public static readonly Color InputText = Color.Hex("#1B0B45");
    public static readonly Color InputPlaceholder = Color.Hex("#8C84A8");

    // Text.
    public static readonly Color TextPrimary = Color.White;
    public static readonly Color TextSecondary = Color.Hex("#C9BFF2");
    public static readonly Color TextMuted = Color.Hex("#8F85B8");
    public static readonly Color TextDark = Color.Hex("#1B0B45");
    public static readonly Color Gold = Color.Hex("#FFC93C");
    public static readonly Color TextShadow = new(0, 0, 0, 0.45f);

    // Buttons.
    public static readonly Color Primary = Color.Hex("#2FBF71");
    /// <summary>
    /// UiKit.Button uses this only when the caller gives neither fill nor fillBottom; a custom fill
    /// without its own bottom colour is darkened to 0.78 instead.
    /// </summary>
    public static readonly Color PrimaryBottom = Color.Hex("#1E9457");
    public static readonly Color Secondary = Color.Hex("#4C6EF5");
    public static readonly Color SecondaryBottom = Color.Hex("#3451C7");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color DangerBottom = Color.Hex("#B8343A");
    public static readonly Color Accent = Color.Hex("#FFB020");
    public static readonly Color AccentBottom = Color.Hex("#E08600");
    public static readonly Color Disabled = Color.Hex("#6B6590");


    // Status.
    public static readonly Color Success = Color.Hex("#2FBF71");
    /// <summary>
    /// Same value as Danger but a separate field, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Error = Color.Hex("#E5484D");
    public static readonly Color Toast = Color.Hex("#2A1464");
    public static readonly Color ToastBottom = Color.Hex("#170940");
    public static readonly Color InfoStrip = Color.Hex("#4C6EF5");

    // Type sizes.
    public const float TitleSize = 52f;
    public const float HeadingSize = 38f;
    public const float ButtonSize = 32f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;

    // Measures.
    public const float Radius = 24f;
    /// <summary>
    /// Half of this is 44, more than Radius, so UiKit.Button keeps the full 24 corner; a button 40
    /// high would get 20.
    /// </summary>
    public const float ButtonHeight = 88f;
    public const float HeaderHeight = 120f;
    public const float Margin = 32f;

    /// <summary>Drawing layers: screens, then popups, then the shared feedback on top.</summary>
    public const int PopupLayer = 100;
    /// <summary>
    /// The wide gap above PopupLayer leaves room for offsets such as the flying coins' +20.
    /// </summary>
    public const int FeedbackLayer = 1000;
    /// <summary>
    /// Must stay the highest of the three layers for the loader to cover feedback as well.
    /// </summary>
    public const int LoaderLayer = 1100;
}
