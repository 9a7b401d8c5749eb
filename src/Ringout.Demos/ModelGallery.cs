using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Demos;

/// <summary>
/// A contact sheet of character models: every skin on its own little tile with a short tail
/// behind it, tinted with its colour, drawn with the game's lit shader and written to a PNG.
/// The art check for the skins: silhouettes, proportions and eyes at a glance.
/// </summary>
public static class ModelGallery
{
    /// <summary>One skin to show, <paramref name="Name"/> its caption: meshes by material slot (0 tinted, 1 eye whites, 2 pupils, 3 as built).</summary>
    public sealed record Entry(string Name, IReadOnlyList<MeshData> Body, IReadOnlyList<MeshData> Naka, IReadOnlyList<MeshData> Saki,
        EColor MainColor, bool LooksBack);

    public sealed record Options
    {
        public int Columns { get; init; } = 7;

        /// <summary>Pixel size of one skin's square.</summary>
        public int Cell { get; init; } = 220;

        /// <summary>Tail segments drawn between the body and the tip.</summary>
        public int Segments { get; init; } = 2;

        /// <summary>Distance between tail joints.</summary>
        public float SegmentSpacing { get; init; } = 0.44f;

        /// <summary>Height of the tail joints above the floor.</summary>
        public float TailHeight { get; init; } = 0.32f;

        /// <summary>Where the camera stands around the character, degrees: 0 is straight in front, 90 its right side.</summary>
        public float ViewYaw { get; init; } = 35f;
        public float ViewPitch { get; init; } = 20f;
        public float Distance { get; init; } = 4.3f;
        public float FieldOfView { get; init; } = 30f;

        public EColor EyeWhite { get; init; } = new(0.984f, 0.984f, 0.973f);
        public EColor EyeBlack { get; init; } = new(0.106f, 0.106f, 0.141f);
        public bool Labels { get; init; } = true;
    }

    /// <summary>Opens a window, draws the sheet and writes it to <paramref name="pngPath"/>.
    /// Returns false when the file could not be written.</summary>
    public static bool Render(IReadOnlyList<Entry> entries, string pngPath, Options? options = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        options ??= new Options();
        int columns = Math.Max(1, Math.Min(options.Columns, Math.Max(1, entries.Count)));
        int rows = Math.Max(1, (entries.Count + columns - 1) / columns);
        int cell = Math.Max(64, options.Cell);
        using var window = new DesktopWindow(new WindowOptions
        {
            Width = columns * cell,
            Height = rows * cell,
            Resizable = false,
            Uncapped = true,
            Title = "Ringout - models",
        });
        using var renderer = new Renderer3D();
        var env = new RenderEnvironment
        {
            LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)),
            FogEnabled = false,
            Clouds = false,
        };
        var pedestal = MeshGen.RoundedBox(new Vector3(2.1f, 0.3f, 2.1f), 0.12f, 2).Tinted(EColor.FromBytes(0xFF, 0xE9, 0xB8));

        bool ok = false;
        // Two frames: the first one warms the caches, the second is the picture.
        for (int frame = 0; frame < 2; frame++)
        {
            window.BeginFrame();
            int width = window.Width, height = window.Height;
            Raylib.ClearBackground(new Raylib_cs.Color(200, 224, 255, 255));
            for (int i = 0; i < entries.Count; i++)
            {
                int cx = i % columns * cell;
                int cy = i / columns * cell;
                DrawCell(renderer, env, entries[i], options, pedestal, cx, cy, cell, height);
            }
            Rlgl.Viewport(0, 0, width, height);
            if (options.Labels)
            {
                for (int i = 0; i < entries.Count; i++)
                {
                    int cx = i % columns * cell;
                    int cy = i / columns * cell;
                    var label = entries[i].Name;
                    int size = Math.Max(10, cell / 13);
                    int w = Raylib.MeasureText(label, size);
                    Raylib.DrawText(label, cx + (cell - w) / 2 + 1, cy + cell - size - 5, size, new Raylib_cs.Color(255, 255, 255, 200));
                    Raylib.DrawText(label, cx + (cell - w) / 2, cy + cell - size - 6, size, new Raylib_cs.Color(40, 34, 56, 255));
                }
            }
            if (frame == 1) ok = window.SaveScreenshot(pngPath);
            window.EndFrame();
        }
        return ok;
    }

    /// <summary>Writes <paramref name="source"/> (a PNG) scaled to a <paramref name="size"/>-pixel square.</summary>
    public static bool WriteScaled(string source, string target, int size)
    {
        var image = Raylib.LoadImage(source);
        if (image.Width <= 0) return false;
        Raylib.ImageResize(ref image, size, size);
        bool ok = Raylib.ExportImage(image, target);
        Raylib.UnloadImage(image);
        return ok;
    }

    private static void DrawCell(Renderer3D r, RenderEnvironment env, Entry e, Options o, MeshData pedestal, int x, int y, int cell, int screenHeight)
    {
        // Each skin gets its own viewport and camera, so every one is framed the same way.
        Raylib.BeginScissorMode(x, y, cell, cell);
        Rlgl.Viewport(x, screenHeight - y - cell, cell, cell);

        r.Add(pedestal, Matrix4x4.CreateTranslation(0f, -0.15f, -0.45f), EColor.White);

        // The figure walks toward the camera's right; the tail trails behind along its -Z.
        var heading = VMath.Yaw(0f);
        var bodyTurn = e.LooksBack ? VMath.Yaw(180f) : Quaternion.Identity;
        var body = Matrix4x4.CreateFromQuaternion(bodyTurn * heading);
        Submit(r, e.Body, body, e, o, shadow: true);

        var back = Vector3.Transform(-Vector3.UnitZ, heading);
        var tailTurn = Matrix4x4.CreateFromQuaternion(bodyTurn * heading);
        var at = new Vector3(0f, o.TailHeight, 0f) + back * 0.42f;
        for (int s = 0; s < o.Segments; s++)
        {
            at += back * o.SegmentSpacing;
            Submit(r, e.Naka, tailTurn * Matrix4x4.CreateTranslation(at), e, o, shadow: s == 0);
        }
        at += back * o.SegmentSpacing;
        Submit(r, e.Saki, tailTurn * Matrix4x4.CreateTranslation(at), e, o, shadow: true);

        var target = new Vector3(0f, 0.5f, -0.5f);
        float yaw = o.ViewYaw * MathF.PI / 180f, pitch = o.ViewPitch * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var eye = target + dir * o.Distance;
        var cam = new CameraView(eye, VMath.LookRotation(target - eye), o.FieldOfView, 0.3f, 100f);
        r.Render(cam, env, cell, cell, 0f);
        Raylib.EndScissorMode();
    }

    private static void Submit(Renderer3D r, IReadOnlyList<MeshData> bySlot, Matrix4x4 world, Entry e, Options o, bool shadow)
    {
        for (int slot = 0; slot < bySlot.Count; slot++)
        {
            var mesh = bySlot[slot];
            if (mesh.TriangleCount == 0) continue;
            var color = slot switch
            {
                0 => e.MainColor,
                1 => o.EyeWhite,
                2 => o.EyeBlack,
                _ => EColor.White,
            };
            // One blob per model, from its main shape (fixed-colour skins have only slot 3).
            bool caster = slot == 0 || (slot == 3 && (bySlot.Count == 0 || bySlot[0].TriangleCount == 0));
            r.Add(mesh, world, color, castShadow: shadow && caster);
        }
    }
}
