using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Game.Collection;

namespace Ringout.Game.Combat;

/// <summary>The three model parts of a skin.</summary>
public enum ComposePart { Body = 0, Naka = 1, Saki = 2 }

/// <summary>
/// Builds the look of one skin's part the first time it is shown. The container receives one
/// object per material slot, each with a <see cref="MeshRenderer"/> and a <see cref="RendererSlot"/>;
/// a body container's first two children are its left and right eye anchors, and it carries the
/// body's own <see cref="Animator"/>.
/// </summary>
public interface ICharacterModelSource
{
    void Build(GameObject container, int skinId, ComposePart part);
}

/// <summary>
/// Puts a skin on a character: shows that skin's body, first tail segment and tip, drives the body
/// model's animation, colours the parts through per-renderer overrides and fades them with a
/// dither factor. Every container holds one child per skin in skin order; a child's meshes are
/// built when the skin is first shown, so a character carries only the looks it has worn.
/// </summary>
public sealed class ComposeHandler : Component
{
    public const string TagAnimIdle = "IDLE";
    public const string TagAnimRun = "MOVE";
    public const string TagAnimAttackR = "ATTACK_R";
    public const string TagAnimAttackL = "ATTACK_L";
    public const string TagAnimDamage = "DAMAGE";
    public const string TagAnimVictory = "VICTORY";
    public const string ContAnimMove = "Run Forward";
    public const float DitherFactor = 0.5f;
    public const string PropColor = Material.ColorProperty;
    public const string PropFactor = Material.FactorProperty;

    // Where the models go and where they come from, handed over once by the builder.
    internal GameObject? bodyParent;
    private Animator? animBody;
    internal GameObject? nakaParent;
    private GameObject? sakiParent;
    private GameObject? tailParent;
    private SkinTableData? skin;
    private ICharacterModelSource? modelSource;
    private bool isNoShadow;

    /// <summary>The skin the models show.</summary>
    internal int model;
    private int recordID;
    private Color lastPlayerColor = Color.White;
    private Color recordColor = Color.White;

    /// <summary>
    /// Hands the composer the holders of the body and tail segment models, the tail's root, the
    /// skin catalogue and where a skin's meshes come from, and whether its models go without
    /// shadows; called once by the builder, before the combatant wakes.
    /// </summary>
    public void Init(GameObject? bodyParent, GameObject? nakaParent, GameObject? sakiParent, GameObject? tailParent, SkinTableData? skin,
        ICharacterModelSource? modelSource, bool isNoShadow = false)
    {
        this.isNoShadow = isNoShadow;
        this.bodyParent = bodyParent;
        this.nakaParent = nakaParent;
        this.sakiParent = sakiParent;
        this.tailParent = tailParent;
        this.skin = skin;
        this.modelSource = modelSource;
    }

    /// <summary>Where the meshes of a skin come from.</summary>
    public ICharacterModelSource? ModelSource => modelSource;

    [NonCloned] private int itemIndex = -1;
    [NonCloned] private List<RendererSlot>? scratch;
    [NonCloned] private MaterialPropertyBlock? eyeBlock;
    [NonCloned] private MaterialPropertyBlock? colorBlock;
    [NonCloned] private MaterialPropertyBlock? slotBlock;

    public int RecordID => recordID;
    public Color LastPlayerColor => lastPlayerColor;

    protected override void Awake()
    {
        if (bodyParent == null) Log.Error("bodyParent is null.");
        if (nakaParent == null) Log.Error("nakaParent is null.");
        if (sakiParent == null) Log.Error("sakiParent is null.");
        if (tailParent == null) Log.Error("tailParent is null.");
        if (skin == null) Log.Error("skin is null.");
        if (isNoShadow) SwitchOffShadows(GameObject);
        Setup(model);
    }

    /// <summary>Shows skin <paramref name="id"/> (an id past the catalogue shows skin 0).</summary>
    public void Setup(int id)
    {
        if (id >= SkinTypeSupplement.GetMax() || id < 0) id = 0;
        model = recordID = id;
        itemIndex = skin != null ? skin.GetItemIndex(id) : -1;
        lastPlayerColor = skin != null && skin.GetColor(id, out var c, 0) ? c : Color.White;

        ShowOnly(bodyParent, id, ComposePart.Body);
        ShowOnly(nakaParent, id, ComposePart.Naka);
        ShowOnly(sakiParent, id, ComposePart.Saki);

        var body = ShownPart(bodyParent);
        animBody = body?.GameObject.GetComponent<Animator>();
        PlayBody(TagAnimIdle);
        RefreshColor();
    }

    // ----- body animation -----

    public void BodyAnimIdle() => PlayBody(TagAnimIdle);

    public void BodyAnimDamage() => PlayBody(TagAnimDamage);

    public void BodyAnimVictory() => PlayBody(TagAnimVictory);

    public void BodyAnimAttack(bool isRight)
    {
        if (!CanAnimate) return;
        animBody!.SetBool(ContAnimMove, false);
        animBody.Play(isRight ? TagAnimAttackR : TagAnimAttackL);
    }

