/*
 * Builds a playable physics scene in code and supplies the components that run it. Build creates
 * the light, floor, zone, characters, camera and canvas, fills in the fields the components read
 * later, and returns handles to them; AttachToWindow is a separate step that needs the window
 * host. After that the components drive themselves: Wanderer steers its own Rigidbody, Grabber
 * overwrites that body's velocity during a drag, ZoneLight counts bodies tagged Player, and
 * StatusReadout polls Wanderer.Falls and ZoneLight.Inside. The hinge chain made for each tail is
 * also the path by which a grabbed link finds its character.
 */
using System.Numerics;
using Ringout.Desktop.Hosting;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;

namespace Ringout.Demos;

/// <summary>
/// A physics playground on the engine layer: a round floor of tiles, eight wanderers dragging
/// hinge-jointed tails, a zone that lights up while someone stands in it, and a button that
/// blows everyone outwards. Grab a character with the mouse and fling it off the edge.
/// </summary>
public static class Playground
{
    public const float TileSize = 1.5f;
    public const float ArenaRadius = 12f;
    public const int Characters = 8;
    /// <summary>
    /// Grabber.FindOwner checks at most 32 bodies along the joints, so a grab at the tip finds its
    /// walker only while this is 31 or less.
    /// </summary>
    public const int TailLinks = 15;
    public const float LinkSpacing = 0.34f;

    public sealed class Built
    {
        public required Scene Scene;
        public required List<Wanderer> Wanderers;
        public required ZoneLight Zone;
        public required Label Status;
    }

    public static Built Build(Scene scene)
    {
        PhysicsWorld.Of(scene);
        var settings = RenderWorld.Of(scene).Settings;
        settings.FogStart = 40f;
        settings.FogDensity = 0.018f;

        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = VMath.LookRotation(new Vector3(0.55f, -1f, 0.35f));
        sun.AddComponent<Light>();

        BuildFloor(scene);
        var zone = BuildZone(scene);

        var wanderers = new List<Wanderer>();
        for (int i = 0; i < Characters; i++)
        {
            // Even indices stand on a ring of 4.5 and odd ones on a ring of 8. Index 2 gets 6.283
            // * 2 / 8 + 0.3 = 1.87 radians at 4.5.
            float a = MathF.Tau * i / Characters + 0.3f;
            float r = i % 2 == 0 ? 4.5f : 8f;
            wanderers.Add(BuildCharacter(scene, i, new Vector3(MathF.Cos(a) * r, 0.8f, MathF.Sin(a) * r)));
        }

        var cam = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 300f;
        cam.Transform.Position = new Vector3(0f, 23f, -21f);
        cam.Transform.LookAt(new Vector3(0f, 0f, -2f));
        cam.AddComponent<Grabber>();

        var status = BuildCanvas(scene, wanderers);
        return new Built { Scene = scene, Wanderers = wanderers, Zone = zone, Status = status };
    }

    /// <summary>Draws the canvases and readouts in the window.</summary>
    public static void AttachToWindow(Built built, DesktopHost host)
    {
        var font = GameFont.LoadSystem();
        var text = new TextRenderer(font);
        RankIcons.Create().Register(text);
        CanvasRenderer.Attach(host, built.Scene, text);
    }

    private static void BuildFloor(Scene scene)
    {
        var floor = new GameObject(scene, "Floor");
        // One mesh serves the whole floor. It is 0.1 narrower than its cell, which shows as a
        // groove, while the collider below fills the cell so that the walking surface has no gaps.
        var tile = MeshGen.RoundedBox(new Vector3(TileSize - 0.1f, 0.7f, TileSize - 0.1f), 0.16f, 1, bottom: false).Tinted(Color.White);
        var tones = new[] { new Material(DemoScene.Hex(0xFFE9B8), "TileA"), new Material(DemoScene.Hex(0x7DD389), "TileB") };
        // This gives 12 / 1.5 = 8. Centres sit at half cells, so index -8 lies at -11.25 and index
        // 8 at 12.75, which the radius test drops; the floor stays symmetric about the origin.
        int n = (int)MathF.Ceiling(ArenaRadius / TileSize);
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
            {
                var c = new Vector3((i + 0.5f) * TileSize, -0.35f, (j + 0.5f) * TileSize);
                if (new Vector2(c.X, c.Z).Length() > ArenaRadius) continue;
                var go = new GameObject($"Tile {i},{j}", floor.Transform) { Tag = "Ground" };
                go.Transform.LocalPosition = c;
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(TileSize, 0.7f, TileSize);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = tile;
                // A negative sum leaves a negative remainder in C#, so it is shifted before
                // indexing: for i + j = -3, -3 % 2 = -1, then (-1 + 2) % 2 = 1.
                r.SharedMaterial = tones[((i + j) % 2 + 2) % 2];
                r.CastShadows = false;
            }
        StaticBatch.Combine(floor);
    }

