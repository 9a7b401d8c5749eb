/*
 * Builds UI image geometry in three steps that share one buffer, `poly`. An outline is written
 * into it in local space, an optional fill cuts it by way of `work`, and `Emit` transforms the
 * result and appends vertices and triangles to a `UIDrawList`. Each outline overwrites the last,
 * so a shadow, an outline and a fill must each be emitted before the next is built, and one
 * instance cannot serve two threads at once. Sliced sprites bypass the buffer and write a grid
 * straight to the list.
 */
using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>
/// Turns images into triangles: every shape is a convex outline in the image's local space
/// (rectangle, rounded rectangle, ellipse), cut by the fill (a half-plane for bars, a pie wedge
/// for radial fills), fanned into triangles and given a thin fringe that fades to transparent so
/// edges look smooth without multisampling. Reuses its buffers; allocates nothing per frame.
/// </summary>
public sealed class UIGeometry
{
    /// <summary>
    /// The writers don't check this bound. A circle has at most 256 points, a rounded rectangle 4 ×
    /// 49 = 196, and a cut adds only a few, so a higher segment limit must be weighed against it.
    /// </summary>
    private const int MaxPoints = 1024;

    private readonly Vector2[] poly = new Vector2[MaxPoints];
    /// <summary>
    /// Cuts read `poly` while writing here, then copy the result back, so later steps find the
    /// outline in `poly`.
    /// </summary>
    private readonly Vector2[] work = new Vector2[MaxPoints];
    /// <summary>
    /// List index of the transparent fringe vertex for each outline point, filled by `Emit` before
    /// it joins the fringe triangles.
    /// </summary>
    private readonly int[] outerIndex = new int[MaxPoints];

    /// <summary>Width of the fading fringe in screen pixels; 0 draws hard edges.</summary>
    public float FeatherPixels { get; set; } = 1f;

