using System.Numerics;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Combat.Models;

/// <summary>
/// One of a skin's three models as meshes by material slot: 0 takes the skin colour ("_Color"
/// of the body or tail block), 1 the eye-white colour, 2 the pupil colour, 3 keeps its own
/// vertex colours. A slot the model does not use holds an empty mesh, never null.
/// </summary>
public sealed class SkinModelPart
{
    public SkinModelPart(MeshData[] bySlot)
    {
        ArgumentNullException.ThrowIfNull(bySlot);
        if (bySlot.Length != ModelDescription.SlotCount)
            throw new ArgumentException($"A model part has {ModelDescription.SlotCount} slots.", nameof(bySlot));
        BySlot = bySlot;
        bool any = false;
        Bounds bounds = default;
        for (int s = 0; s < bySlot.Length; s++)
        {
            ArgumentNullException.ThrowIfNull(bySlot[s]);
            TriangleCount += bySlot[s].TriangleCount;
            if (bySlot[s].VertexCount == 0) continue;
            bounds = any ? bounds.Encapsulate(bySlot[s].Bounds) : bySlot[s].Bounds;
            any = true;
        }
        Bounds = bounds;
    }

    /// <summary>Four meshes, index = material slot.</summary>
    public MeshData[] BySlot { get; }

    /// <summary>The box around every slot's mesh, in the model's frame.</summary>
    public Bounds Bounds { get; }

    public int TriangleCount { get; }

    public bool IsEmpty => TriangleCount == 0;

    public bool HasSlot(int slot) => (uint)slot < (uint)BySlot.Length && BySlot[slot].TriangleCount > 0;
}

/// <summary>
/// The built look of one skin: body, first tail segment ("naka") and tail tip ("saki"), each in
/// its own frame (the body stands on y = 0 looking along +Z, unless <see cref="LooksBack"/>;
/// segment and tip are centred on their joint), plus the eye anchors on the body.
/// </summary>
public sealed class SkinModel
{
    public SkinModel(int skinId, string name, bool looksBack, SkinModelPart body, SkinModelPart naka, SkinModelPart saki,
        bool hasEyes, Vector3 eyeLeft, Vector3 eyeRight, Bounds? bodyShapeBounds = null)
    {
        SkinId = skinId;
        Name = name;
        LooksBack = looksBack;
        Body = body;
        Naka = naka;
        Saki = saki;
        HasEyes = hasEyes;
        EyeLeft = eyeLeft;
        EyeRight = eyeRight;
        BodyShapeBounds = bodyShapeBounds ?? body.Bounds;
    }

    public int SkinId { get; }
    public string Name { get; }

    /// <summary>Built facing -Z, for skins whose tail runs forward: the body is turned half round when shown.</summary>
    public bool LooksBack { get; }

    public SkinModelPart Body { get; }
    public SkinModelPart Naka { get; }
    public SkinModelPart Saki { get; }

    public bool HasEyes { get; }

    /// <summary>Centre of the character's left eye in the body's frame (anchor 0).</summary>
    public Vector3 EyeLeft { get; }

    /// <summary>Centre of the character's right eye in the body's frame (anchor 1).</summary>
    public Vector3 EyeRight { get; }

    /// <summary>The box around the body's own shapes, the generated eyes left out.</summary>
    public Bounds BodyShapeBounds { get; }

    /// <summary>Body, segment and tip together: what one skin with a one-segment tail costs to draw.</summary>
    public int TriangleCount => Body.TriangleCount + Naka.TriangleCount + Saki.TriangleCount;

    public SkinModelPart this[ModelPiece piece] => piece switch
    {
        ModelPiece.Body => Body,
        ModelPiece.Naka => Naka,
        ModelPiece.Saki => Saki,
        _ => throw new ArgumentOutOfRangeException(nameof(piece)),
    };

    /// <summary>The right (true) or left eye anchor in the body's frame; null for a skin without eyes.</summary>
    public Vector3? GetEyePosition(bool isRight) => HasEyes ? (isRight ? EyeRight : EyeLeft) : null;
}
