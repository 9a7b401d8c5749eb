namespace Ringout.Engine.Animation;

/// <summary>
/// The definition of what an <see cref="Animator"/> can play: layers of named states with their
/// lengths and keyed events, the parameters and the transitions between states. A controller is
/// plain data and may be shared by many animators (every copy of a character uses the same one);
/// the per-object state lives in the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> layers = new();
    private readonly List<AnimatorParameter> parameters = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        layers.Add(new AnimatorLayer("Base Layer", 0) { Owner = this });
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>Raised when states, layers or parameters are added, so animators rebind.</summary>
    internal int Revision { get; private set; }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name, layers.Count) { Owner = this };
        layers.Add(layer);
        Revision++;
        return layer;
    }

    /// <summary>Adds a state to a layer (the first state of a layer is its default state).</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f, int layer = 0)
    {
        var l = layers[layer];
        l.Owner = this;
        return l.AddState(name, length, loop, speed);
    }

    /// <summary>A transition on a layer; <paramref name="from"/> null means from any state.</summary>
    public AnimatorTransition AddTransition(string? from, string to, int layer = 0)
    {
        var t = new AnimatorTransition(from, to);
        layers[layer].transitions.Add(t);
        Revision++;
        return t;
    }

    public AnimatorParameter AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorParameter AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorParameter AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) throw new ArgumentException($"Parameter \"{name}\" already exists.", nameof(name));
        var p = new AnimatorParameter(name, type, value, parameters.Count);
        parameters.Add(p);
        Revision++;
        return p;
    }

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }

    internal void Touch() => Revision++;

    /// <summary>The state with this name on a layer, or on any layer for -1.</summary>
    public AnimatorState? FindState(string name, int layer = -1)
    {
        if (layer >= 0) return layer < layers.Count ? layers[layer].FindState(name) : null;
        for (int i = 0; i < layers.Count; i++)
        {
            var s = layers[i].FindState(name);
            if (s != null) return s;
        }
        return null;
    }
}

/// <summary>One independent track of an animator: one current state at a time.</summary>
public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> transitions = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    internal AnimatorController? Owner { get; set; }

    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state entered when the animator starts or is reset; the first state by default.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set => defaultState = value;
    }

    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindState(name) != null) throw new ArgumentException($"State \"{name}\" already exists on layer \"{Name}\".", nameof(name));
        var s = new AnimatorState(name, length, loop, speed, this);
        states.Add(s);
        Owner?.Touch();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return states[i];
        return null;
    }
}

/// <summary>
/// A named state: a clip of <see cref="Length"/> seconds, looping or not, with keyed events and an
/// optional procedural pose. Its playback rate is the animator's speed × <see cref="Speed"/>
/// (× the float parameter <see cref="SpeedParameter"/> when one is named).
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimationEventKey> events = new();
    private float length;
    private float speed;

    internal AnimatorState(string name, float length, bool loop, float speed, AnimatorLayer layer)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Layer = layer;
    }

    public string Name { get; }
    public AnimatorLayer Layer { get; }

    /// <summary>Seconds the state lasts at speed 1. A state of length 0 ends as soon as it plays.</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool Loop { get; set; }

    /// <summary>Speed of this state; negative speeds count as 0 (states do not play backwards).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Procedural motion of child transforms over the state's normalised time.</summary>
    public IStatePose? Pose { get; set; }

    /// <summary>Events in time order (equal times keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEventKey> Events => events;

    /// <summary>Calls <paramref name="function"/> on the components of the animator's object when the
    /// state passes <paramref name="normalizedTime"/> (0 = start, 1 = end).</summary>
    public AnimatorState AddEvent(float normalizedTime, string function) =>
        Insert(new AnimationEventKey(normalizedTime, function, AnimationEventArgument.None, 0f, 0, ""));

    public AnimatorState AddEvent(float normalizedTime, string function, float argument) =>
        Insert(new AnimationEventKey(normalizedTime, function, AnimationEventArgument.Float, argument, 0, ""));

    public AnimatorState AddEvent(float normalizedTime, string function, int argument) =>
        Insert(new AnimationEventKey(normalizedTime, function, AnimationEventArgument.Int, 0f, argument, ""));

    public AnimatorState AddEvent(float normalizedTime, string function, string argument) =>
        Insert(new AnimationEventKey(normalizedTime, function, AnimationEventArgument.String, 0f, 0, argument ?? ""));

    /// <summary>Adds a transition from this state.</summary>
    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition(Name, to);
        Layer.transitions.Add(t);
        Layer.Owner?.Touch();
        return t;
    }

    private AnimatorState Insert(AnimationEventKey key)
    {
        ArgumentNullException.ThrowIfNull(key.Function);
        if (!float.IsFinite(key.Time)) throw new ArgumentOutOfRangeException(nameof(key), "An event time must be finite.");
        key = key with { Time = Math.Clamp(key.Time, 0f, 1f) };
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > key.Time) at--;
        events.Insert(at, key);
        Layer.Owner?.Touch();
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>Which argument an event passes.</summary>
public enum AnimationEventArgument { None, Float, Int, String }

/// <summary>
/// A keyed event. The receiving method may take no argument or one float, int or string; it gets
/// the matching value of the key (0 or "" when the key carries none).
/// </summary>
public readonly record struct AnimationEventKey(float Time, string Function, AnimationEventArgument Argument, float FloatParameter, int IntParameter, string StringParameter);

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value transitions test; its default is what a reset restores.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: 0/1 for bools and triggers.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a bool or trigger is set (If) or not (IfNot), or a number
/// compares with the threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A switch to <see cref="To"/> taken when every condition holds (and, with an exit time, once the
/// current state has passed it). A transition without conditions waits for its exit time (the end of
/// the state by default). Switches are immediate: states do not blend. Triggers a transition tests
/// are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to ?? throw new ArgumentNullException(nameof(to));
    }

    /// <summary>The state it leaves, or null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the current state after which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