    /// <summary>Adds an image (its shadow first, when the object has one) to the list.</summary>
    public void AddImage(UIDrawList list, Image image, in Matrix4x4 matrix, float alpha, Shadow? shadow = null)
    {
        var rect = image.DrawRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // An empty bar or pie stops here, before the shadow, so it casts none.
        if (image.Type == ImageType.Filled && image.FillAmount <= 0f) return;
        float pixelScale = PixelScale(matrix);
        // Outlines are built in local units, so the pixel width is divided by the scale: one pixel
        // at scale 2 is 0.5 units.
        float feather = FeatherPixels > 0 ? FeatherPixels / pixelScale : 0f;
        var shape = image.Sprite == null || image.Shape != ImageShape.Sprite ? image.Shape : ImageShape.Sprite;
        // A sprite is used as texture only with the `Sprite` shape; a rounded rectangle or circle
        // that has one is still filled with plain colour.
        bool textured = image.Sprite != null && image.Shape == ImageShape.Sprite;

        if (shadow != null)
        {
            var sc = shadow.EffectColor;
            sc = sc.WithAlpha(sc.A * alpha);
            if (sc.A > 0f)
            {
                // Spread grows the rect on all sides after the offset: a 100 × 100 rect at 0,0
                // with distance (0, -12) and spread 4 gives a shadow at (-4, -16), 108 × 108.
                var sr = new Rect(rect.X + shadow.EffectDistance.X - shadow.Spread, rect.Y + shadow.EffectDistance.Y - shadow.Spread,
                    rect.Width + 2 * shadow.Spread, rect.Height + 2 * shadow.Spread);
                // Softness is in local units and simply widens the fringe; it never makes the edge
                // harder than the normal feather.
                float sf = MathF.Max(feather, shadow.Softness);
                int n = BuildShape(shape, sr, image.CornerRadius + shadow.Spread, pixelScale, poly);
                // The fill is measured on the grown shadow rect, so a partly filled bar casts a
                // partial shadow.
                int fan = ApplyFill(image, sr, ref n);
                Emit(list, n, fan, sr, sc, sc, GradientDirection.None, matrix, sf, null);
            }
        }

        var tint = image.StateTint;
        var c0 = image.Color * tint;
        c0 = c0.WithAlpha(c0.A * alpha);
        // The second colour matters only with a gradient, because `ColorAt` reads `c0` alone when
        // the direction is `None`.
        var c1 = image.Gradient == GradientDirection.None ? c0 : image.GradientColor * tint;
        c1 = c1.WithAlpha(c1.A * alpha);

        if (textured && image.Type == ImageType.Sliced)
        {
            // Sliced sprites leave here, so fill, outline and feather do not apply to them.
            AddSliced(list, image.Sprite!, rect, c0, c1, image.Gradient, matrix);
            return;
        }

        var fillRect = rect;
        if (image.OutlineWidth > 0f && image.Type != ImageType.Filled && !textured)
        {
            // The outline is a complete shape under a smaller fill, not a ring, so a translucent
            // fill lets the outline colour show through.
            var oc = image.OutlineColor * tint;
            oc = oc.WithAlpha(oc.A * alpha);
            int on = BuildShape(shape, rect, image.CornerRadius, pixelScale, poly);
            Emit(list, on, -1, rect, oc, oc, GradientDirection.None, matrix, feather, null);
            // Limits the width to half the shorter side. On a 100 × 40 rect a width of 30 becomes
            // 20, the inner rect has no height, and only the outline colour is drawn.
            float w = MathF.Min(image.OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f);
            fillRect = new Rect(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
            if (fillRect.Width <= 0 || fillRect.Height <= 0) return;
            // Taking the width off the radius keeps the inner corners concentric with the outer
            // ones; a radius below the width gives square inner corners.
            int n2 = BuildShape(shape, fillRect, MathF.Max(0f, image.CornerRadius - w), pixelScale, poly);
            // The gradient still runs over the outer rect: with height 100 and width 10, the fill
            // starts at 0.1 of the gradient rather than at 0.
            Emit(list, n2, -1, fillRect, c0, c1, image.Gradient, matrix, feather, null, gradientRect: rect);
            return;
        }

        int count = BuildShape(shape, rect, image.CornerRadius, pixelScale, poly);
        int fanIndex = ApplyFill(image, rect, ref count);
        // Sprites carry their own soft edges in the texture.
        Emit(list, count, fanIndex, rect, c0, c1, image.Gradient, matrix, textured ? 0f : feather, textured ? image.Sprite : null);
    }

    /// <summary>A flat rectangle (a caret, a divider) in local space.</summary>
    public void AddSolidRect(UIDrawList list, Rect r, Color color, in Matrix4x4 matrix)
    {
        // Hard-edged, and the colour is used as given, so a caller that wants group alpha must
        // multiply it in first.
        int n = RectOutline(r, poly);
        var c = color;
        Emit(list, n, -1, r, c, c, GradientDirection.None, matrix, 0f, null);
    }

    /// <summary>
    /// The outline an image fills, in local space, after its fill is applied (for tests and
    /// tools). Returns the number of points written; <paramref name="fanIndex"/> is the point the
    /// outline is star-shaped around (the pie centre), or -1 when it is convex.
    /// </summary>
    public int GetFilledOutline(Image image, Span<Vector2> into, out int fanIndex, float pixelScale = 1f)
    {
        var rect = image.DrawRect;
        fanIndex = -1;
        if (rect.Width <= 0 || rect.Height <= 0) return 0;
        var shape = image.Sprite == null || image.Shape != ImageShape.Sprite ? image.Shape : ImageShape.Sprite;
        int n = BuildShape(shape, rect, image.CornerRadius, pixelScale, poly);
        fanIndex = ApplyFill(image, rect, ref n);
        // Points beyond the length of `into` are dropped without notice, and the returned count is
        // the shortened one.
        n = Math.Min(n, into.Length);
        poly.AsSpan(0, n).CopyTo(into);
        return n;
    }

    // ----- outlines -----

    /// <summary>A counter-clockwise convex outline (y up) of the shape in <paramref name="r"/>.</summary>
    private static int BuildShape(ImageShape shape, Rect r, float radius, float pixelScale, Vector2[] into)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                {
                    var c = r.Center;
                    float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
                    // The larger radius sets the count, so a flat ellipse stays smooth along its
                    // long axis. A radius of 100 pixels gives 44.4, rounded up to 45 points.
                    int n = Math.Clamp((int)MathF.Ceiling(ArcSegments(MathF.Max(rx, ry) * pixelScale, MathF.Tau)), 16, 256);
                    for (int i = 0; i < n; i++)
                    {
                        float a = MathF.Tau * i / n;
                        into[i] = new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a));
                    }
                    return n;
                }
            case ImageShape.RoundedRectangle:
                {
                    // Half the shorter side is the largest radius at which corners do not overlap;
                    // at that limit the short ends become half circles.
                    float rr = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
                    // A corner under half a pixel, or a negative radius, becomes a plain
                    // rectangle.
                    if (rr * pixelScale < 0.5f) return RectOutline(r, into);
                    int seg = Math.Clamp((int)MathF.Ceiling(ArcSegments(rr * pixelScale, MathF.PI * 0.5f)), 2, 48);
                    int k = 0;
                    // Corners counter-clockwise: bottom-right, top-right, top-left, bottom-left.
                    k = Arc(into, k, new Vector2(r.XMax - rr, r.YMin + rr), rr, -MathF.PI * 0.5f, seg);
                    k = Arc(into, k, new Vector2(r.XMax - rr, r.YMax - rr), rr, 0f, seg);
                    k = Arc(into, k, new Vector2(r.XMin + rr, r.YMax - rr), rr, MathF.PI * 0.5f, seg);
                    k = Arc(into, k, new Vector2(r.XMin + rr, r.YMin + rr), rr, MathF.PI, seg);
                    return k;
                }
            default:
                return RectOutline(r, into);
        }
    }

    private static int RectOutline(Rect r, Vector2[] into)
    {
        into[0] = new Vector2(r.XMin, r.YMin);
        into[1] = new Vector2(r.XMax, r.YMin);
        into[2] = new Vector2(r.XMax, r.YMax);
        into[3] = new Vector2(r.XMin, r.YMax);
        return 4;
    }

    /// <summary>
    /// Writes a quarter turn from `start`, both ends included, hence `seg` + 1 points, and returns
    /// the next free index.
    /// </summary>
    private static int Arc(Vector2[] into, int k, Vector2 centre, float radius, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + MathF.PI * 0.5f * i / seg;
            into[k++] = new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
        }
        return k;
    }

    /// <summary>Segments so that no chord strays more than a quarter pixel from the arc.</summary>
    private static float ArcSegments(float radiusPixels, float angle)
    {
        // Below this radius the arc cosine's argument turns negative and soon leaves its valid
        // range, so one segment is returned instead.
        if (radiusPixels <= 0.25f) return 1;
        // A chord over angle `step` misses its arc by r(1 - cos(step / 2)); setting that to 0.25
        // and solving gives this line. The floor in the division covers huge radii, where the step
        // rounds towards zero.
        float step = 2f * MathF.Acos(1f - 0.25f / radiusPixels);
        return angle / MathF.Max(step, 1e-3f);
    }

    // ----- fills -----

    /// <summary>Cuts the outline in <see cref="poly"/> to the image's fill. Returns the fan point.</summary>
    private int ApplyFill(Image image, Rect r, ref int count)
    {
        // Returning -1 tells `Emit` that the outline is convex, as it is for an uncut shape or one
        // cut by a half-plane.
        if (image.Type != ImageType.Filled || image.FillAmount >= 1f) return -1;
        float f = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // With x from 0 to 200 and a fill of 0.25, the right origin keeps x ≥ 150. Other
                // origins fill from the left by negating both sides: -x ≥ -50 means x ≤ 50.
                if (image.FillOrigin == FillOrigin.Right) count = ClipHalfPlane(count, new Vector2(1, 0), r.XMax - f * r.Width);
                else count = ClipHalfPlane(count, new Vector2(-1, 0), -(r.XMin + f * r.Width));
                return -1;
            case FillMethod.Vertical:
                if (image.FillOrigin == FillOrigin.Top) count = ClipHalfPlane(count, new Vector2(0, 1), r.YMax - f * r.Height);
                else count = ClipHalfPlane(count, new Vector2(0, -1), -(r.YMin + f * r.Height));
                return -1;
            default:
                count = RadialWedge(count, r.Center, image.FillOrigin, image.FillClockwise, f);
                // `RadialWedge` puts the centre at index 0. It must be the fan point because a pie
                // of more than half a turn is not convex.
                return count > 0 ? 0 : -1;
        }
    }

    /// <summary>Keeps the part of the outline where dot(normal, p) ≥ offset (Sutherland–Hodgman).</summary>
    private int ClipHalfPlane(int count, Vector2 normal, float offset)
    {
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % count];
            float da = Vector2.Dot(normal, a) - offset;
            float db = Vector2.Dot(normal, b) - offset;
            if (da >= 0) work[k++] = a;
            // The ends lie on different sides, so `da - db` cannot be zero. With da = 30 and db =
            // -10 the cut falls at t = 0.75. A corner exactly on the line can be written twice;
            // `Emit` removes the copy.
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                work[k++] = a + (b - a) * t;
            }
        }
        work.AsSpan(0, k).CopyTo(poly);
        return k;
    }

    /// <summary>
    /// The pie of the outline from the origin direction, sweeping <paramref name="fill"/> of a full
    /// turn: [centre, first edge point, the outline's corners in between, last edge point].
    /// </summary>
    private int RadialWedge(int count, Vector2 centre, FillOrigin origin, bool clockwise, float fill)
    {
        if (fill <= 0f || count < 3) return 0;
        // Angles are counter-clockwise from +x with y up, matching `Atan2`; origins not listed
        // start at the left.
        float a0 = origin switch
        {
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => -MathF.PI * 0.5f,
            _ => MathF.PI,
        };
        float sweep = fill * MathF.Tau;
        float dir = clockwise ? -1f : 1f;

        // The outline is counter-clockwise; a clockwise pie visits it backwards.
        int start = 0;
        // Finds the first corner the sweep meets. In a square filled clockwise from the top, that
        // is the top-right corner at 45°, while the top-left one lies at 315°.
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float phi = Progress(poly[i] - centre, a0, dir);
            if (phi < best) { best = phi; start = i; }
        }

        int k = 0;
        work[k++] = centre;
        // Both edge points are computed from the untouched outline, so `poly` may be overwritten
        // only after the second `RayHit`.
        work[k++] = RayHit(count, centre, a0);
        int step = clockwise ? -1 : 1;
        for (int j = 0; j < count; j++)
        {
            // C# `%` keeps the sign, so the second modulo is needed when walking backwards: start
            // 2, j = 3, count 4 gives -1, then 3.
            int i = ((start + step * j) % count + count) % count;
            float phi = Progress(poly[i] - centre, a0, dir);
            // A corner on the first ray was already written by `RayHit`.
            if (phi <= 1e-5f) continue;
            // Corners come in rising progress, so the first one past the sweep ends the walk. In
            // the clockwise square at half fill, corners at 45° and 135° stay and 225° stops it.
            if (phi >= sweep - 1e-5f) break;
            work[k++] = poly[i];
        }
        work[k++] = RayHit(count, centre, a0 + dir * sweep);
        work.AsSpan(0, k).CopyTo(poly);
        return k;
    }

    /// <summary>How far round from the origin direction a point lies, in the fill's sense, 0..2π.</summary>
    private static float Progress(Vector2 d, float a0, float dir)
    {
        float a = MathF.Atan2(d.Y, d.X);
        float p = (a - a0) * dir;
        p %= MathF.Tau;
        // The remainder can be negative: -225° becomes 135°.
        if (p < 0) p += MathF.Tau;
        return p;
    }

    /// <summary>Where a ray from the centre at angle <paramref name="angle"/> leaves the outline.</summary>
    private Vector2 RayHit(int count, Vector2 c, float angle)
    {
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float bestT = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % count] - a;
            float den = Cross(u, e);
            if (MathF.Abs(den) < 1e-12f) continue;
            var ac = a - c;
            // Solves c + u·t = a + e·s. `u` has length 1, so `t` is the distance from the centre,
            // and `s` is the position along the edge from 0 to 1.
            float t = Cross(ac, e) / den;
            float s = Cross(ac, u) / den;
            // The slack on `s` keeps a ray through a corner from slipping between two edges
            // through rounding.
            if (t >= 0 && s >= -1e-4f && s <= 1 + 1e-4f && t < bestT) bestT = t;
        }
        return bestT == float.MaxValue ? c : c + u * bestT;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ----- emission -----

    private void Emit(UIDrawList list, int count, int fanIndex, Rect uvRect, Color c0, Color c1, GradientDirection gradient,
        in Matrix4x4 m, float feather, Sprite? sprite, Rect? gradientRect = null)
    {
        // Must run before vertices are added: a zero-length edge has no normal for the fringe, and
        // triangle indices rely on the final count.
        count = RemoveDuplicates(count, ref fanIndex);
        if (count < 3) return;
        var gr = gradientRect ?? uvRect;
        // `AddTriangle` adds to the last command's index count, so the command must be open first.
        list.BeginTriangles(sprite);
        int first = list.VertexCount;
        // Texture coordinates come from the whole rect, not the cut outline, so a half-filled
        // sprite shows half its texture instead of a squeezed whole.
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            list.AddVertex(Vector2.Transform(p, m), Uv(p, uvRect), ColorAt(p, gr, c0, c1, gradient));
        }

        if (fanIndex < 0)
        {
            // The average of a convex outline's points lies inside it, so triangles from there to
            // each edge cover it without overlap.
            var centroid = Vector2.Zero;
            for (int i = 0; i < count; i++) centroid += poly[i];
            centroid /= count;
            int f = list.AddVertex(Vector2.Transform(centroid, m), Uv(centroid, uvRect), ColorAt(centroid, gr, c0, c1, gradient));
            for (int i = 0; i < count; i++) list.AddTriangle(f, first + i, first + (i + 1) % count);
        }
        else
        {
            // Joins the fan point to each edge that does not touch it, which makes `count` - 2
            // triangles.
            for (int j = 1; j < count - 1; j++)
            {
                int i = (fanIndex + j) % count;
                list.AddTriangle(first + fanIndex, first + i, first + (i + 1) % count);
            }
        }

        if (feather <= 0f) return;
        // Twice the signed area; its sign gives the winding. A clockwise pie is wound clockwise,
        // and without the flip its fringe would fall inside the shape.
        float area = 0f;
        for (int i = 0; i < count; i++) area += Cross(poly[i], poly[(i + 1) % count]);
        float side = area >= 0 ? 1f : -1f;
        for (int i = 0; i < count; i++)
        {
            var prev = poly[(i + count - 1) % count];
            var p = poly[i];
            var next = poly[(i + 1) % count];
            var nA = OutwardNormal(p - prev, side);
            var nB = OutwardNormal(next - p, side);
            var n = nA + nB;
            float len = n.Length();
            // Normals that cancel, as at a spike folding back on itself, leave no direction, so
            // the next edge's normal is used.
            n = len < 1e-4f ? nB : n / len;
            // Dividing by the cosine keeps the fringe at full width along both edges: a right
            // angle moves the point 1.41 feathers. The floor of 0.35 caps sharp corners at about
            // 2.86.
            float cos = MathF.Max(Vector2.Dot(n, nB), 0.35f);
            var o = p + n * (feather / cos);
            var col = ColorAt(p, gr, c0, c1, gradient);
            // Only alpha drops to 0; keeping the point's own colour avoids a tint in the fade.
            outerIndex[i] = list.AddVertex(Vector2.Transform(o, m), Uv(p, uvRect), new Color32(col.R, col.G, col.B, 0));
        }
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            list.AddTriangle(first + i, first + j, outerIndex[j]);
            list.AddTriangle(first + i, outerIndex[j], outerIndex[i]);
        }
    }

    /// <summary>
    /// Turns the edge to its right, which is outward on a counter-clockwise outline: a bottom edge
    /// (1, 0) gives (0, -1). `side` = -1 reverses it.
    /// </summary>
    private static Vector2 OutwardNormal(Vector2 edge, float side)
    {
        float len = edge.Length();
        if (len < 1e-6f) return Vector2.Zero;
        return new Vector2(edge.Y, -edge.X) * (side / len);
    }

    /// <summary>
    /// Compacts `poly` in place, merging neighbours closer than 0.0001 units (the limit is
    /// squared). A merged fan point passes its role to the point it coincides with.
    /// </summary>
    private int RemoveDuplicates(int count, ref int fanIndex)
    {
        int k = 0;
        int newFan = -1;
        for (int i = 0; i < count; i++)
        {
            var p = poly[i];
            if (k > 0 && Vector2.DistanceSquared(p, poly[k - 1]) < 1e-8f)
            {
                if (i == fanIndex) newFan = k - 1;
                continue;
            }
            if (i == fanIndex) newFan = k;
            poly[k++] = p;
        }
        // The outline is closed, so its last points may also repeat the first.
        while (k > 1 && Vector2.DistanceSquared(poly[0], poly[k - 1]) < 1e-8f)
        {
            if (newFan == k - 1) newFan = 0;
            k--;
        }
        fanIndex = fanIndex < 0 ? -1 : newFan;
        return k;
    }

    private static Vector2 Uv(Vector2 p, Rect r) =>
        new(r.Width > 0 ? (p.X - r.X) / r.Width : 0f, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f);

    private static Color32 ColorAt(Vector2 p, Rect r, Color c0, Color c1, GradientDirection g)
    {
        if (g == GradientDirection.None) return c0.ToColor32();
        // `c0` is at the bottom or left edge and `c1` at the top or right.
        float t = g == GradientDirection.Vertical
            ? (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0 ? (p.X - r.X) / r.Width : 0f);
        return Color.Lerp(c0, c1, t).ToColor32();
    }

    private static void AddSliced(UIDrawList list, Sprite sprite, Rect r, Color c0, Color c1, GradientDirection g, in Matrix4x4 m)
    {
        var size = sprite.Size;
        var b = sprite.Border;
        // Border order is left, bottom, right, top, in the sprite's own units.
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Borders wider than the rect shrink together so the corners still meet.
        float sx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        // Borders of 30 and 30 in a height of 40 scale by 2/3 to about 20 each, leaving the middle
        // row without height.
        float sy = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + l * sx, r.XMax - ri * sx, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + bo * sy, r.YMax - t * sy, r.YMax };
        // These use the unscaled borders, so a shrunken corner still shows its whole piece of
        // texture: a border of 16 on a 64-wide sprite ends at 0.25.
        Span<float> us = stackalloc float[4] { 0f, size.X > 0 ? l / size.X : 0f, size.X > 0 ? 1f - ri / size.X : 1f, 1f };
        Span<float> vs = stackalloc float[4] { 0f, size.Y > 0 ? bo / size.Y : 0f, size.Y > 0 ? 1f - t / size.Y : 1f, 1f };
        list.BeginTriangles(sprite);
        int first = list.VertexCount;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                var p = new Vector2(xs[x], ys[y]);
                list.AddVertex(Vector2.Transform(p, m), new Vector2(us[x], vs[y]), ColorAt(p, r, c0, c1, g));
            }
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                // Skips cells without area, such as the middle when borders meet or an edge whose
                // border is 0.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                // Vertices lie in rows of four, so +1 is the right neighbour, +4 the one above and
                // +5 the opposite corner.
                int i0 = first + y * 4 + x;
                list.AddTriangle(i0, i0 + 1, i0 + 5);
                list.AddTriangle(i0, i0 + 5, i0 + 4);
            }
    }

    /// <summary>Screen pixels per local unit along the matrix's axes (their mean).</summary>
    internal static float PixelScale(in Matrix4x4 m)
    {
        // `Vector2.Transform` treats points as rows, so local x maps to (M11, M12) and local y to
        // (M21, M22).
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float s = (sx + sy) * 0.5f;
        // Callers divide by this value, so a collapsed or non-finite matrix yields 1.
        return s > 1e-6f && float.IsFinite(s) ? s : 1f;
    }
}
