using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Game;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

/// <summary>
/// Routes the back key (Escape, the pad's east button) to one action while its target is visible
/// and none of its blockers is: a page closes itself, a dialog over it takes the key first because
/// the page lists the dialog as a blocker. The first handler to run in a frame takes the press.
/// </summary>
public sealed class BackKeyHandler : Component
{
    private IBackKeyFlag? owner;
    private GameObject? targetObject;

    /// <summary>The flag's owner; the game controller in the main scene.</summary>
    internal IBackKeyFlag? gm { get => owner; init => owner = value; }

    /// <summary>The object whose visibility enables this handler; its own object when not set.</summary>
    internal GameObject? target { get => targetObject; init => targetObject = value; }

    /// <summary>While any of these is visible this handler leaves the key alone (a dialog built
    /// later over the page joins the list when it is built).</summary>
    internal readonly List<GameObject> table = new();

    internal Action? boundAction { get; init; }

    /// <summary>Finds the flag's owner when the builder could not hand it over (it wakes later).</summary>
    internal Func<IBackKeyFlag?>? FindOwner { get; init; }

    protected override void Awake()
    {
        if (owner == null && FindOwner == null) Log.Error("gm is null");
        targetObject ??= GameObject;
    }

    /// <summary>Whether this handler would take a press now.</summary>
    public bool CanTake
    {
        get
        {
            if (gm == null || target == null || !target.ActiveInHierarchy) return false;
            for (int i = 0; i < table.Count; i++)
                if (table[i] != null && table[i].ActiveInHierarchy) return false;
            return true;
        }
    }

    protected override void Update()
    {
        owner ??= FindOwner?.Invoke();
        if (gm == null || !gm.FlagBackKey || !CanTake) return;
        gm.FlagBackKey = false;
        Log.Warning("backkey: " + GameObject.Name);
        boundAction?.Invoke();
    }

    public void DoClose() => target?.SetActive(false);

    /// <summary>Adds a handler for <paramref name="page"/> on its root: the back key closes it.</summary>
    public static BackKeyHandler ForPage(BasePageHandler page, IBackKeyFlag? owner, params GameObject?[] blockers)
    {
        var root = page.objLayout ?? page.GameObject;
        // References are set before the component is attached, so they are there when it wakes.
        var handler = new BackKeyHandler
        {
            gm = owner,
            target = root,
            boundAction = page.OnBackKey,
            FindOwner = owner == null ? () => Ringout.Game.Game.GameManager.Find(root.Scene) : null,
        };
        foreach (var b in blockers)
            if (b != null) handler.table.Add(b);
        root.AddComponent(handler);
        return handler;
    }
}
