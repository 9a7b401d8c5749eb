using System.Collections;
using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

public sealed partial class AgentActionHandler
{
    /// <summary>How long a dash winds up before the burst.</summary>
    public const float DashDelay = 0.5f;

    // The timed cheats, in the order they are played each frame.
    private static readonly AgentCheatType[] TimedCheats =
    [
        AgentCheatType.Jumper, AgentCheatType.Dash, AgentCheatType.EmitItem,
        AgentCheatType.Invisible, AgentCheatType.InvalidBomb, AgentCheatType.Stopper,
    ];

    private static readonly WaitForSeconds DashWait = new(DashDelay);

    [NonCloned] private Coroutine? dashRoutine;
    [NonCloned] private Coroutine? emitRoutine;
    [NonCloned] private WaitForSeconds? emitWait;
    // The dash and the throw burst run again and again in a round: each keeps its loop between runs.
    [NonCloned] private Routine? dashPass;
    [NonCloned] private Routine? emitPass;
    [NonCloned] private int emitCount;

    /// <summary>The running time of <paramref name="type"/>'s cheat; 0 for anything that is not one type.</summary>
    public float GetCheatTimer(AgentCheatType type)
    {
        int i = AgentActionSupplement.CheatTypeGetIndex(type);
        return i >= 0 && i < recordCheat.Length ? recordCheat[i].timer : 0f;
    }

    /// <summary>Plays every timed cheat of the tuning (only with its cheat mode on).</summary>
    public void CheatProcess()
    {
        if (!config.CheatMode) return;
        for (int i = 0; i < TimedCheats.Length; i++)
            if (config.HasCheat(TimedCheats[i])) CheatHandler(TimedCheats[i]);
    }

    /// <summary>One cheat's frame: its timer runs on, and the cheat curve at that time says whether it fires or holds.</summary>
    public void CheatHandler(AgentCheatType type)
    {
        int slot = AgentActionSupplement.CheatTypeGetIndex(type);
        if (slot < 0 || slot >= recordCheat.Length) return;
        ref float timer = ref recordCheat[slot].timer;
        timer += Time.DeltaTime;
        var data = mainAgent?.CheatConfig?.GetData(type);
        bool ready = data != null && data.Check(timer);

        switch (type)
        {
            case AgentCheatType.Jumper:
                if (!ready) break;
                ctrl?.JumperForce(config.JumpForce);
                timer = 0f;
                break;
            case AgentCheatType.Stopper:
                SetStopped(ready);
                break;
            case AgentCheatType.Dash:
                if (!ready) break;
                timer = 0f;
                if (config.DashTargetType == AgentTargetType.Player)
                {
                    var player = mainAgent?.GetDrivePlayer();
                    if (player != null) SetDest(player.Transform.Position);
                }
                StartDash();
                break;
            case AgentCheatType.EmitItem:
                if (!ready) break;
                DoEmit(config.EmitCount);
                timer = 0f;
                break;
            case AgentCheatType.InvalidBomb:
                if (ctrl != null) ctrl.AgentInvalidBomb = true;
                break;
            case AgentCheatType.Invisible:
                ctrl?.SetupInvisible(ready, false);
                break;
        }
    }

    // Stands still while the curve holds. Speed and mass are re-applied only when the stop starts
    // or ends, so a held stop costs nothing per frame.
    private void SetStopped(bool stopped)
    {
        if (ctrl == null) return;
        float factor = stopped ? 0f : config.SpeedFactor;
        if (ctrl.AgentFactorSpeed == factor) return;
        ctrl.AgentFactorSpeed = factor;
        ctrl.SwitchConfig(ctrl.ScaleFactor);
        Trace(stopped ? "stop" : "go");
    }

    private void StartDash()
    {
        StopCoroutine(dashRoutine);
        dashRoutine = GameObject.ActiveInHierarchy ? StartCoroutine((dashPass ??= new Routine(DelayToDash)).Begin()) : null;
    }

    private IEnumerator DelayToDash()
    {
        while (true)
        {
            yield return DashWait;
            dashRoutine = null;
            ctrl?.DashForce(config.DashForce);
            yield return Routine.Rest;
        }
    }

    /// <summary>Starts a throw burst of <paramref name="count"/> (a running one stops).</summary>
    public void DoEmit(int count)
    {
        targetType = config.EmitTargetType;
        StopCoroutine(emitRoutine);
        emitCount = count;
        emitRoutine = GameObject.ActiveInHierarchy ? StartCoroutine((emitPass ??= new Routine(DelayToEmit)).Begin()) : null;
    }

    private IEnumerator DelayToEmit()
    {
        while (true)
        {
            int count = emitCount;
            // Every throw of a burst leaves from where the burst began.
            var start = Transform.Position + config.EmitStartPosition;
            float f = config.EmitVelocityFactor;
            float interval = config.EmitTimeInterval;
            if (emitWait == null || emitWait.Seconds != interval) emitWait = new WaitForSeconds(interval);
            var wait = emitWait;
            for (int i = 0; i < count; i++)
            {
                var u = Random.OnUnitSphere();
                var h = new Vector3(u.X * f, 0f, u.Z * f);
                // 45° upward: the climb equals the horizontal speed.
                var v = new Vector3(h.X, h.Length(), h.Z);
                Emit(start, v);
                yield return wait;
            }
            emitRoutine = null;
            yield return Routine.Rest;
        }
    }

    private void Emit(Vector3 pos, Vector3 v)
    {
        var game = gm;
        if (game == null) return;
        switch (targetType)
        {
            case AgentTargetType.CPU:
                game.EmitOne(pos, v);
                break;
            case AgentTargetType.Kinoko:
                game.EmitItemKinoko(pos, v);
                break;
            case AgentTargetType.Bomb:
                game.EmitItemBomb(pos, v);
                break;
        }
    }

    private void StopCheatSequences()
    {
        if (dashRoutine != null) StopCoroutine(dashRoutine);
        if (emitRoutine != null) StopCoroutine(emitRoutine);
        dashRoutine = emitRoutine = null;
    }
}