    private static ZoneLight BuildZone(Scene scene)
    {
        var go = new GameObject(scene, "Zone");
        go.Transform.Position = new Vector3(0, 0.03f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshGen.Disc(2.2f, 32).Tinted(Color.White);
        r.SharedMaterial = new Material(Color.White, "Zone");
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger is a square box around a disc of radius 2.2, so a character just off the
        // disc in one of the corners still counts as inside.
        trigger.Size = new Vector3(4.4f, 1.5f, 4.4f);
        trigger.Center = new Vector3(0, 0.75f, 0);
        return go.AddComponent<ZoneLight>();
    }

    private static Wanderer BuildCharacter(Scene scene, int index, Vector3 at)
    {
        var colour = DemoScene.Palette[index % DemoScene.Palette.Length];
        var white = new Material(Color.White, "Baked");
        var body = new GameObject(scene, $"Character {index}") { Tag = "Player" };
        body.Transform.Position = at;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Drag = 0.5f;
        rb.AngularDrag = 2f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.42f;
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0, 0.6f, 0);
        // The mesh sits on a child so that its 0.75 scale leaves the collider and the joint
        // anchors on the body unscaled.
        var model = new GameObject("Model", body.Transform);
        model.Transform.LocalScale = new Vector3(0.75f);
        var mr = model.AddComponent<MeshRenderer>();
        mr.Mesh = DemoScene.BuildCharacter(colour, index);
        mr.SharedMaterial = white;

        var segment = MeshGen.Sphere(0.16f, 10, 6).Tinted(colour);
        var tip = DemoScene.BuildTip(colour, index);
        Rigidbody previous = rb;
        var prevAnchor = new Vector3(0, 0.35f, -0.45f);
        var links = new Rigidbody[TailLinks];
        for (int s = 0; s < TailLinks; s++)
        {
            var link = new GameObject(scene, $"Tail {index}.{s}") { Tag = "Tail" };
            // Relative to the body, link 0 starts at z = -0.79 and link 14 at -5.55.
            // Wanderer.Respawn repeats these offsets, so change both together.
            link.Transform.Position = at + new Vector3(0, 0.35f, -0.45f - LinkSpacing * (s + 1));
            var lrb = link.AddComponent<Rigidbody>();
            lrb.Mass = 0.08f;
            lrb.Drag = 1f;
            lrb.AngularDrag = 1f;
            var sphere = link.AddComponent<SphereCollider>();
            sphere.Radius = 0.15f;
            var hinge = link.AddComponent<HingeJoint>();
            hinge.Axis = VMath.Up;
            hinge.Anchor = new Vector3(0, 0, LinkSpacing * 0.5f);
            hinge.AutoConfigureConnectedAnchor = false;
            // Between links the two anchors meet halfway: link 1 at z = -1.13 reaches 0.17 forward
            // and link 0 at -0.79 reaches 0.17 back, both to -0.96. Link 0 itself hooks on to a
            // point at the back of the body.
            hinge.ConnectedAnchor = s == 0 ? prevAnchor : new Vector3(0, 0, -LinkSpacing * 0.5f);
            hinge.ConnectedBody = previous;
            var lr = link.AddComponent<MeshRenderer>();
            lr.Mesh = s == TailLinks - 1 ? tip : segment;
            lr.SharedMaterial = white;
            lr.CastShadows = s % 4 == 0;
            previous = lrb;
            links[s] = lrb;
        }
        // Comes after the Rigidbody, which Awake looks up. Home, Links and Seed can be set
        // afterwards because Awake does not read them.
        var w = body.AddComponent<Wanderer>();
        w.Home = at;
        w.Links = links;
        w.Seed = index;
        return w;
    }

