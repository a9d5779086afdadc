using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The footprint marks a walking token leaves on the cells it reaches. A footprint is a copy of the table's
/// footprint template (<see cref="Gamemanager.FootPrint"/>) put on the cell as its child, coloured, and gone
/// once its time is up (it fades over its last fifth). Copies are kept and reused, so a walk creates no
/// objects once the pool has grown to the number of marks shown at once.
/// </summary>
public sealed class FootPrintPool : Component
{
    public static FootPrintPool? Inst;

    private sealed class Mark
    {
        public GameObject Object = null!;
        public Image? Image;
        public Color Colour;
        public float Left;
        public float Time;
        public bool InUse;
    }

    private readonly List<Mark> _marks = new();

    /// <summary>Footprints shown now.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var m in _marks) if (m.InUse) n++;
            return n;
        }
    }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void Show(Tk_Sizer cell, Color col, float time)
    {
        if (cell == null || !cell.IsAlive) return;
        var mark = Take();
        if (mark == null) return;
        mark.Object.SetParent(cell.GameObject);
        mark.Object.AnchoredPosition = Vector2.Zero;
        mark.Object.LocalScale = Vector3.One;
        mark.Object.SetAsLastSibling();
        mark.Colour = col;
        if (mark.Image != null) mark.Image.Color = col;
        mark.Left = mark.Time = Math.Max(0f, time);
        mark.InUse = true;
    }

    private Mark? Take()
    {
        foreach (var m in _marks)
            if (!m.InUse && m.Object.IsAlive) return m;
        var template = Gamemanager.Inst is { IsAlive: true } gm ? gm.FootPrint : "";
        var obj = Game.Templates.Instantiate(template, GameObject);
        if (obj == null) return null;
        var mark = new Mark { Object = obj, Image = obj.GetComponent<Image>() };
        _marks.Add(mark);
        return mark;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _marks.Count; i++)
        {
            var m = _marks[i];
            if (!m.InUse) continue;
            if (!m.Object.IsAlive) { m.InUse = false; continue; }
            m.Left -= dt;
            if (m.Left <= 1e-5f)
            {
                m.InUse = false;
                m.Object.LocalScale = Vector3.Zero;
                continue;
            }
            if (m.Image != null)
            {
                float fade = m.Time <= 0 ? 1f : Math.Clamp(m.Left / (m.Time * 0.2f), 0f, 1f);
                m.Image.Color = m.Colour.WithAlpha(m.Colour.A * fade);
            }
        }
    }
}