    /// <summary>Sets the run flag; with both arguments true, a body standing idle starts running.</summary>
    public void BodyAnimMove(bool isMove, bool isOnlyIdle)
    {
        if (!CanAnimate) return;
        if (isMove && isOnlyIdle && animBody!.IsName(TagAnimIdle)) animBody.Play(TagAnimRun);
        animBody!.SetBool(ContAnimMove, isMove);
    }

    private bool CanAnimate => animBody != null && animBody.GameObject.ActiveInHierarchy;

    private void PlayBody(string state)
    {
        if (CanAnimate) animBody!.Play(state);
    }

    // ----- colour -----

    /// <summary>Chooses the colour (a random one of the skin's for computer combatants) into the block.</summary>
    public void SetupColor(MaterialPropertyBlock props, Color playerColor, bool isRandomColor)
    {
        Color c;
        if (isRandomColor)
        {
            if (skin == null || !skin.GetColor(model, out c, -1, Scene.Random)) c = Color.White;
        }
        else
        {
            c = playerColor;
            lastPlayerColor = playerColor;
        }
        recordColor = c;
        props.SetColor(PropColor, c);
    }

    /// <summary>Applies the block to the coloured slot of body, segment and tip, then colours the eyes.</summary>
    public void SetMaterialPropertyBlock(MaterialPropertyBlock props, bool isBoss)
    {
        ApplySlot(ShownPart(bodyParent), BodySlot, props);
        ApplySlot(ShownPart(nakaParent), SkinTableData.GetSlot(skin?.NakaColorMaterialInx, itemIndex), props);
        ApplySlot(ShownPart(sakiParent), SkinTableData.GetSlot(skin?.SakiColorMaterialInx, itemIndex), props);
        ApplyEyes(isBoss);
    }

    private void ApplyEyes(bool isBoss)
    {
        var block = eyeBlock ??= new MaterialPropertyBlock();
        block.Clear();
        int w = SkinTableData.GetSlot(skin?.EyeWhiteMaterialInx, itemIndex);
        int b = SkinTableData.GetSlot(skin?.EyeBlackMaterialInx, itemIndex);
        var white = skin?.ColorEyeWhite ?? Color.White;
        var black = skin?.ColorEyeBlack ?? Color.Black;
        var boss = skin?.ColorEyeBoss ?? Color.Red;
        if (w > 0) block.SetColor(PropColor, isBoss ? boss : white);
        int slot;
        if (b > 0)
        {
            block.SetColor(PropColor, isBoss ? boss : black);
            slot = b;
        }
        else if (w > 0) slot = w;
        else return;
        ApplySlot(ShownPart(bodyParent), slot, block);
    }

    /// <summary>Applies the colour block to a tail clone's own copy of the segment models, showing
    /// the current skin on it first.</summary>
    public void NakaSetPropertyBlock(Transform? target, MaterialPropertyBlock props)
    {
        if (target == null) return;
        ShowOnly(target.GameObject, recordID, ComposePart.Naka);
        ApplySlot(ShownPart(target.GameObject), SkinTableData.GetSlot(skin?.NakaColorMaterialInx, itemIndex), props);
    }

    /// <summary>Reapplies the last colour given, opaque.</summary>
    public void RefreshColor()
    {
        var block = colorBlock ??= new MaterialPropertyBlock();
        block.Clear();
        SetupColor(block, lastPlayerColor, false);
        block.SetFloat(PropFactor, 1f);
        SetMaterialPropertyBlock(block, false);
    }

    public Color GetColor() => recordColor;

    // ----- dither -----

    /// <summary>Fades (show) or restores body, segment and tip, keeping their colour.</summary>
    public void SetupDither(MaterialPropertyBlock props, bool show)
    {
        props.Clear();
        int slot = BodySlot;
        if (slot >= 0)
        {
            var r = FirstRendererOnSlot(ShownPart(bodyParent), slot);
            r?.GetPropertyBlock(props);
        }
        props.SetFloat(PropFactor, show ? DitherFactor : 1f);
        DitherAllMaterialPropertyBlock(bodyParent?.Transform, props, show);
        DitherAllMaterialPropertyBlock(nakaParent?.Transform, props, show);
        DitherAllMaterialPropertyBlock(sakiParent?.Transform, props, show);
    }

