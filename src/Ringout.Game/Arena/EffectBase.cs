using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Effects;

namespace Ringout.Game.Arena;

/// <summary>A pool of one effect, so several copies can play at once (splashes of combatants falling together).</summary>
public sealed class EffectBase
{
    private GameObject? objPrefab;
    private GameObject? objParent;
    private int maxNumber = 1;

    /// <summary>Told about each copy when the pool is put away.</summary>
    internal Action<GameObject>? CallBackOnInitialize;

    /// <summary>Hands the pool its size, template and parent; called once before it is built.</summary>
    public void Init(int maxNumber, GameObject? template, GameObject? parent)
    {
        this.maxNumber = maxNumber;
        objPrefab = template;
        objParent = parent;
    }

    /// <summary>Copies made of the template.</summary>
    public int MaxNumber => maxNumber;

    private GameObject[] slots = [];
    private ParticleEmitter?[] emitters = [];

    public IReadOnlyList<GameObject> Slots => slots;

    public void OnAwake()
    {
        if (objPrefab == null) ArenaLog.EffectError("objPrefab is null.");
        if (objParent == null) ArenaLog.EffectError("objParent is null.");
        if (objPrefab == null || objParent == null) return;
        objPrefab.SetActive(false);
        for (int i = 1; i <= maxNumber; i++)
        {
            var copy = objParent.Scene.Instantiate(objPrefab, objParent.Transform, objPrefab.Name + i);
            copy.SetActive(false);
        }
        var parent = objParent.Transform;
        slots = new GameObject[parent.ChildCount];
        emitters = new ParticleEmitter?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = parent.GetChild(i).GameObject;
            emitters[i] = slots[i].GetComponentInChildren<ParticleEmitter>(true);
        }
    }

    /// <summary>Every copy cleared and put away.</summary>
    public void Initialize()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            CallBackOnInitialize?.Invoke(slots[i]);
            emitters[i]?.Clear(true);
            slots[i].SetActive(false);
        }
    }

    /// <summary>Plays the first free copy at <paramref name="worldPos"/>; with none free, nothing plays.</summary>
    public bool Trigger(Vector3 worldPos)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var ps = emitters[i];
            // Being free depends on the object being inactive, not on whether its particles have
            // run out.
            if (slots[i].ActiveSelf || ps == null) continue;
            slots[i].Transform.Position = worldPos;
            slots[i].SetActive(true);
            ps.Play(true);
            return true;
        }
        return false;
    }
}
