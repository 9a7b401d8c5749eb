using Ringout.Engine;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Combat;

/// <summary>
/// Which material slot of a character model a renderer draws: 0 takes the skin colour, 1 the eye
/// white, 2 the pupil, 3 keeps its own colours. The composer colours renderers by slot.
/// </summary>
public sealed class RendererSlot : Component
{
    public int Slot { get; internal set; }

    [NonCloned] private MeshRenderer? meshRenderer;

    public MeshRenderer? Renderer => meshRenderer ??= GetComponent<MeshRenderer>();
}