    private static Label BuildCanvas(Scene scene, List<Wanderer> wanderers)
    {
        var canvas = UIFactory.CreateCanvas(scene, "Playground UI");
        var root = canvas.RectTransform;

        var banner = UIFactory.CreatePanel(root, "Banner", new Vector2(980, 220), new Color(1f, 1f, 1f, 0.9f), 56);
        banner.RectTransform.AnchorMin = banner.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        banner.RectTransform.Pivot = new Vector2(0.5f, 1f);
        banner.RectTransform.AnchoredPosition = new Vector2(0, -60);
        var title = UIFactory.CreateLabel(banner.RectTransform, "Title",
            "<b><color=#FF5A5F>Ring</color><color=#3DA5FF>out</color></b> playground <sprite=12>", 72, new Vector2(940, 110), DemoScene.Hex(0x2A2238));
        title.RectTransform.AnchoredPosition = new Vector2(0, 40);
        var status = UIFactory.CreateLabel(banner.RectTransform, "Status", "", 44, new Vector2(940, 70), DemoScene.Hex(0x5A5068));
        status.RectTransform.AnchoredPosition = new Vector2(0, -55);

        var button = UIFactory.CreateButton(root, "Blast", "BLAST!", new Vector2(520, 170), DemoScene.Hex(0xFF8F3D), () => Blast(scene));
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        button.RectTransform.Pivot = new Vector2(0.5f, 0f);
        button.RectTransform.AnchoredPosition = new Vector2(0, 90);
        // A gentle breathing pulse draws the eye to the one button.
        button.Transform.DOScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var readout = status.GameObject.AddComponent<StatusReadout>();
        readout.Wanderers = wanderers;
        readout.Status = status;
        return status;
    }

    /// <summary>Blows every character outwards from the middle of the arena.</summary>
    public static void Blast(Scene scene)
    {
        // Takes in the tail links as well as the bodies, 8 * (1 + 15) = 128 in this scene. The
        // centre lies half a unit under the floor's top, so the push points upwards as well as
        // out.
        foreach (var rb in scene.FindObjectsOfType<Rigidbody>())
            rb.AddExplosionForce(14f, new Vector3(0, -0.5f, 0), 30f, 1.5f, ForceMode.Impulse);
    }
}

/// <summary>Walks about the arena and swings its tail now and then; comes back after a fall.</summary>
public sealed class Wanderer : Component
{
    public Vector3 Home;
    /// <summary>
    /// Ordered from the body to the tip; Respawn turns the index into a distance.
    /// </summary>
    public Rigidbody[] Links = [];
    public int Seed;
    public int Falls;

    private Rigidbody body = null!;
    private Vector3 target;
    private float retarget;
    private float swing;

    public bool IsOut => Transform.Position.Y < -2f;

    protected override void Awake() => body = GetComponent<Rigidbody>()!;

    protected override void Start()
    {
        target = Home;
        // Staggers the first change of target: character 0 picks one on its first step, character
        // 3 after 1.11 s.
        retarget = Seed * 0.37f;
    }

    protected override void FixedUpdate()
    {
        var pos = body.Position;
        // Below -12 the character is put back; between there and -0.5 it falls with its steering
        // and timers paused; above that it walks.
        if (pos.Y < -12f)
        {
            Respawn();
            return;
        }
        if (pos.Y < -0.5f) return; // airborne off the edge: let it fall

        retarget -= Time.DeltaTime;
        if (retarget <= 0f)
        {
            var p = Random.InsideUnitCircle() * (Playground.ArenaRadius - 2.5f);
            target = new Vector3(p.X, 0, p.Y);
            retarget = Random.Range(1.5f, 3.5f);
            if (Random.Value() < 0.35f) swing = 0.6f;
        }
        var to = (target - pos).Flat();
        // The wanted speed is twice the distance, capped at 3.2, so it slows over the last 1.6
        // units: at 0.5 away it wants 1.0.
        var want = to.Normalized() * MathF.Min(3.2f, to.Length() * 2f);
        var v = body.Velocity;
        // Closes 15% of the gap to the wanted velocity per step, so the speed from a blast or a
        // fling fades over several steps instead of vanishing at once.
        var dv = (want - v.Flat()) * 0.15f;
        body.AddForce(dv, ForceMode.VelocityChange);
        if (swing > 0f)
        {
            swing -= Time.DeltaTime;
            body.AngularVelocity = new Vector3(0, 12f, 0);
        }
        else if (want.LengthSquared() > 0.1f)
        {
            // Not reached when the wanted speed is under about 0.32, so a character that has
            // arrived keeps its facing.
            body.MoveRotation(VMath.RotateTowards(body.Rotation, VMath.LookRotation(want), 8f));
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void Respawn()
    {
        // The tail has to move with the body, or the joints would be stretched over the whole
        // fall. Velocities are cleared so that nothing keeps its falling speed.
        Falls++;
        var start = Home + new Vector3(0, 2.5f, 0);
        body.Position = start;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < Links.Length; i++)
        {
            Links[i].Position = start + new Vector3(0, 0.35f, -0.45f - Playground.LinkSpacing * (i + 1));
            Links[i].Velocity = Vector3.Zero;
            Links[i].AngularVelocity = Vector3.Zero;
        }
    }
}

/// <summary>Lights the zone green while any character stands in it.</summary>
public sealed class ZoneLight : Component
{
    private static readonly Color Empty = new(0.45f, 0.7f, 1f);
    private static readonly Color Occupied = new(0.35f, 0.9f, 0.45f);
    private MeshRenderer view = null!;
    /// <summary>
    /// Counts characters, since each has one collider tagged Player and tail links are tagged Tail.
    /// With two inside, the first to leave makes it 1 and the zone stays green; the second makes it
    /// 0 and it turns blue.
    /// </summary>
    private int inside;

