using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>A corner of a UI triangle in screen pixels (origin bottom-left, y up). The texture
/// coordinate is relative to the sprite (0,0 its bottom-left, 1,1 its top-right).</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}

public enum UIDrawKind : byte
{
    /// <summary>Indexed triangles of <see cref="UIDrawList.Vertices"/>, textured with the sprite if any.</summary>
    Triangles,

    /// <summary>A label, drawn by the host's text drawer in the text's rect.</summary>
    Text,
}

/// <summary>One step of drawing the canvases, in order.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;

    /// <summary>Texture of the triangles; null draws them untextured.</summary>
    public Sprite? Sprite;

    public int FirstIndex;
    public int IndexCount;

    /// <summary>The text to draw, for <see cref="UIDrawKind.Text"/>.</summary>
    public Label? Text;

    /// <summary>Local (rect) space to screen space of the text.</summary>
    public Matrix4x4 Matrix;

    /// <summary>Alpha of the groups above the text, to multiply into its colours.</summary>
    public float Alpha;

    /// <summary>When set, nothing is drawn outside <see cref="Clip"/> (screen pixels, y up).</summary>
    public bool Clipped;

    public Rect Clip;
}

/// <summary>
/// Everything the canvases draw in one frame, in drawing order, rebuilt each frame by the UI
/// system into buffers it reuses (no allocation once they have grown to the screen's needs).
/// The host walks <see cref="Commands"/> and never changes the scene.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] vertices = new UIVertex[1024];
    private int[] indices = new int[2048];
    private UIDrawCommand[] commands = new UIDrawCommand[128];
    private int vertexCount, indexCount, commandCount;

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, commandCount);

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public int CommandCount => commandCount;

    // The clip state new commands get.
    internal bool clipped;
    internal Rect clip;

    /// <summary>Grows the buffers to at least these sizes now, so a host that draws every frame
    /// does not grow them in the middle of play when a busy screen first shows.</summary>
    public void Reserve(int vertexCapacity, int indexCapacity, int commandCapacity)
    {
        if (vertices.Length < vertexCapacity) Array.Resize(ref vertices, vertexCapacity);
        if (indices.Length < indexCapacity) Array.Resize(ref indices, indexCapacity);
        if (commands.Length < commandCapacity) Array.Resize(ref commands, commandCapacity);
    }

    public void Clear()
    {
        vertexCount = indexCount = commandCount = 0;
        clipped = false;
        clip = default;
    }

    internal int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new UIVertex(position, uv, color);
        return vertexCount++;
    }

    /// <summary>Starts (or continues) a triangle command for this sprite and the current clip.</summary>
    internal void BeginTriangles(Sprite? sprite)
    {
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == UIDrawKind.Triangles && ReferenceEquals(last.Sprite, sprite) && SameClip(ref last)) return;
        }
        ref var c = ref NewCommand();
        c.Kind = UIDrawKind.Triangles;
        c.Sprite = sprite;
        c.FirstIndex = indexCount;
        c.IndexCount = 0;
    }

    internal void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
        commands[commandCount - 1].IndexCount += 3;
    }

    internal void AddText(Label text, in Matrix4x4 matrix, float alpha)
    {
        ref var c = ref NewCommand();
        c.Kind = UIDrawKind.Text;
        c.Text = text;
        c.Matrix = matrix;
        c.Alpha = alpha;
    }

    private ref UIDrawCommand NewCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[commandCount++];
        c = default;
        c.Clipped = clipped;
        c.Clip = clip;
        return ref c;
    }

    private bool SameClip(ref UIDrawCommand c) => c.Clipped == clipped && (!clipped || c.Clip == clip);
}
