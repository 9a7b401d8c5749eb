using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Game.Combat.Models;

namespace Ringout.Game.Combat;

/// <summary>The four shared materials of character models, one per slot; colours come as per-renderer overrides.</summary>
public static class CharacterMaterials
{
    private static readonly Material[] Slots =
    [
        new Material(Color.White, "CharacterTint"),
        new Material(Color.White, "CharacterEyeWhite"),
        new Material(new Color(0.12f, 0.1f, 0.16f), "CharacterPupil"),
        new Material(Color.White, "CharacterDetail"),
    ];

    public static Material Slot(int slot) => Slots[Math.Clamp(slot, 0, Slots.Length - 1)];
}

/// <summary>
/// The skins' own looks from the model library: each part's meshes by slot, the body's eye anchors
/// and its animator. A skin without eyes gets anchors on the front of its head, so boss eyes still
/// have somewhere to sit.
/// </summary>
public sealed class SkinModelSource : ICharacterModelSource
{
    private readonly SkinModelLibrary library;
    private readonly AnimatorController bodyAnimations;

    public SkinModelSource(SkinModelLibrary library, AnimatorController bodyAnimations)
    {
        this.library = library;
        this.bodyAnimations = bodyAnimations;
    }

    public void Build(GameObject container, int skinId, ComposePart part)
    {
        var model = library.Get(skinId);
        var t = container.Transform;
        SkinModelPart piece;
        switch (part)
        {
            case ComposePart.Body:
                piece = model.Body;
                var b = model.BodyShapeBounds;
                var fallback = new Vector3(0f, b.Center.Y + b.Extents.Y * 0.4f, b.Max.Z);
                Anchor(t, "EyeL", model.GetEyePosition(false) ?? fallback - new Vector3(0.15f, 0f, 0f));
                Anchor(t, "EyeR", model.GetEyePosition(true) ?? fallback + new Vector3(0.15f, 0f, 0f));
                break;
            case ComposePart.Naka:
                piece = model.Naka;
                break;
            default:
                piece = model.Saki;
                break;
        }
        for (int slot = 0; slot < piece.BySlot.Length; slot++)
            if (piece.HasSlot(slot)) Slot(t, slot, piece.BySlot[slot]);
        if (part == ComposePart.Body) container.AddComponent<Animator>().Controller = bodyAnimations;
    }

    private static void Anchor(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
    }

    internal static void Slot(Transform parent, int slot, MeshData mesh)
    {
        var go = new GameObject("Slot" + slot, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = CharacterMaterials.Slot(slot);
        r.CastShadows = slot == 0;
        go.AddComponent<RendererSlot>().Slot = slot;
    }
}
