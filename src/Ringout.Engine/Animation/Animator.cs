using System.Reflection;
using Ringout.Engine.Core;

namespace Ringout.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: slow motion slows it, a time scale of 0 stops it.</summary>
    Normal,

    /// <summary>Real frame time, for screens that must move while the game is slowed or stopped.</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state a layer plays.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed, int Layer)
{
    /// <summary>The state playing when there is none.</summary>
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, false, 0f, 0);

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary>False for <see cref="None"/>.</summary>
    public bool IsValid => Name.Length > 0;
}

/// <summary>
/// Plays the named states of an <see cref="AnimatorController"/> on its object, in the frame phase.
///
/// Time: each layer's state advances by frame time × <see cref="Speed"/> × the state's speed.
/// <see cref="Play(string, int, float)"/> always starts the state from the given normalised time
/// (the start by default), even when it is already playing.
///
/// Events: a keyed event fires once each time the state's time passes it (once per loop for a
/// looping state); an event at the time a state starts from fires on the first update after it
/// starts. Events call the named method on every component of this object that has one, resolved
/// once and kept as delegates, so firing allocates nothing. An event that starts another state ends
/// the events of the old one for that frame.
///
/// <see cref="StateInterrupted"/> reports a state cut short: replaced (by a play or a transition)
/// before it reached its end; a looping state is always cut short when replaced.
///
/// Disabling the animator (or deactivating its object) resets it to the default states with the
/// parameters at their defaults, unless <see cref="KeepStateOnDisable"/> is set; a reset reports no
/// interruption.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxLoopsPerUpdate = 8;

    private AnimatorController? controller;

    [NonCloned] private LayerRuntime[]? layers;
    [NonCloned] private float[]? values;
    [NonCloned] private Dictionary<AnimatorState, EventBinding[]>? bindings;
    [NonCloned] private PoseWriter? poseWriter;
    [NonCloned] private int boundRevision = -1;
    [NonCloned] private HashSet<string>? warnedParameters;

    private float speed = 1f;

    /// <summary>The definition played; setting another resets the animator.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            layers = null;
            values = null;
            bindings = null;
            poseWriter?.Reset();
            boundRevision = -1;
        }
    }

    /// <summary>Multiplies every state's speed; negative values count as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public bool KeepStateOnDisable { get; set; }

    /// <summary>(old state, new state): the old one was replaced before it reached its end.</summary>
    public event Action<AnimatorStateInfo, AnimatorStateInfo>? StateInterrupted;

    public int LayerCount => controller?.Layers.Count ?? 0;

    // ----- building (a controller of the animator's own) -----

    private AnimatorController Own => controller ??= new AnimatorController(GameObject.Name);

    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f, int layer = 0) =>
        Own.AddState(name, length, loop, speed, layer);

    public AnimatorTransition AddTransition(string? from, string to, int layer = 0) => Own.AddTransition(from, to, layer);

    public AnimatorParameter AddBool(string name, bool value = false) => Own.AddBool(name, value);
    public AnimatorParameter AddFloat(string name, float value = 0f) => Own.AddFloat(name, value);
    public AnimatorParameter AddInt(string name, int value = 0) => Own.AddInt(name, value);
    public AnimatorParameter AddTrigger(string name) => Own.AddTrigger(name);

    public bool HasState(string name, int layer = -1) => controller?.FindState(name, layer) != null;

    // ----- playing -----

    /// <summary>Starts <paramref name="stateName"/> from <paramref name="normalizedTime"/> on its layer
    /// (-1: the first layer that has it). An unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Prepare();
        var state = controller?.FindState(stateName, layer);
        if (state == null)
        {
            Log.Warning($"Animator on \"{GameObject.Name}\": state \"{stateName}\" not found.");
            return;
        }
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Switch(state.Layer.Index, state, normalizedTime);
    }

    /// <summary>Without blending a cross-fade is a play.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        _ = duration;
        Play(stateName, layer, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        Prepare();
        if (layers == null || layer < 0 || layer >= layers.Length || layers[layer].State == null) return AnimatorStateInfo.None;
        return Info(layer);
    }

    /// <summary>Whether layer <paramref name="layer"/> plays the state with this name.</summary>
    public bool IsName(string name, int layer = 0) => GetCurrentState(layer).IsName(name);

    // ----- parameters -----

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetValue(name) != 0f;
    public void SetFloat(string name, float value) => SetValue(name, float.IsFinite(value) ? value : 0f, AnimatorParameterType.Float);
    public float GetFloat(string name) => GetValue(name);
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)GetValue(name);
    public void SetTrigger(string name) => SetValue(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0f, AnimatorParameterType.Trigger);
    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    private void SetValue(string name, float value, AnimatorParameterType type)
    {
        Prepare();
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0 || values == null)
        {
            WarnParameter(name);
            return;
        }
        var p = controller!.Parameters[i];
        if (p.Type == AnimatorParameterType.Int && type != AnimatorParameterType.Int) value = MathF.Truncate(value);
        values[i] = value;
    }

    private float GetValue(string name)
    {
        Prepare();
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0 || values == null)
        {
            WarnParameter(name);
            return 0f;
        }
        return values[i];
    }

    private void WarnParameter(string name)
    {
        warnedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedParameters.Add(name ?? "")) Log.Warning($"Animator on \"{GameObject.Name}\": parameter \"{name}\" does not exist.");
    }

    // ----- the frame -----

    protected override void Update()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt);
    }

    protected override void OnDisable()
    {
        if (!KeepStateOnDisable) ResetToDefaults();
    }

    protected internal override void OnCloned(Component original)
    {
        // Runtime state, bindings and pose targets start afresh on the copy (they are not copied).
    }

    /// <summary>Re-resolves event receivers and pose targets (after components were added).</summary>
    public void Rebind()
    {
        bindings = null;
        poseWriter?.Reset();
        boundRevision = -1;
        Prepare();
    }

    /// <summary>
    /// Makes now what the animator otherwise makes on its first play and its first frame: the
    /// layers, parameters, event bindings and the targets of every state's pose. A model built
    /// ahead and shown later (a skin previewed from a catalogue) then allocates nothing when it
    /// starts playing. Nothing is played, fired or moved.
    /// </summary>
    public void WarmUp()
    {
        Prepare();
        if (controller == null) return;
        PoseWriter? writer = null;
        var layersDef = controller.Layers;
        for (int l = 0; l < layersDef.Count; l++)
        {
            foreach (var state in layersDef[l].states)
            {
                if (state.Pose == null) continue;
                writer ??= poseWriter ??= new PoseWriter(this);
                state.Pose.Evaluate(0f, writer);
            }
        }
        writer?.Discard();
    }

    /// <summary>
    /// Advances every layer by <paramref name="deltaSeconds"/> of animator time (before
    /// <see cref="Speed"/>): events, transitions, then poses. The frame phase calls it; tools and
    /// tests may call it directly.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        Prepare();
        if (layers == null || controller == null) return;
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        bool anyPose = false;
        for (int l = 0; l < layers.Length; l++)
        {
            AdvanceLayer(l, deltaSeconds);
            if (layers[l].State?.Pose != null) anyPose = true;
        }
        if (anyPose || (poseWriter != null && poseWriter.HasTargets)) ApplyPoses();
    }

    private void AdvanceLayer(int l, float dt)
    {
        ref var layer = ref layers![l];
        var state = layer.State;
        if (state == null) return;
        int serial = layer.Serial;

        float prev = layer.Normalized;
        float rate = speed * state.Speed * SpeedMultiplier(state);
        float now;
        if (state.Length <= 0f) now = MathF.Max(prev, 1f);
        else
        {
            now = prev + dt * rate / state.Length;
            if (state.Loop && now - prev > MaxLoopsPerUpdate) prev = now - MaxLoopsPerUpdate;
        }
        layer.Normalized = now;
        bool first = layer.First;
        layers[l].First = false;

        FireEvents(l, state, serial, prev, now, first);
        if (layers[l].Serial != serial) return;
        CheckTransitions(l, state);
    }

    private float SpeedMultiplier(AnimatorState state)
    {
        if (state.SpeedParameter == null || values == null) return 1f;
        int i = controller!.ParameterIndex(state.SpeedParameter);
        return i >= 0 ? MathF.Max(0f, values[i]) : 1f;
    }

    private void FireEvents(int l, AnimatorState state, int serial, float prev, float now, bool first)
    {
        var keys = state.events;
        if (keys.Count == 0 || bindings == null || !bindings.TryGetValue(state, out var bound)) return;
        bool wasActive = IsActiveAndEnabled;
        // A zero-length state has no loops to repeat.
        bool loop = state.Loop && state.Length > 0f;
        int c0 = loop ? (int)MathF.Floor(prev) : 0;
        int c1 = loop ? (int)MathF.Floor(now) : 0;
        for (int c = c0; c <= c1; c++)
        {
            for (int k = 0; k < keys.Count; k++)
            {
                float t = c + keys[k].Time;
                bool after = first ? t >= prev : t > prev;
                if (!after || t > now) continue;
                bound[k].Invoke(keys[k]);
                if (layers == null || layers[l].Serial != serial) return;
                if (wasActive && !IsActiveAndEnabled) return;
            }
        }
    }

    private void CheckTransitions(int l, AnimatorState state)
    {
        var layerDef = state.Layer;
        var list = layerDef.transitions;
        if (list.Count == 0) return;
        // Transitions from any state come first, then the state's own, each in the order added.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                bool any = t.From == null;
                if (pass == 0 ? !any : any) continue;
                if (!any && t.From != state.Name) continue;
                if (any && !t.CanTransitionToSelf && t.To == state.Name) continue;
                if (!Holds(t, layers![l].Normalized)) continue;
                var target = layerDef.FindState(t.To);
                if (target == null) continue;
                ConsumeTriggers(t);
                Switch(l, target, t.Offset);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, float normalized)
    {
        var conds = t.conditions;
        if ((t.HasExitTime || conds.Count == 0) && normalized < t.ExitTime) return false;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            int p = controller!.ParameterIndex(c.Parameter);
            if (p < 0 || values == null) return false;
            float v = values[p];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        for (int i = 0; i < t.conditions.Count; i++)
        {
            int p = controller!.ParameterIndex(t.conditions[i].Parameter);
            if (p >= 0 && controller.Parameters[p].Type == AnimatorParameterType.Trigger) values![p] = 0f;
        }
    }

    private void Switch(int l, AnimatorState state, float normalizedTime)
    {
        if (layers == null) return;
        ref var layer = ref layers[l];
        var old = layer.State;
        bool cutShort = old != null && (old.Loop || layer.Normalized < 1f);
        var oldInfo = old != null ? Info(l) : AnimatorStateInfo.None;
        layer.State = state;
        layer.Normalized = normalizedTime;
        layer.First = true;
        layer.Serial++;
        if (cutShort) StateInterrupted?.Invoke(oldInfo, Info(l));
    }

    private AnimatorStateInfo Info(int l)
    {
        var r = layers![l];
        var s = r.State!;
        return new AnimatorStateInfo(s.Name, r.Normalized, s.Length, s.Loop, speed * s.Speed * SpeedMultiplier(s), l);
    }

    private void ApplyPoses()
    {
        var writer = poseWriter ??= new PoseWriter(this);
        for (int l = 0; l < layers!.Length; l++)
        {
            var r = layers[l];
            var pose = r.State?.Pose;
            if (pose == null) continue;
            float n = r.State!.Loop ? r.Normalized - MathF.Floor(r.Normalized) : Math.Clamp(r.Normalized, 0f, 1f);
            pose.Evaluate(n, writer);
        }
        writer.Apply();
    }

    // ----- set-up -----

    private struct LayerRuntime
    {
        public AnimatorState? State;
        public float Normalized;
        public bool First;
        public int Serial;
    }

    private void Prepare()
    {
        if (controller == null) return;
        int layerCount = controller.Layers.Count;
        if (layers == null || layers.Length != layerCount)
        {
            var old = layers;
            layers = new LayerRuntime[layerCount];
            for (int l = 0; l < layerCount; l++)
            {
                if (old != null && l < old.Length) layers[l] = old[l];
                else Enter(l);
            }
        }
        int pc = controller.Parameters.Count;
        if (values == null || values.Length != pc)
        {
            var old = values;
            values = new float[pc];
            for (int i = 0; i < pc; i++) values[i] = old != null && i < old.Length ? old[i] : controller.Parameters[i].DefaultValue;
        }
        if (boundRevision != controller.Revision || bindings == null)
        {
            Bind();
            boundRevision = controller.Revision;
        }
    }

    private void Enter(int l)
    {
        var def = controller!.Layers[l].DefaultState;
        layers![l] = new LayerRuntime { State = def, Normalized = 0f, First = true, Serial = layers[l].Serial + 1 };
    }

    private void ResetToDefaults()
    {
        if (controller == null || layers == null) return;
        for (int l = 0; l < layers.Length; l++) Enter(l);
        if (values != null)
            for (int i = 0; i < values.Length && i < controller.Parameters.Count; i++) values[i] = controller.Parameters[i].DefaultValue;
    }

    // Resolves every event's receivers: each component of this object with a method of that name
    // taking nothing or one float, int or string.
    private void Bind()
    {
        bindings ??= new Dictionary<AnimatorState, EventBinding[]>();
        bindings.Clear();
        var components = GameObject.GetComponents<Component>();
        var layersDef = controller!.Layers;
        var missing = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < layersDef.Count; l++)
        {
            foreach (var state in layersDef[l].states)
            {
                if (state.events.Count == 0) continue;
                var bound = new EventBinding[state.events.Count];
                for (int k = 0; k < bound.Length; k++)
                {
                    bound[k] = EventBinding.Resolve(state.events[k], components, this);
                    if (bound[k].IsEmpty && missing.Add(state.events[k].Function))
                        Log.Warning($"Animator on \"{GameObject.Name}\": event \"{state.events[k].Function}\" of state \"{state.Name}\" has no receiver.");
                }
                bindings[state] = bound;
            }
        }
    }

    private sealed class EventBinding
    {
        private static readonly EventBinding Empty = new(Array.Empty<Action>(), Array.Empty<Action<float>>(), Array.Empty<Action<int>>(), Array.Empty<Action<string>>());

        private readonly Action[] plain;
        private readonly Action<float>[] floats;
        private readonly Action<int>[] ints;
        private readonly Action<string>[] strings;

        private EventBinding(Action[] plain, Action<float>[] floats, Action<int>[] ints, Action<string>[] strings)
        {
            this.plain = plain;
            this.floats = floats;
            this.ints = ints;
            this.strings = strings;
        }

        public bool IsEmpty => plain.Length + floats.Length + ints.Length + strings.Length == 0;

        public void Invoke(in AnimationEventKey key)
        {
            for (int i = 0; i < plain.Length; i++) plain[i]();
            for (int i = 0; i < floats.Length; i++) floats[i](key.FloatParameter);
            for (int i = 0; i < ints.Length; i++) ints[i](key.IntParameter);
            for (int i = 0; i < strings.Length; i++) strings[i](key.StringParameter);
        }

        public static EventBinding Resolve(in AnimationEventKey key, Component[] components, Animator self)
        {
            List<Action>? plain = null;
            List<Action<float>>? floats = null;
            List<Action<int>>? ints = null;
            List<Action<string>>? strings = null;
            foreach (var c in components)
            {
                if (ReferenceEquals(c, self)) continue;
                var m = Pick(c.GetType(), key.Function, key.Argument);
                if (m == null) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) (plain ??= new()).Add((Action)Delegate.CreateDelegate(typeof(Action), c, m));
                else if (ps[0].ParameterType == typeof(float)) (floats ??= new()).Add((Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, m));
                else if (ps[0].ParameterType == typeof(int)) (ints ??= new()).Add((Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m));
                else (strings ??= new()).Add((Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m));
            }
            if (plain == null && floats == null && ints == null && strings == null) return Empty;
            return new EventBinding(plain?.ToArray() ?? Array.Empty<Action>(), floats?.ToArray() ?? Array.Empty<Action<float>>(),
                ints?.ToArray() ?? Array.Empty<Action<int>>(), strings?.ToArray() ?? Array.Empty<Action<string>>());
        }

        // Prefers the overload that takes the key's argument, then one without arguments, then any
        // other usable one; methods returning a value are fine (the value is dropped) only when void.
        private static MethodInfo? Pick(Type type, string name, AnimationEventArgument arg)
        {
            MethodInfo? none = null, other = null, exact = null;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) { none ??= m; continue; }
                    if (ps.Length != 1) continue;
                    var pt = ps[0].ParameterType;
                    var kind = pt == typeof(float) ? AnimationEventArgument.Float
                        : pt == typeof(int) ? AnimationEventArgument.Int
                        : pt == typeof(string) ? AnimationEventArgument.String
                        : AnimationEventArgument.None;
                    if (kind == AnimationEventArgument.None) continue;
                    if (kind == arg) exact ??= m;
                    else other ??= m;
                }
            }
            return exact ?? none ?? other;
        }
    }
}
