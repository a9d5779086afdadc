/*
 * Polls the shared user data on Ludo_GS each frame and rewrites a header widget only when its
 * value differs from the copy kept here, so code that changes the data need not notify the header.
 */
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Keeps the lobby header in step with the session: picture, name, short id and the "₹" balance.</summary>
public sealed class LobbyHeader : Component
{
    public Text? Txt_nm;
    public Text? Txt_id;
    public Text? Txt_Balance;
    public IMGLoader? pic;

    private string? _picUrl;

    private string? _name;
    private string? _id;
    /// <summary>
    /// NaN differs from any real balance, so the first refresh writes even a balance of 0.
    /// </summary>
    private double _chips = double.NaN;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    /// <summary>Rewrites the texts that changed since the last call.</summary>
    public void Refresh()
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        var u = gs.userinfo;
        // Compares references, not characters: a new string with equal text only causes a harmless
        // rewrite.
        if (!ReferenceEquals(u.Name, _name))
        {
            _name = u.Name;
            if (Txt_nm != null) Txt_nm.Value = string.IsNullOrEmpty(u.Name) ? "Player" : Ludo_GS.Truncate(u.Name, 14);
        }
        if (!ReferenceEquals(u.ID, _id))
        {
            _id = u.ID;
            if (Txt_id != null) Txt_id.Value = string.IsNullOrEmpty(u.ID) ? "" : "ID " + Ludo_GS.Truncate(u.ID, 12);
        }
        // The address is remembered only once the picture widget is alive, so an earlier one is
        // retried next frame.
        if (!ReferenceEquals(u.PicUrl, _picUrl) && pic is { IsAlive: true })
        {
            _picUrl = u.PicUrl;
            if (!string.IsNullOrEmpty(u.PicUrl)) pic.LoadIMG(u.PicUrl, offline: !NetworkCheck.IsInternetConnection());
        }
        if (!u.Chips.Equals(_chips))
        {
            _chips = u.Chips;
            if (Txt_Balance != null) Txt_Balance.Value = "₹" + gs.format(u.Chips);
        }
    }
}
