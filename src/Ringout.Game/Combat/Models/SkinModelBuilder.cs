/*
 * Builds a skin's geometry in two stages: shapes are first queued as mesh, matrix and tint in a
 * list per piece and slot, then each list is combined into a single mesh. Build drives both,
 * queuing the described parts, measuring the body, queuing the eyes and merging last. Shape
 * generators go through a cache that outlives a build, whereas the queue lists are reused and
 * emptied at the start of the next one. Both are shared instance state, so two overlapping builds
 * would mix their parts. Horn generates its tube here; the other kinds come from MeshGen.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Combat.Models;

/// <summary>
/// Turns a <see cref="ModelDescription"/> into meshes: every part is generated, placed and
/// tinted, then the parts of each model and slot are merged into one mesh. Shapes of the same
/// kind and size are generated once per builder. Not thread-safe; the library serialises it.
/// </summary>
public sealed class SkinModelBuilder
{
    /// <summary>
    /// Holds meshes in their own unplaced frame. Parts differing only in position, rotation or tint
    /// share an entry, because those live in the queued matrix and colour.
    /// </summary>
    private readonly Dictionary<ShapeKey, MeshData> shapes = new();
    private readonly List<(MeshData, Matrix4x4, Color)>[] lists = NewLists();

    /// <summary>
    /// A, B, C and Size mean different things per kind, so Kind is part of the key. The detail
    /// fields hold the resolved counts, not the optional values of the description. Floats compare
    /// exactly: radii 0.1 and 0.1001 make two entries.
    /// </summary>
    private readonly record struct ShapeKey(PrimitiveKind Kind, float A, float B, float C, Vector3 Size, int Detail, int Detail2);

    /// <summary>Shapes generated so far (shared between models).</summary>
    public int CachedShapes => shapes.Count;

    public SkinModel Build(ModelDescription d)
    {
        ArgumentNullException.ThrowIfNull(d);
        // Clearing at the start rather than the end means a build that threw halfway leaves
        // nothing behind for the next skin.
        foreach (var l in lists) l.Clear();

        foreach (var part in d.Parts) AddPart(part);
        // Must run between the parts and the eyes: AddEye queues into the same body lists, and the
        // anchor check in the library would be meaningless if the eyes enlarged the box they are
        // tested against.
        var shapeBounds = BodyBounds();

        bool hasEyes = d.Eyes != null;
        Vector3 left = default, right = default;
        if (d.Eyes is { } eyes)
        {
            left = eyes.Left;
            // Without its own anchor the right eye mirrors the left across x = 0: (0.2, 0.9, 0.3)
            // gives (-0.2, 0.9, 0.3).
            right = eyes.Right ?? new Vector3(-left.X, left.Y, left.Z);
            var facing = (eyes.Facing ?? Vector3.UnitZ).Normalized();
            AddEye(eyes, left, facing);
            // The facing is mirrored in X even when the right anchor was given explicitly, so eyes
            // turned outward diverge symmetrically.
            AddEye(eyes, right, new Vector3(-facing.X, facing.Y, facing.Z));
        }

        var name = d.ModelName;
        return new SkinModel(d.ModelId, name, d.LooksBack,
            Merge(ModelPiece.Body, name), Merge(ModelPiece.Naka, name), Merge(ModelPiece.Saki, name),
            hasEyes, left, right, shapeBounds);
    }

    /// <summary>The box around the body's described shapes, before the eyes are added
    /// (boxes of the moved shapes' boxes: a little generous on turned parts).</summary>
    private Bounds BodyBounds()
    {
        // Tracks whether a box was taken yet; encapsulating into the default box would drag the
        // origin into the result. With no body shapes the default box itself is returned.
        bool any = false;
        Bounds b = default;
        for (int s = 0; s < ModelDescription.SlotCount; s++)
        {
            foreach (var (mesh, m, _) in lists[SlotIndex(ModelPiece.Body, s)])
            {
                if (mesh.VertexCount == 0) continue;
                var t = mesh.Bounds.Transformed(m);
                b = any ? b.Encapsulate(t) : t;
                any = true;
            }
        }
        return b;
    }

    /// <summary>
    /// Queues one part, with its repeats and mirror images, under its model and slot. The mesh is
    /// shared by the copies; only the matrices differ.
    /// </summary>
    private void AddPart(PartDescription p)
    {
        // Matrices here apply left to right: scale in the shape's own axes, then rotate, then move
        // into the model's frame.
        var local = Matrix4x4.CreateScale(p.Scale)
            * Matrix4x4.CreateFromQuaternion(VMath.Euler(p.Rotation))
            * Matrix4x4.CreateTranslation(p.Position);
        // The largest axis scale only chooses the segment count, so an enlarged small shape is not
        // left coarse. The mesh keeps its unscaled size, and the matrix does the scaling.
        var mesh = Shape(p, MathF.Max(MathF.Abs(p.Scale.X), MathF.Max(MathF.Abs(p.Scale.Y), MathF.Abs(p.Scale.Z))));
        var list = lists[(int)p.Model * ModelDescription.SlotCount + p.Slot];
        // No repeat means one copy; a count of zero or less queues nothing.
        int copies = p.Repeat?.Count ?? 1;
        for (int k = 0; k < copies; k++)
        {
            var m = local;
            if (p.Repeat is { } r && k > 0)
            {
                // Copy k is derived from the first, not from its predecessor: the Euler angles are
                // multiplied by k rather than the rotation being applied k times, which differs
                // when several axes turn.
                var turn = VMath.Euler(r.Rotate * k);
                // Growth comes before the part's own transform, so a copy swells about its own
                // origin and its distance from the pivot is unchanged. With Grow 0.8, copy 2 is
                // 0.64 times the size. Then it turns about the pivot and shifts by k offsets.
                m = Matrix4x4.CreateScale(MathF.Pow(r.Grow, k)) * m
                    * Matrix4x4.CreateTranslation(-r.Pivot)
                    * Matrix4x4.CreateFromQuaternion(turn)
                    * Matrix4x4.CreateTranslation(r.Pivot + r.Offset * k);
            }
            list.Add((mesh, m, p.Tint));
            // The reflection is applied last, so it crosses the model's x = 0 plane, not the
            // part's own centre. A mirrored part with three copies queues six entries.
            if (p.Mirror) list.Add((mesh, m * Matrix4x4.CreateScale(-1f, 1f, 1f), p.Tint));
        }
    }

    /// <summary>A white, a pupil sitting on its front and a shine on the pupil.</summary>
    private void AddEye(EyeDescription eyes, Vector3 centre, Vector3 facing)
    {
        var turn = Matrix4x4.CreateFromQuaternion(VMath.LookRotation(facing));
        var size = eyes.Size;
        float hz = size.Z * 0.5f;
        // Radius 0.5 makes a sphere one unit across, so scaling by the eye's size gives exactly
        // that width, height and depth. EyeDetail yields 11 segments for a 0.15 wide eye (6 + 5.4,
        // rounded).
        var white = Sphere(0.5f, EyeDetail(size, 12));
        lists[SlotIndex(ModelPiece.Body, ModelDescription.SlotEyeWhite)].Add(
            (white, Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(centre), Color.White));

        if (eyes.RimColor is { } rim)
        {
            // A slightly bigger shell just behind the white: an outline wherever the white meets the face.
            var rimSize = new Vector3(size.X + 0.045f, size.Y + 0.045f, size.Z);
            // The rim goes in the slot that keeps its vertex colours, since its tint has to
            // survive; the white and pupil are tinted plain white and take their slot's colour.
            lists[SlotIndex(ModelPiece.Body, ModelDescription.SlotFixed)].Add(
                (white, Matrix4x4.CreateScale(rimSize) * turn * Matrix4x4.CreateTranslation(centre - facing * 0.02f), rim));
        }

        // The pupil's rim dips just under the white so it reads as a painted disc, while its
        // middle bulges a little past the white's front.
        float p = eyes.Pupil;
        var pupilSize = new Vector3(size.X * p, size.Y * p, size.Z * 0.3f);
        // Depth at which the white's front surface has narrowed to the fraction p, pulled in by 4
        // percent. With p 0.6 and size.Z 0.2: 0.1 * 0.8 * 0.96 = 0.0768; the pupil's half depth of
        // 0.03 then reaches 0.1068, past the white's 0.1. The Max keeps a p above 1 from giving
        // NaN.
        float depth = hz * MathF.Sqrt(MathF.Max(0f, 1f - p * p)) * 0.96f;
        var pupilAt = centre + facing * depth;
        lists[SlotIndex(ModelPiece.Body, ModelDescription.SlotEyeBlack)].Add(
            (Sphere(0.5f, EyeDetail(pupilSize, 10)), Matrix4x4.CreateScale(pupilSize) * turn * Matrix4x4.CreateTranslation(pupilAt), Color.White));

        if (eyes.NoShine) return;
        var up = Vector3.TransformNormal(Vector3.UnitY, turn);
        var side = Vector3.TransformNormal(Vector3.UnitX, turn);
        float shine = MathF.Min(size.X, size.Y) * p * 0.34f;
        // For eyes facing +Z, side is +X for both, so the two highlights sit toward -X alike
        // instead of mirroring each other.
        var shineAt = pupilAt + facing * (pupilSize.Z * 0.42f) + up * (pupilSize.Y * 0.24f) - side * (pupilSize.X * 0.2f);
        lists[SlotIndex(ModelPiece.Body, ModelDescription.SlotEyeWhite)].Add(
            (Sphere(0.5f, 6, 4), Matrix4x4.CreateScale(shine, shine, shine * 0.6f) * turn * Matrix4x4.CreateTranslation(shineAt), Color.White));
    }

    // Eyes are what players look at most; they stay round at a few segments fewer than a body.
    private static int EyeDetail(Vector3 size, int max) => Math.Clamp((int)MathF.Round(6f + 36f * MathF.Max(size.X, size.Y)), 8, max);

    private MeshData Sphere(float radius, int segments, int rings = 0)
    {
        // Resolved before the key is made, so a derived and an explicit ring count share one mesh:
        // 12 segments give 7 rings, 6 give the minimum of 4.
        if (rings <= 0) rings = Math.Max(4, (int)MathF.Round(segments * 0.55f));
        var key = new ShapeKey(PrimitiveKind.Sphere, radius, 0, 0, default, segments, rings);
        if (!shapes.TryGetValue(key, out var m)) shapes[key] = m = MeshGen.Sphere(radius, segments, rings);
        return m;
    }

    /// <summary>
    /// Picks the generator and detail for a part. An explicit Detail bypasses the automatic limits;
    /// otherwise Around grows with the scaled radius, so 0.25 gives 11 segments. Equal sizes at
    /// different scales can therefore yield separate cache entries.
    /// </summary>
    private MeshData Shape(PartDescription p, float scale)
    {
        float r = p.Radius ?? 0f;
        float h = p.Height ?? 0f;
        switch (p.Kind)
        {
            case PrimitiveKind.Sphere:
                {
                    int seg = p.Detail ?? Around(r * scale, 6, 18);
                    return Sphere(r, seg);
                }
            case PrimitiveKind.Capsule:
                {
                    int seg = p.Detail ?? Around(r * scale, 8, 18);
                    int caps = Math.Max(2, seg / 4);
                    return Cached(new ShapeKey(p.Kind, r, h, 0, default, seg, caps), () => MeshGen.Capsule(h, r, seg, caps));
                }
            case PrimitiveKind.Cylinder:
                {
                    float top = p.TopRadius ?? r;
                    // The wider end sets the count, so a cylinder flaring upward is not cut too
                    // coarsely at its top.
                    int seg = p.Detail ?? Around(MathF.Max(r, top) * scale, 6, 18);
                    return Cached(new ShapeKey(p.Kind, r, h, top, default, seg, 0), () => MeshGen.Frustum(r, top, h, seg, caps: true, name: "cylinder"));
                }
            case PrimitiveKind.Cone:
                {
                    int seg = p.Detail ?? Around(r * scale, 6, 16);
                    return Cached(new ShapeKey(p.Kind, r, h, 0, default, seg, 0), () => MeshGen.Cone(r, h, seg));
                }
            case PrimitiveKind.Disc:
                {
                    int seg = p.Detail ?? Around(r * scale, 8, 24);
                    return Cached(new ShapeKey(p.Kind, r, 0, 0, default, seg, 0), () => MeshGen.Disc(r, seg));
                }
            case PrimitiveKind.Torus:
                {
                    float tube = p.Tube ?? 0f;
                    int seg = p.Detail ?? Around(r * scale, 10, 24);
                    // Thin rings (belts, bands, rims) read as well with a five-sided tube.
                    int minor = tube * scale < 0.03f ? 5 : Math.Clamp(seg / 2, 6, 10);
                    return Cached(new ShapeKey(p.Kind, r, tube, 0, default, seg, minor), () => MeshGen.Torus(r, tube, seg, minor));
                }
            case PrimitiveKind.Horn:
                {
                    float top = p.TopRadius ?? 0f;
                    float bend = p.Bend ?? 0f;
                    int seg = p.Detail ?? Around(r * scale, 6, 14);
                    // One ring per started 15 degrees of bend, plus one: 40 degrees gives 4, a
                    // straight horn the minimum 2, and 225 degrees or more the maximum 16.
                    int rings = Math.Clamp((int)MathF.Ceiling(MathF.Abs(bend) / 15f) + 1, 2, 16);
                    // The bend travels in the key's Size because A, B and C are taken; without it,
                    // a straight and a curved horn of equal radii would share a mesh.
                    return Cached(new ShapeKey(p.Kind, r, h, top, new Vector3(bend, 0, 0), seg, rings), () => Horn(r, top, h, bend, seg, rings));
                }
            case PrimitiveKind.RoundedBox:
                {
                    // Boxes have no fallback size: a null Size throws here.
                    var size = p.Size!.Value;
                    float bevel = p.Bevel ?? MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.25f;
                    int seg = p.Detail ?? (bevel * scale < 0.09f ? 1 : 2);
                    return Cached(new ShapeKey(p.Kind, bevel, 0, 0, size, seg, 0), () => MeshGen.RoundedBox(size, bevel, seg));
                }
            case PrimitiveKind.Box:
                {
                    var size = p.Size!.Value;
                    return Cached(new ShapeKey(p.Kind, 0, 0, 0, size, 0, 0), () => MeshGen.Box(size));
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(p), p.Kind, "unknown shape");
        }
    }

    /// <summary>
    /// A tube from radius <paramref name="r0"/> at the origin to <paramref name="r1"/> at its far
    /// end, <paramref name="length"/> long along a circular arc that starts up +Y and turns
    /// <paramref name="bendDegrees"/> toward +Z. A zero tip radius closes it in a point; otherwise
    /// both ends are capped.
    /// </summary>
    internal static MeshData Horn(float r0, float r1, float length, float bendDegrees, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float bend = bendDegrees * MathF.PI / 180f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // The side leans in as the tube narrows; tilting the normals by the slope keeps the light right.
        float slope = (r0 - r1) / MathF.Max(1e-5f, length);
        for (int i = 0; i <= rings; i++)
        {
            float t = (float)i / rings;
            float a = bend * t;
            Vector3 centre, tangent, side;
            // A nearly straight horn needs its own branch, as the arc radius below divides by the
            // bend.
            if (MathF.Abs(bend) < 1e-4f)
            {
                centre = new Vector3(0, length * t, 0);
                tangent = Vector3.UnitY;
                side = Vector3.UnitZ;
            }
            else
            {
                // Radius = length / angle keeps the centre line's length whatever the bend. Length
                // 1 at 90 degrees gives 0.637, with the tip at (0, 0.637, 0.637). A negative bend
                // makes rc negative too, so the tube still rises but curves toward -Z.
                float rc = length / bend;
                centre = new Vector3(0, rc * MathF.Sin(a), rc * (1f - MathF.Cos(a)));
                tangent = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                side = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
            }
            float radius = r0 + (r1 - r0) * t;
            // The first vertex of a ring is repeated at its end, hence a stride of segments + 1
            // and no wrap-around in the index arithmetic.
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var outward = Vector3.UnitX * MathF.Cos(phi) + side * MathF.Sin(phi);
                positions.Add(centre + outward * radius);
                normals.Add(Vector3.Normalize(outward + tangent * slope));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                AddOutward(positions, normals, indices, a, c, b);
                // With a zero tip radius c and d coincide in the last band, so this triangle is
                // dropped and the other one forms the point.
                AddOutward(positions, normals, indices, b, c, d);
            }
        // Base cap, facing back down the tube.
        int centreIndex = positions.Count;
        positions.Add(Vector3.Zero);
        normals.Add(-Vector3.UnitY);
        int capStart = positions.Count;
        // The rim is copied rather than shared, because the cap needs flat normals while the
        // side's lean outward.
        for (int j = 0; j <= segments; j++)
        {
            positions.Add(positions[j]);
            normals.Add(-Vector3.UnitY);
        }
        for (int j = 0; j < segments; j++) AddOutward(positions, normals, indices, centreIndex, capStart + j, capStart + j + 1);
        if (r1 > 1e-4f)
        {
            // An open end would show the inside: close it facing along the tube.
            int last = rings * stride;
            // Two chords of the tip ring give its plane. At least 3 segments makes stride / 2 at
            // least 2, so the chords end at different vertices.
            var tipNormal = Vector3.Normalize(Vector3.Cross(positions[last + 1] - positions[last], positions[last + stride / 2] - positions[last]));
            var tipCentre = Vector3.Zero;
            // Stops short of the repeated seam vertex, which would pull the average toward its
            // side.
            for (int j = 0; j < segments; j++) tipCentre += positions[last + j];
            tipCentre /= segments;
            var along = tipCentre - positions[(rings - 1) * stride];
            // The cross product's sign depends on the ring's direction, so it is checked against a
            // vector from the previous ring to the tip.
            if (Vector3.Dot(along, tipNormal) < 0f) tipNormal = -tipNormal;
            int tipIndex = positions.Count;
            positions.Add(tipCentre);
            normals.Add(tipNormal);
            int tipStart = positions.Count;
            for (int j = 0; j <= segments; j++)
            {
                positions.Add(positions[last + j]);
                normals.Add(tipNormal);
            }
            for (int j = 0; j < segments; j++) AddOutward(positions, normals, indices, tipIndex, tipStart + j, tipStart + j + 1);
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray(), null, null, "horn");
    }

    /// <summary>Adds the triangle wound so that it faces along its vertices' normals; drops slivers.</summary>
    private static void AddOutward(List<Vector3> p, List<Vector3> n, List<int> indices, int a, int b, int c)
    {
        var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // Compares the squared cross product, so the cut is at an area of about 5e-8.
        if (cross.LengthSquared() < 1e-14f) return;
        // Callers may pass corners in either order: swapping b and c turns the face when it
        // opposes the summed normals. The normals must already be in the list.
        bool flip = Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0f;
        indices.Add(a);
        indices.Add(flip ? c : b);
        indices.Add(flip ? b : c);
    }

    /// <summary>Segments around a curved shape of this (scaled) radius: small bits stay cheap.</summary>
    private static int Around(float radius, int min, int max) => Math.Clamp((int)MathF.Round(5f + 24f * radius), min, max);

    /// <summary>
    /// The factory runs only on a miss, so every value it captures that shapes the mesh must also
    /// be in the key; otherwise a part silently gets another's geometry.
    /// </summary>
    private MeshData Cached(ShapeKey key, Func<MeshData> make)
    {
        if (!shapes.TryGetValue(key, out var m)) shapes[key] = m = make();
        return m;
    }

    private SkinModelPart Merge(ModelPiece piece, string name)
    {
        var bySlot = new MeshData[ModelDescription.SlotCount];
        for (int s = 0; s < bySlot.Length; s++)
        {
            var list = lists[SlotIndex(piece, s)];
            var meshName = $"{name}.{piece.ToString().ToLowerInvariant()}.{s}";
            // An unused slot gets an empty mesh because SkinModelPart rejects null entries.
            bySlot[s] = list.Count == 0
                ? new MeshData([], [], [], [], null, meshName)
                : MeshGen.Combine(list, meshName);
        }
        return new SkinModelPart(bySlot);
    }

    /// <summary>
    /// AddPart computes the same index inline, so a change of layout must be made in both places
    /// and in the array size of NewLists.
    /// </summary>
    private static int SlotIndex(ModelPiece piece, int slot) => (int)piece * ModelDescription.SlotCount + slot;

    private static List<(MeshData, Matrix4x4, Color)>[] NewLists()
    {
        var r = new List<(MeshData, Matrix4x4, Color)>[3 * ModelDescription.SlotCount];
        for (int i = 0; i < r.Length; i++) r[i] = new List<(MeshData, Matrix4x4, Color)>();
        return r;
    }
}