    /// <summary>Sets the dither factor on every renderer and slot of the shown skin under <paramref name="target"/>.</summary>
    public void DitherAllMaterialPropertyBlock(Transform? target, MaterialPropertyBlock props, bool show)
    {
        if (target == null || recordID >= target.ChildCount) return;
        var list = Collect(target.GetChild(recordID));
        var block = slotBlock ??= new MaterialPropertyBlock();
        float factor = show ? DitherFactor : 1f;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i].Renderer;
            if (r == null) continue;
            r.GetPropertyBlock(block);
            block.SetFloat(PropFactor, factor);
            r.SetPropertyBlock(block);
        }
        list.Clear();
    }

    // ----- queries -----

    /// <summary>Turns body and tail containers round for skins whose tail points forward (previews).</summary>
    public void CheckTailForward(int id)
    {
        var rot = CheckIsForwardTail(id) ? Engine.Mathx.VMath.Euler(0f, 180f, 0f) : System.Numerics.Quaternion.Identity;
        if (tailParent != null) tailParent.Transform.LocalRotation = rot;
        if (bodyParent != null) bodyParent.Transform.LocalRotation = rot;
    }

    /// <summary>The right or left eye anchor of the shown body, or null.</summary>
    public Transform? GetEyePositions(bool isRight)
    {
        var body = ShownPart(bodyParent);
        if (body == null || body.ChildCount == 0) return null;
        int i = isRight ? 1 : 0;
        return i < body.ChildCount ? body.GetChild(i) : null;
    }

    public bool CheckIsFixedColor(int id) => Row(id)?.isFixedColor ?? false;

    public bool CheckIsForwardTail(int id) => Row(id)?.isForwardTail ?? false;

    private SkinCellData? Row(int id)
    {
        if (skin == null) return null;
        if (id == recordID && itemIndex >= 0 && itemIndex < skin.items.Count) return skin.items[itemIndex];
        return skin.GetItem(id);
    }

    // ----- helpers -----

    private int BodySlot => SkinTableData.GetSlot(skin?.BodyColorMaterialInx, itemIndex);

    private void ShowOnly(GameObject? container, int id, ComposePart part)
    {
        if (container == null) return;
        var t = container.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (i == id) continue;
            child.GameObject.SetActive(false);
        }
        if (id >= t.ChildCount) return;
        var shown = t.GetChild(id);
        EnsureBuilt(shown, id, part);
        shown.LocalPosition = System.Numerics.Vector3.Zero;
        shown.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds skin <paramref name="id"/>'s looks on this character and on the tail copies given
    /// without showing them, so that showing that skin later (the title's preview while the player
    /// browses the catalogue) builds nothing.
    /// </summary>
    public void Prebuild(int id, IReadOnlyList<Transform?> tailCopies)
    {
        if (id < 0 || id >= SkinTypeSupplement.GetMax()) return;
        PrebuildIn(bodyParent, id, ComposePart.Body);
        PrebuildIn(nakaParent, id, ComposePart.Naka);
        PrebuildIn(sakiParent, id, ComposePart.Saki);
        for (int i = 0; i < tailCopies.Count; i++) PrebuildIn(tailCopies[i]?.GameObject, id, ComposePart.Naka);
    }

    private void PrebuildIn(GameObject? container, int id, ComposePart part)
    {
        if (container == null || id >= container.Transform.ChildCount) return;
        var child = container.Transform.GetChild(id);
        if (child.ChildCount > 0) return;
        EnsureBuilt(child, id, part);
        // Its body's animator too makes its runtime state now rather than on the first preview.
        child.GameObject.GetComponent<Animator>()?.WarmUp();
        // Each renderer makes its own override block the first time it is coloured: made now and
        // left empty, the colouring that comes with showing the skin fills it in place.
        var renderers = prebuildRenderers ??= new List<MeshRenderer>(16);
        renderers.Clear();
        child.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var warm = prebuildBlock ??= new MaterialPropertyBlock();
        warm.SetColor(PropColor, Color.White);
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].SetPropertyBlock(warm);
            renderers[i].SetPropertyBlock(null);
        }
        renderers.Clear();
        // Hidden as showing another skin would leave it.
        if (id != recordID) child.GameObject.SetActive(false);
    }

    [NonCloned] private List<MeshRenderer>? prebuildRenderers;
    [NonCloned] private MaterialPropertyBlock? prebuildBlock;

    private void EnsureBuilt(Transform container, int id, ComposePart part)
    {
        if (container.ChildCount > 0 || ModelSource == null) return;
        ModelSource.Build(container.GameObject, id, part);
        if (isNoShadow) SwitchOffShadows(container.GameObject);
    }

    private Transform? ShownPart(GameObject? container)
    {
        if (container == null) return null;
        var t = container.Transform;
        return recordID < t.ChildCount ? t.GetChild(recordID) : null;
    }

    private void ApplySlot(Transform? part, int slot, MaterialPropertyBlock props)
    {
        if (part == null || slot < 0) return;
        var list = Collect(part);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Slot == slot) list[i].Renderer?.SetPropertyBlock(props);
        list.Clear();
    }

    private MeshRenderer? FirstRendererOnSlot(Transform? part, int slot)
    {
        if (part == null) return null;
        var list = Collect(part);
        MeshRenderer? found = null;
        for (int i = 0; i < list.Count && found == null; i++)
            if (list[i].Slot == slot) found = list[i].Renderer;
        list.Clear();
        return found;
    }

    private List<RendererSlot> Collect(Transform part)
    {
        var list = scratch ??= new List<RendererSlot>(8);
        list.Clear();
        part.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static void SwitchOffShadows(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list)
        {
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
    }
}
