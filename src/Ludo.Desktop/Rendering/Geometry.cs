using System.Numerics;

namespace Ludo.Desktop.Rendering;

/// <summary>
/// Outlines of the drawable shapes and the clipping used for fill amounts and the shine band. All in
/// an object's local drawing space: origin at the top left of its rectangle, x right, y down.
/// Outlines are convex and run clockwise on screen.
/// </summary>
public static class Geometry
{
    public static void Rectangle(List<Vector2> into, float x, float y, float w, float h)
    {
        into.Clear();
        into.Add(new(x, y));
        into.Add(new(x + w, y));
        into.Add(new(x + w, y + h));
        into.Add(new(x, y + h));
    }

    /// <summary>
    /// A rectangle with round corners (the radius is limited to half the shorter side). Corners get as
    /// many points as their size on screen needs (<paramref name="pixelsPerUnit"/>: target pixels per unit).
    /// </summary>
    public static void RoundedRectangle(List<Vector2> into, float x, float y, float w, float h, float radius, float pixelsPerUnit = 1f)
    {
        radius = Math.Clamp(radius, 0, Math.Min(w, h) / 2);
        if (radius < 0.5f) { Rectangle(into, x, y, w, h); return; }
        into.Clear();
        int seg = Math.Clamp((int)MathF.Ceiling(radius * pixelsPerUnit / 3f), 2, 16);
        Corner(into, x + w - radius, y + radius, radius, -MathF.PI / 2, seg);
        Corner(into, x + w - radius, y + h - radius, radius, 0, seg);
        Corner(into, x + radius, y + h - radius, radius, MathF.PI / 2, seg);
        Corner(into, x + radius, y + radius, radius, MathF.PI, seg);
        // A radius of half the side makes two arcs meet in one point: keep it once.
        if (into.Count > 1 && Vector2.DistanceSquared(into[0], into[^1]) < 1e-6f) into.RemoveAt(into.Count - 1);
    }

    private static void Corner(List<Vector2> into, float cx, float cy, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + i * (MathF.PI / 2) / seg;
            var p = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (into.Count > 0 && Vector2.DistanceSquared(into[^1], p) < 1e-6f) continue;
            into.Add(p);
        }
    }

    /// <summary>The ellipse inscribed in the rectangle (a circle for a square), with a point every few pixels on screen.</summary>
    public static void Ellipse(List<Vector2> into, float x, float y, float w, float h, float pixelsPerUnit = 1f)
    {
        into.Clear();
        float rx = w / 2, ry = h / 2;
        int seg = Math.Clamp((int)MathF.Ceiling(MathF.Max(rx, ry) * pixelsPerUnit), 12, 96);
        for (int i = 0; i < seg; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / seg;
            into.Add(new(x + rx + MathF.Cos(a) * rx, y + ry + MathF.Sin(a) * ry));
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(p, normal) &lt;= offset.</summary>
    public static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float offset, List<Vector2> scratch)
    {
        scratch.Clear();
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = Vector2.Dot(a, normal) - offset;
            float db = Vector2.Dot(b, normal) - offset;
            if (da <= 0) scratch.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) scratch.Add(a + (b - a) * (da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(scratch);
    }

    /// <summary>Clips a convex polygon by another convex polygon (both clockwise on screen).</summary>
    public static void ClipConvex(List<Vector2> subject, List<Vector2> clip, List<Vector2> scratch)
    {
        int n = clip.Count;
        for (int i = 0; i < n && subject.Count > 0; i++)
        {
            var a = clip[i];
            var b = clip[(i + 1) % n];
            var edge = b - a;
            // Clockwise on screen (y down) keeps the inside on the right of each edge.
            var outward = new Vector2(edge.Y, -edge.X);
            ClipHalfPlane(subject, outward, Vector2.Dot(a, outward), scratch);
        }
    }

    /// <summary>
    /// The part of a convex outline swept from the top of <paramref name="center"/> clockwise (or
    /// anticlockwise) through <paramref name="amount"/> of a full turn, as a fan: the centre first, then
    /// the outline points in sweep order.
    /// </summary>
    public static void RadialFan(List<Vector2> outline, Vector2 center, float amount, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || outline.Count < 3) return;
        float sweep = amount * MathF.Tau;
        fan.Add(center);
        int steps = Math.Max(2, (int)(amount * 72));
        // Corners of the outline that fall inside the sweep keep their exact position.
        Span<float> angles = stackalloc float[steps + 1 + Math.Min(outline.Count, 256)];
        int count = 0;
        for (int i = 0; i <= steps; i++) angles[count++] = sweep * i / steps;
        for (int i = 0; i < outline.Count && count < angles.Length; i++)
        {
            float a = SweepAngle(outline[i] - center, clockwise);
            if (a > 0 && a < sweep) angles[count++] = a;
        }
        angles[..count].Sort();
        for (int i = 0; i < count; i++)
        {
            float a = angles[i];
            // Sweep 0 points up (y down on screen); clockwise on screen turns towards +x.
            var dir = clockwise ? new Vector2(MathF.Sin(a), -MathF.Cos(a)) : new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            fan.Add(RayHit(outline, center, dir));
        }
    }

    private static float SweepAngle(Vector2 d, bool clockwise)
    {
        float a = clockwise ? MathF.Atan2(d.X, -d.Y) : MathF.Atan2(-d.X, -d.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>Where a ray from inside a convex outline leaves it.</summary>
    public static Vector2 RayHit(List<Vector2> outline, Vector2 origin, Vector2 dir)
    {
        float best = float.MaxValue;
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var e = b - a;
            float den = dir.X * e.Y - dir.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var ao = a - origin;
            float t = (ao.X * e.Y - ao.Y * e.X) / den;
            float u = (ao.X * dir.Y - ao.Y * dir.X) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? origin : origin + dir * best;
    }

    /// <summary>The outline moved inwards by <paramref name="inset"/>, for borders.</summary>
    public static void Inset(List<Vector2> outline, float inset, List<Vector2> into) => Offset(outline, -inset, into, 0.25f);

    /// <summary>
    /// The polygon with every edge moved outwards by <paramref name="distance"/> (inwards when negative),
    /// whichever way it winds. Corners move along their bisector, at most 1 / <paramref name="minCos"/> times
    /// the distance, so sharp ones do not spike.
    /// </summary>
    public static void Offset(List<Vector2> poly, float distance, List<Vector2> into, float minCos = 0.5f)
    {
        into.Clear();
        int n = poly.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // For a positive area (clockwise on a y-down screen) the outside is on the left of each edge.
        float sign = area >= 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var cur = poly[i];
            // The nearest distinct neighbours: repeated points would give no edge direction.
            var prev = cur;
            for (int k = 1; k < n && Vector2.DistanceSquared(prev, cur) < 1e-8f; k++) prev = poly[(i + n - k) % n];
            var next = cur;
            for (int k = 1; k < n && Vector2.DistanceSquared(next, cur) < 1e-8f; k++) next = poly[(i + k) % n];
            var n1 = Outward(prev, cur, sign);
            var n2 = Outward(cur, next, sign);
            var bis = n1 + n2;
            float len = bis.Length();
            if (len < 1e-5f) { into.Add(cur + n1 * distance); continue; }
            bis /= len;
            float cos = Math.Max(Vector2.Dot(bis, n1), minCos);
            into.Add(cur + bis * (distance / cos));
        }
    }

    private static Vector2 Outward(Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(e.Y, -e.X) * (sign / len);
    }
}