    public int Inside => inside;
    public int Entries { get; private set; }
    public int Exits { get; private set; }

    protected override void Awake()
    {
        view = GetComponent<MeshRenderer>()!;
        view.SetColor("_Color", Empty);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inside++;
        Entries++;
        view.SetColor("_Color", Occupied);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inside = Math.Max(0, inside - 1);
        Exits++;
        if (inside == 0) view.SetColor("_Color", Empty);
    }
}

/// <summary>Grabs the character under the mouse and drags it along the floor; letting go flings it.</summary>
public sealed class Grabber : Component
{
    private Rigidbody? held;
    private Camera cam = null!;

    protected override void Awake() => cam = GetComponent<Camera>()!;

    protected override void Update()
    {
        var ui = UISystem.For(Scene);
        if (Input.PointerDown && !ui.IsPointerOverUI)
        {
            var ray = cam.ScreenPointToRay(new Vector3(Input.PointerPosition, 0));
            if (Physics.SphereCast(ray.Origin, 0.4f, ray.Direction, out var hit, 200f) && hit.Rigidbody is { } rb)
                held = rb.GetComponent<Wanderer>() != null ? rb : rb.GetComponentInParent<Rigidbody>();
            // Reached after hitting a tail link or the floor: a link is traced to its walker, the
            // floor yields null.
            if (held?.GetComponent<Wanderer>() == null) held = FindOwner(hit.Collider);
        }
        if (Input.PointerUp) held = null;
    }

    private Rigidbody? FindOwner(Collider? c)
    {
        if (c == null) return null;
        // A tail link: follow its joints back to the body that walks.
        var rb = c.AttachedRigidbody;
        // Each pass moves one joint closer to the body, so link 14 is answered on the 16th pass.
        // The guard keeps a ring of joints from looping for ever.
        for (int guard = 0; rb != null && guard < 32; guard++)
        {
            if (rb.GetComponent<Wanderer>() != null) return rb;
            rb = rb.GetComponent<HingeJoint>()?.ConnectedBody;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        if (held == null || !Input.PointerHeld) return;
        var ray = cam.ScreenPointToRay(new Vector3(Input.PointerPosition, 0));
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
        // Meets the pointer ray with the plane y = 0.6. From height 23 with a direction Y of -0.8,
        // t = (0.6 - 23) / -0.8 = 28. Nearly level rays were turned away above because the
        // division would blow up; a negative t lies behind the camera.
        float t = (0.6f - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0) return;
        var point = ray.Origin + ray.Direction * t;
        var to = point - held.Position;
        to.Y = 0;
        // Speed follows the distance to the pointer: 2 units away gives 16. Y is kept so that
        // falling continues, and release does not reset the velocity, so the body flies on with
        // it.
        held.Velocity = new Vector3(to.X * 8f, held.Velocity.Y, to.Z * 8f);
    }
}

/// <summary>Shows how many are standing, in the zone and fallen.</summary>
public sealed class StatusReadout : Component
{
    public List<Wanderer> Wanderers = new();
    public Label Status = null!;
    /// <summary>
    /// No count can be -1, so the first Update always writes the text, even for zero falls.
    /// </summary>
    private int lastFalls = -1;
    private int lastInZone = -1;
    private ZoneLight? zone;

    protected override void Start() => zone = Scene.FindObjectOfType<ZoneLight>();

    protected override void Update()
    {
        int falls = 0;
        foreach (var w in Wanderers) falls += w.Falls;
        int inZone = zone?.Inside ?? 0;
        if (falls == lastFalls && inZone == lastInZone) return;
        lastFalls = falls;
        lastInZone = inZone;
        Status.Text = $"Ring-outs <color=#FF5A5F>{falls}</color>   In the zone <color=#3DA5FF>{inZone}</color>";
    }
}
