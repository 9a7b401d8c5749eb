/*
 * Builds the niku, kinoko, coin and bomb templates, joins them with an ItemManager, and holds the
 * small components that animate their looks. BuildItemManager takes tuning from the caller or from
 * content, pairs each template with an empty container as one of the manager's pools, and
 * activates the tree last. Meshes and materials are static and lazy: made at first use, then
 * shared by the objects built from them. The danger circle works in three steps: the renderer on
 * "Circle" carries a cutoff value, AreaWipeView reads it in LateUpdate, and WipeMeshes supplies
 * the ready-made sector to draw.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Combat;

namespace Ringout.Game.Scenes;

/// <summary>
/// Builds the item templates from generated meshes (a meaty drumstick, a red-capped mushroom with
/// white dots, a gold coin, a round black bomb with a fuse, its danger circle and burst) and the
/// item manager with its four pools tuned from the content.
/// </summary>
public static class ItemFactory
{
    /// <summary>
    /// These tags go on the object that carries the Rigidbody and collider: the root for niku,
    /// kinoko and coin, but the "Body" child for a bomb.
    /// </summary>
    public const string TagItem = "Item";
    public const string TagKinoko = "Kinoko";
    public const string TagCoin = "Coin";
    public const string TagBomb = "Bomb";

    /// <summary>Height of a coin's centre above the floor.</summary>
    public const float CoinHeight = 0.8f;

    public static ItemTuningData LoadItemTuning() => ContentLoader.Load<ItemTuningData>(ItemTuningData.ContentPath);

    public static BombTuningData LoadBombTuning() => ContentLoader.Load<BombTuningData>(BombTuningData.ContentPath);

    /// <summary>
    /// The item manager with its templates and pools under it. <paramref name="config"/> is the
    /// combatants' tuning asset (masses, giant niku, heights); the pools and bombs take the
    /// content's tuning unless given.
    /// </summary>
    public static ItemManager BuildItemManager(Scene scene, Transform? parent, PlayerConfigData? config,
        ItemTuningData? items = null, BombTuningData? bombs = null)
    {
        // Tuning is loaded only for an argument left null. The bomb's emitters load their particle
        // set-ups from content whatever is passed here.
        items ??= LoadItemTuning();
        bombs ??= LoadBombTuning();
        var go = new GameObject(scene, "ItemManager");
        // Held inactive during assembly, so the manager does not wake before Init has run and all
        // four pools have their data, template and container.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var manager = go.AddComponent<ItemManager>();
        manager.Init(config);

        var templates = new GameObject("Templates", go.Transform);
        // The inactive parent keeps the templates out of the scene after the root is activated.
        // Niku, kinoko and coin leave their own active flag on, so only this parent holds them
        // back.
        templates.SetActive(false);
        Pool(manager.itemNiku, items.niku, CreateNiku(templates.Transform), go.Transform, "NikuPool");
        Pool(manager.itemKinoko, items.kinoko, CreateKinoko(templates.Transform), go.Transform, "KinokoPool");
        Pool(manager.itemBomb, items.bomb, CreateBomb(templates.Transform, bombs), go.Transform, "BombPool");
        Pool(manager.itemCoin, items.coin, CreateCoin(templates.Transform), go.Transform, "CoinPool");
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Makes the pool's container beside "Templates", not inside it, so pooled objects do not sit
    /// under that inactive parent.
    /// </summary>
    private static void Pool(ItemBase pool, ItemPoolData data, GameObject template, Transform parent, string name)
    {
        pool.Init(data, template, new GameObject(name, parent));
    }

    /// <summary>
    /// White leaves the colours baked into a mesh's parts as they are.
    /// </summary>
    private static Material Plain(string name) => new(Color.White, name);

    /// <summary>
    /// One instance serves the niku, kinoko, coin and bonus bomb, so a change to it shows on all of
    /// them.
    /// </summary>
    private static readonly Lazy<Material> VertexColoured = new(() => Plain("Item (vertex colours)"));

    // ----- niku -----

    private static readonly Lazy<MeshData> NikuMesh = new(() =>
    {
        var meat = new Color(0.74f, 0.3f, 0.18f);
        var crust = new Color(0.58f, 0.22f, 0.12f);
        var bone = new Color(0.98f, 0.95f, 0.86f);
        // The sphere is one unit across, so each scale below reads as the part's full size. Scale
        // comes before translation in the product, so offsets are not scaled: the meat is 0.86
        // long around x = 0.16 and spans -0.27 to 0.59. The bone, 0.42 long around -0.42, ends at
        // -0.21, inside the meat, which hides the joint.
        var sphere = MeshGen.Sphere(0.5f, 16, 10);
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (sphere, Matrix4x4.CreateScale(0.86f, 0.66f, 0.66f) * Matrix4x4.CreateTranslation(0.16f, 0f, 0f), meat),
            (sphere, Matrix4x4.CreateScale(0.5f, 0.4f, 0.42f) * Matrix4x4.CreateTranslation(0.3f, 0.13f, 0.1f), crust),
            (sphere, Matrix4x4.CreateScale(0.46f, 0.36f, 0.4f) * Matrix4x4.CreateTranslation(0.02f, -0.1f, -0.12f), crust),
            (MeshGen.Cylinder(0.07f, 0.42f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.42f, 0f, 0f), bone),
            (sphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(-0.66f, 0f, 0.07f), bone),
            (sphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(-0.66f, 0f, -0.07f), bone),
        };
        return MeshGen.Combine(parts, "niku");
    });

    /// <summary>A drumstick lying along X, tagged "Item"; the giant niku is the same one scaled up.</summary>
    public static GameObject CreateNiku(Transform parent)
    {
        var go = new GameObject("Niku", parent) { Tag = TagItem };
        go.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Drag = 0.5f;
        rb.AngularDrag = 1f;
        var col = go.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along X, like the mesh. Height includes the round ends, so
        // with the centre at -0.05 it spans x = -0.65 to 0.55; the knobs (to -0.76) and the meat's
        // end (0.59) stick out a little.
        col.Direction = 0;
        col.Radius = 0.3f;
        col.Height = 1.2f;
        col.Center = new Vector3(-0.05f, 0f, 0f);
        Model(go.Transform, NikuMesh.Value, VertexColoured.Value, 0.55f);
        return go;
    }

    // ----- kinoko -----

    private static readonly Lazy<MeshData> KinokoMesh = new(() =>
    {
        var cap = new Color(0.9f, 0.13f, 0.12f);
        var stem = new Color(0.98f, 0.93f, 0.8f);
        var dot = new Color(1f, 1f, 1f);
        var sphere = MeshGen.Sphere(0.5f, 18, 10);
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (MeshGen.Frustum(0.17f, 0.13f, 0.42f, 12), Matrix4x4.CreateTranslation(0f, -0.14f, 0f), stem),
            (sphere, Matrix4x4.CreateScale(0.92f, 0.62f, 0.92f) * Matrix4x4.CreateTranslation(0f, 0.12f, 0f), cap),
            (MeshGen.Frustum(0.44f, 0.14f, 0.05f, 18), Matrix4x4.CreateTranslation(0f, 0.07f, 0f), stem),
        };
        // White dots sitting on the cap's surface.
        (float Theta, float Phi, float Size)[] dots = [(0f, 0f, 0.13f), (0.9f, 0.3f, 0.11f), (0.95f, 2.2f, 0.1f), (0.85f, 4.1f, 0.12f), (1.2f, 5.4f, 0.08f), (1.25f, 1.3f, 0.08f), (1.2f, 3.2f, 0.07f)];
        foreach (var (theta, phi, size) in dots)
        {
            // A point on the cap, an ellipsoid with half-widths 0.46 and 0.31 centred at y = 0.12;
            // theta is measured from the top, phi around the stem. Theta 0 gives (0, 0.43, 0), the
            // very top. These three numbers repeat the cap's scale and offset above, so change
            // them together or the dots float or sink.
            var p = new Vector3(0.46f * MathF.Sin(theta) * MathF.Cos(phi), 0.12f + 0.31f * MathF.Cos(theta), 0.46f * MathF.Sin(theta) * MathF.Sin(phi));
            // Flattened, tilted, then moved, in that order. A size of 0.13 gives a disc of radius
            // 0.13 and half-thickness 0.06. The tilt follows the surface normal: on this ellipsoid
            // the height must be weighted by (0.46 / 0.31)², about 2.2, which is taken as 2.
            parts.Add((sphere, Matrix4x4.CreateScale(size * 2f, size * 0.9f, size * 2f) * Matrix4x4.CreateFromQuaternion(VMath.FromToRotation(VMath.Up, new Vector3(p.X, (p.Y - 0.12f) * 2f, p.Z))) * Matrix4x4.CreateTranslation(p), dot));
        }
        return MeshGen.Combine(parts, "kinoko");
    });

    /// <summary>A red-capped mushroom with white dots, tagged "Kinoko".</summary>
    public static GameObject CreateKinoko(Transform parent)
    {
        var go = new GameObject("Kinoko", parent) { Tag = TagKinoko };
        var rb = go.AddComponent<Rigidbody>();
        rb.Drag = 0.5f;
        rb.AngularDrag = 2f;
        var col = go.AddComponent<CapsuleCollider>();
        col.Direction = 1;
        // An upright capsule reaching 0.38 above and below the centre. At radius 0.34 it is
        // narrower than the cap, whose edge overhangs it by 0.12.
        col.Radius = 0.34f;
        col.Height = 0.76f;
        Model(go.Transform, KinokoMesh.Value, VertexColoured.Value, 0.45f);
        return go;
    }

    // ----- coin -----

    private static readonly Lazy<MeshData> CoinMesh = new(() =>
    {
        var gold = new Color(1f, 0.78f, 0.16f);
        var rim = new Color(0.86f, 0.58f, 0.08f);
        var shine = new Color(1f, 0.92f, 0.5f);
        // Tips the cylinder's axis from Y to Z, so the coin stands on edge and a turn about the
        // vertical shows its faces in turn. The five-sided centre is 0.12 thick against the coin's
        // 0.09, so it stands out on both sides.
        var faceOn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (MeshGen.Cylinder(0.4f, 0.09f, 24), faceOn, gold),
            (MeshGen.Torus(0.4f, 0.05f, 24, 6), faceOn, rim),
            (MeshGen.Cylinder(0.2f, 0.12f, 5), faceOn, shine),
        };
        return MeshGen.Combine(parts, "coin");
    });

    /// <summary>A gold coin hovering over the floor and turning, tagged "Coin".</summary>
    public static GameObject CreateCoin(Transform parent)
    {
        var go = new GameObject("Coin", parent) { Tag = TagCoin };
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Kinematic and without gravity, the coin stays at the height it is placed at instead of
        // falling.
        rb.IsKinematic = true;
        var col = go.AddComponent<SphereCollider>();
        // The rim's outer radius: 0.4 plus the tube's 0.05.
        col.Radius = 0.45f;
        var model = Model(go.Transform, CoinMesh.Value, VertexColoured.Value, 0.35f);
        // The spin sits on the model child, so the body and its collider do not turn.
        model.AddComponent<ItemSpin>().Init(140f);
        return go;
    }

    // ----- bomb -----

    private static readonly Lazy<MeshData> BombMesh = new(() =>
    {
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (MeshGen.Sphere(0.5f, 18, 12), Matrix4x4.Identity, Color.White),
            (MeshGen.Cylinder(0.16f, 0.16f, 12), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Color(0.55f, 0.55f, 0.6f)),
        };
        return MeshGen.Combine(parts, "bomb");
    });

    private static readonly Lazy<MeshData> FuseMesh = new(() =>
        MeshGen.Cylinder(0.045f, 0.32f, 6).Transformed(Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(0.07f, 0.7f, 0f)));

    /// <summary>
    /// Its sphere has radius 0.52 against the plain bomb's 0.5, so it encloses the dark body when
    /// both are drawn.
    /// </summary>
    private static readonly Lazy<MeshData> BonusBombMesh = new(() =>
    {
        var pink = new Color(1f, 0.45f, 0.72f);
        var band = new Color(1f, 0.9f, 0.3f);
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (MeshGen.Sphere(0.52f, 18, 12), Matrix4x4.Identity, pink),
            (MeshGen.Torus(0.5f, 0.07f, 24, 6), Matrix4x4.Identity, band),
            (MeshGen.Torus(0.5f, 0.06f, 24, 6), Matrix4x4.CreateRotationX(MathF.PI / 2f), band),
            (MeshGen.Cylinder(0.16f, 0.16f, 12), Matrix4x4.CreateTranslation(0f, 0.52f, 0f), new Color(0.95f, 0.95f, 1f)),
        };
        return MeshGen.Combine(parts, "bonus bomb");
    });

    private static readonly Lazy<Material> BombBodyMaterial = new(() => new Material(new Color(0.13f, 0.13f, 0.16f), "Bomb body"));
    private static readonly Lazy<Material> FuseMaterial = new(() => new Material(new Color(0.85f, 0.7f, 0.45f), "Bomb fuse"));
    private static readonly Lazy<Material> AreaFillMaterial = new(() => new Material(new Color(1f, 0.16f, 0.1f, 0.42f), "Danger circle"));
    private static readonly Lazy<Material> AreaRimMaterial = new(() => new Material(new Color(1f, 0.2f, 0.12f, 0.9f), "Danger circle rim"));

    /// <summary>
    /// A bomb pool object: the moving body (tagged "Bomb", with its fuse, spark and bonus look),
    /// the danger circle on the floor, and the burst with its shock wave.
    /// </summary>
    public static GameObject CreateBomb(Transform parent, BombTuningData? tuning = null)
    {
        var root = new GameObject("Bomb", parent);
        // Inactive while its parts are added, and handed out that way: unlike the other three
        // templates, the bomb's own flag is off.
        root.SetActive(false);
        // The moving body is a child, so the danger circle and the burst, its siblings under the
        // root, are not carried or tilted as the bomb rolls.
        var body = new GameObject("Body", root.Transform) { Tag = TagBomb };
        var rb = body.AddComponent<Rigidbody>();
        rb.Drag = 0.6f;
        rb.AngularDrag = 1.5f;
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = BombMesh.Value;
        bodyRenderer.SharedMaterial = BombBodyMaterial.Value;
        bodyRenderer.ShadowRadius = 0.55f;

        var fuse = new GameObject("Fuse", body.Transform);
        var fuseRenderer = fuse.AddComponent<MeshRenderer>();
        fuseRenderer.Mesh = FuseMesh.Value;
        fuseRenderer.SharedMaterial = FuseMaterial.Value;
        fuseRenderer.CastShadows = false;

        var bonus = new GameObject("BonusBody", body.Transform);
        var bonusRenderer = bonus.AddComponent<MeshRenderer>();
        bonusRenderer.Mesh = BonusBombMesh.Value;
        bonusRenderer.SharedMaterial = VertexColoured.Value;
        bonusRenderer.ShadowRadius = 0.55f;
        bonus.SetActive(false);

        var spark = EffectFactory.CreateFuseSpark(body.Transform);
        // The fuse's tip. Half its length, 0.16, tilted by 0.45 radians is about (0.07, 0.14);
        // added to the mesh's offset (0.07, 0.7) that gives (0.14, 0.84). Move this along with
        // FuseMesh.
        spark.Transform.LocalPosition = new Vector3(0.14f, 0.85f, 0f);

        var area = new GameObject("Area", root.Transform);
        var circle = new GameObject("Circle", area.Transform);
        // Given no mesh, this renderer draws nothing; it carries the cutoff value that
        // AreaWipeView reads, and the handler receives the same renderer below.
        var holder = circle.AddComponent<MeshRenderer>();
        var wipe = new GameObject("Wipe", circle.Transform);
        var wipeRenderer = wipe.AddComponent<MeshRenderer>();
        wipeRenderer.SharedMaterial = AreaFillMaterial.Value;
        wipeRenderer.CastShadows = false;
        wipeRenderer.ReceiveShadows = false;
        var view = wipe.AddComponent<AreaWipeView>();
        view.Init(holder, wipeRenderer);
        var rim = new GameObject("Rim", circle.Transform);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = WipeMeshes.Rim;
        _ = WipeMeshes.Fill(1f); // the fill meshes are made now, not the first time a bomb ticks in a round
        rimRenderer.SharedMaterial = AreaRimMaterial.Value;
        rimRenderer.CastShadows = false;
        rimRenderer.ReceiveShadows = false;

        var burst = EffectFactory.CreateExplosion(root.Transform, out var shock);

        var handler = root.AddComponent<BombHandler>();
        // Runs last because it takes the finished parts. The tuning is passed on as given, null
        // included.
        handler.Init(tuning, body, bonus, area, holder, spark, burst, shock);
        return root;
    }

    /// <summary>
    /// Puts the visible mesh on a child, so it can be turned or scaled apart from the body and
    /// collider on the parent.
    /// </summary>
    private static GameObject Model(Transform parent, MeshData mesh, Material material, float shadowRadius)
    {
        var model = new GameObject("Model", parent);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.ShadowRadius = shadowRadius;
        return model;
    }

    /// <summary>The danger circle's meshes: the filled part for every 5° of the clock wipe, and the rim.</summary>
    internal static class WipeMeshes
    {
        /// <summary>
        /// 360° / 5° = 72. AreaWipeView rounds with the same constant, so the two stay in step.
        /// </summary>
        public const int Steps = 72;
        /// <summary>
        /// Makes the circle one unit across, so a scale set on a parent equals the diameter.
        /// </summary>
        private const float Radius = 0.5f;
        /// <summary>
        /// Raises the flat meshes off their plane, where surfaces at equal depth would flicker. The
        /// rim uses 1.5 times this and so lies just above the fill.
        /// </summary>
        private const float Lift = 0.004f;

        /// <summary>
        /// Entry k covers k * 5°, and entry 0 stays null for an empty circle. The first access
        /// builds all 72 sectors; after that, a step of the wipe only swaps a reference.
        /// </summary>
        private static readonly Lazy<MeshData?[]> Fills = new(() =>
        {
            var all = new MeshData?[Steps + 1];
            for (int k = 1; k <= Steps; k++) all[k] = Sector(k);
            return all;
        });

        private static readonly Lazy<MeshData> RimMesh = new(() => Annulus(Radius * 0.93f, Radius, 64));

        /// <summary>The filled part for a share of the circle (nothing at 0).</summary>
        public static MeshData? Fill(float share) => Fills.Value[Math.Clamp((int)MathF.Round(share * Steps), 0, Steps)];

        public static MeshData Rim => RimMesh.Value;

        // From twelve o'clock (+Z) clockwise seen from above (toward +X), k steps of 5°.
        private static MeshData Sector(int k)
        {
            // k slices need k + 1 rim points, plus the centre at index 0: one slice has 3
            // vertices, the full circle 74. In the full circle the last rim point falls on the
            // first and closes it.
            int n = k + 1;
            var pos = new Vector3[n + 1];
            var nor = new Vector3[n + 1];
            pos[0] = new Vector3(0f, Lift, 0f);
            for (int s = 0; s <= k; s++)
            {
                // Sine on X and cosine on Z start the sweep at +Z and turn it toward +X: s = 18 is
                // 90° and lands on (0.5, 0).
                float a = MathF.Tau * s / Steps;
                pos[s + 1] = new Vector3(MathF.Sin(a) * Radius, Lift, MathF.Cos(a) * Radius);
            }
            for (int v = 0; v < nor.Length; v++) nor[v] = VMath.Up;
            var idx = new int[k * 3];
            for (int s = 0; s < k; s++)
            {
                // A fan: each slice joins the centre to two neighbouring rim points.
                idx[s * 3] = 0;
                idx[s * 3 + 1] = s + 1;
                idx[s * 3 + 2] = s + 2;
            }
            return FacingUp(new MeshData(pos, nor, idx, name: "danger fill"));
        }

        private static MeshData Annulus(float inner, float outer, int segments)
        {
            // One inner and outer pair per angle, inner at even indices and outer at odd. The
            // first pair is repeated at the end to close the ring, so 64 segments take 130
            // vertices.
            var pos = new Vector3[(segments + 1) * 2];
            var nor = new Vector3[pos.Length];
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                pos[s * 2] = d * inner + new Vector3(0f, Lift * 1.5f, 0f);
                pos[s * 2 + 1] = d * outer + new Vector3(0f, Lift * 1.5f, 0f);
                nor[s * 2] = nor[s * 2 + 1] = VMath.Up;
            }
            var idx = new int[segments * 6];
            for (int s = 0; s < segments; s++)
            {
                // Two triangles fill the gap between this pair (a, b) and the next (c, d).
                int a = s * 2, b = a + 1, c = a + 2, d = a + 3;
                idx[s * 6] = a; idx[s * 6 + 1] = b; idx[s * 6 + 2] = c;
                idx[s * 6 + 3] = c; idx[s * 6 + 4] = b; idx[s * 6 + 5] = d;
            }
            return FacingUp(new MeshData(pos, nor, idx, name: "danger rim"));
        }

        // Front faces wind so that their cross product points out; flip any triangle facing down.
        private static MeshData FacingUp(MeshData m)
        {
            var p = m.Positions;
            // Indices are copied because the loop rewrites them; the positions and normals go
            // unchanged into the new mesh.
            var idx = (int[])m.Indices.Clone();
            for (int t = 0; t < idx.Length; t += 3)
            {
                var cross = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
                // Swapping two corners reverses the winding. From the centre, an edge toward +Z
                // crossed with one toward +X gives +Y, so such a triangle is kept.
                if (cross.Y < 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
            }
            return new MeshData(p, m.Normals, idx, name: m.Name);
        }
    }
}

/// <summary>
/// Draws the danger circle's clock wipe: the circle's own renderer holds the share still to draw
/// in its "_Cutoff" value; this picks the matching filled mesh (at most once per 5°), so the wipe
/// needs no special shader.
/// </summary>
public sealed class AreaWipeView : Component
{
    private MeshRenderer? source;
    private MeshRenderer? target;

    /// <summary>Hands the view the circle's renderer it reads and the one it draws the wipe with.</summary>
    public void Init(MeshRenderer? source, MeshRenderer? target)
    {
        this.source = source;
        this.target = target;
    }

    /// <summary>
    /// The step last drawn. -1 lies outside 0 to 72, so the next LateUpdate is sure to set the
    /// mesh.
    /// </summary>
    [NonCloned] private int shown = -1;

    /// <summary>
    /// Runs after the frame's Update calls, so a cutoff written there shows in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (source == null || target == null) return;
        float share = source.GetFloat(Material.CutoffProperty);
        // The same rounding and clamping as Fill, so k names the mesh Fill returns; change both
        // together. A share of 0.5 gives step 36, as does 0.505 (36.36), while 0.51 (36.72) gives
        // 37.
        int k = Math.Clamp((int)MathF.Round(share * ItemFactory.WipeMeshes.Steps), 0, ItemFactory.WipeMeshes.Steps);
        if (k == shown) return;
        shown = k;
        // At step 0 this assigns null, which leaves the wipe with nothing to draw.
        target.Mesh = ItemFactory.WipeMeshes.Fill(share);
    }

    /// <summary>
    /// Forgets the step, so a reused circle sets its mesh again even if the share rounds to the
    /// same step as before.
    /// </summary>
    protected override void OnEnable() => shown = -1;
}

/// <summary>Turns an item's model about the vertical axis (coins glinting as they hover).</summary>
public sealed class ItemSpin : Component
{
    /// <summary>
    /// Applies only where Init is not called; the coin sets 140, a full turn in about 2.6 seconds.
    /// </summary>
    private float degreesPerSecond = 120f;

    /// <summary>Hands the spin its speed.</summary>
    public void Init(float degreesPerSecond) => this.degreesPerSecond = degreesPerSecond;

    /// <summary>
    /// Scaled by frame time, so the speed does not depend on the frame rate: at 140° a second, a
    /// 0.02 s frame turns the model 2.8°.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= VMath.Yaw(degreesPerSecond * Time.DeltaTime);
}
