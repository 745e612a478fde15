namespace Zephyrine.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
    /// <summary>An int or float is above the threshold.</summary>
    Greater,
    /// <summary>An int or float is below the threshold.</summary>
    Less,
}

/// <summary>
/// A small state machine for posing models: named states (one layer), float, int, bool and trigger
/// parameters, and transitions checked once per frame in order of addition. A trigger stays set
/// until a transition uses it (or it is reset). States and parameters are set up in code before
/// use; nothing allocates per frame.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The source name of a transition that may leave any state.</summary>
    public const string AnyState = "Any";

    private const int Any = -1;
    private const int NoParameter = -1;

    private struct State
    {
        public string Name;
        public int Hash;
    }

    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
        public float DefaultFloat;
        public int DefaultInt;
        public bool DefaultBool;
    }

    private struct Transition
    {
        public int From;
        public int To;
        public int Parameter;
        public AnimatorConditionMode Mode;
        public float Threshold;
        public float ExitTime;
    }

    private readonly List<State> _states = new();
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly List<Parameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private HashSet<string>? _warned;
    private int _current = -1;
    private int _default = -1;

    /// <summary>Raised when the current state changes: (previous state name, new state name).</summary>
    public event Action<string, string>? StateChanged;

    /// <summary>Multiplies the advance of <see cref="StateTime"/>.</summary>
    public float Speed = 1f;

    /// <summary>Keeps state and parameters when the object is disabled; otherwise they return to their defaults.</summary>
    public bool KeepStateOnDisable;

    /// <summary>Name of the current state, or "" when there are no states.</summary>
    public string CurrentStateName => _current < 0 ? "" : _states[_current].Name;

    public int CurrentStateHash => _current < 0 ? 0 : _states[_current].Hash;

    /// <summary>Seconds (scaled, times <see cref="Speed"/>) spent in the current state.</summary>
    public float StateTime { get; private set; }

    public int StateCount => _states.Count;

    /// <summary>A stable hash of a state or parameter name: 32-bit FNV-1a over its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < n; i++)
            {
                hash ^= bytes[i];
                hash *= 16777619;
            }
        }
        return unchecked((int)hash);
    }

    /// <summary>Adds a state and returns its hash. The first state added is the default and starts current.</summary>
    public int AddState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == AnyState) throw new ArgumentException($"'{AnyState}' is reserved for transitions from any state", nameof(name));
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        int hash = StringToHash(name);
        if (_stateByHash.TryGetValue(hash, out var clash))
            throw new ArgumentException($"state '{name}' has the same hash as '{_states[clash].Name}'", nameof(name));
        int index = _states.Count;
        _states.Add(new State { Name = name, Hash = hash });
        _stateByName.Add(name, index);
        _stateByHash.Add(hash, index);
        if (_default < 0)
        {
            _default = index;
            _current = index;
        }
        return hash;
    }

    public bool HasState(string name) => _stateByName.ContainsKey(name);

    public bool HasState(int stateHash) => _stateByHash.ContainsKey(stateHash);

    /// <summary>Whether the layer has a state with that hash; there is only layer 0.</summary>
    public bool HasState(int layer, int stateHash) => layer == 0 && _stateByHash.ContainsKey(stateHash);

    public bool IsInState(string name) => _current >= 0 && _states[_current].Name == name;

    public bool IsInState(int stateHash) => _current >= 0 && _states[_current].Hash == stateHash;

    /// <summary>Switches to the state at once (restarting it when it is already current).</summary>
    public void Play(string name)
    {
        if (_stateByName.TryGetValue(name, out var index)) Enter(index);
        else WarnOnce(name, "has no state");
    }

    public void Play(int stateHash)
    {
        if (_stateByHash.TryGetValue(stateHash, out var index)) Enter(index);
        else Log.Warning($"Animator on '{Name}' has no state with hash {stateHash}");
    }

    /// <summary>Declares a parameter. The default applies at start and on <see cref="Rebind"/> (bools and triggers: non-zero is set).</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_parameterByName.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' already exists", nameof(name));
        var p = new Parameter
        {
            Name = name,
            Type = type,
            DefaultFloat = defaultValue,
            DefaultInt = (int)defaultValue,
            DefaultBool = defaultValue != 0,
        };
        p.Float = p.DefaultFloat;
        p.Int = p.DefaultInt;
        p.Bool = p.DefaultBool;
        _parameterByName.Add(name, _parameters.Count);
        _parameters.Add(p);
    }

    public bool HasParameter(string name) => _parameterByName.ContainsKey(name);

    public bool HasParameter(string name, AnimatorParameterType type) =>
        _parameterByName.TryGetValue(name, out var i) && _parameters[i].Type == type;

    public void SetFloat(string name, float value)
    {
        if (!TryFind(name, AnimatorParameterType.Float, out var i)) return;
        var p = _parameters[i];
        p.Float = value;
        _parameters[i] = p;
    }

    public float GetFloat(string name) => TryFind(name, AnimatorParameterType.Float, out var i) ? _parameters[i].Float : 0f;

    public void SetInteger(string name, int value)
    {
        if (!TryFind(name, AnimatorParameterType.Int, out var i)) return;
        var p = _parameters[i];
        p.Int = value;
        _parameters[i] = p;
    }

    public int GetInteger(string name) => TryFind(name, AnimatorParameterType.Int, out var i) ? _parameters[i].Int : 0;

    /// <summary>Sets a bool (a trigger parameter may also be read and written as a bool).</summary>
    public void SetBool(string name, bool value)
    {
        if (!TryFindFlag(name, out var i)) return;
        var p = _parameters[i];
        p.Bool = value;
        _parameters[i] = p;
    }

    public bool GetBool(string name) => TryFindFlag(name, out var i) && _parameters[i].Bool;

    public void SetTrigger(string name)
    {
        if (!TryFind(name, AnimatorParameterType.Trigger, out var i)) return;
        var p = _parameters[i];
        p.Bool = true;
        _parameters[i] = p;
    }

    public void ResetTrigger(string name)
    {
        if (!TryFind(name, AnimatorParameterType.Trigger, out var i)) return;
        var p = _parameters[i];
        p.Bool = false;
        _parameters[i] = p;
    }

    /// <summary>
    /// A transition from a state (or <see cref="AnyState"/>) to another when the parameter meets the
    /// condition. A trigger is used up when its transition is taken. Transitions from any state never
    /// re-enter the state that is already current.
    /// </summary>
    public void AddTransition(string from, string to, string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        if (!_parameterByName.TryGetValue(parameter, out var p))
            throw new ArgumentException($"parameter '{parameter}' is not declared", nameof(parameter));
        var type = _parameters[p].Type;
        bool fits = type switch
        {
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Int => mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual
                or AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        };
        if (!fits) throw new ArgumentException($"a {type} parameter cannot be tested with {mode}", nameof(mode));
        _transitions.Add(new Transition
        {
            From = SourceIndex(from),
            To = TargetIndex(to),
            Parameter = p,
            Mode = mode,
            Threshold = threshold,
            ExitTime = -1f,
        });
    }

    /// <summary>A transition taken once the state has run for <paramref name="exitTime"/> seconds.</summary>
    public void AddExitTransition(string from, string to, float exitTime)
    {
        if (from == AnyState) throw new ArgumentException("an exit transition leaves one named state", nameof(from));
        _transitions.Add(new Transition
        {
            From = SourceIndex(from),
            To = TargetIndex(to),
            Parameter = NoParameter,
            ExitTime = Math.Max(0f, exitTime),
        });
    }

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void Rebind()
    {
        _current = _default;
        StateTime = 0f;
        for (int i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i];
            p.Float = p.DefaultFloat;
            p.Int = p.DefaultInt;
            p.Bool = p.DefaultBool;
            _parameters[i] = p;
        }
    }

    /// <summary>Advances the state time and takes the first transition whose condition holds.</summary>
    protected internal override void Update()
    {
        if (_current < 0) return;
        StateTime += Time.DeltaTime * Speed;
        var transitions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transitions);
        for (int i = 0; i < transitions.Length; i++)
        {
            ref readonly var t = ref transitions[i];
            if (t.From == Any ? t.To == _current : t.From != _current) continue;
            if (!ConditionHolds(t)) continue;
            if (t.Parameter != NoParameter && _parameters[t.Parameter].Type == AnimatorParameterType.Trigger)
            {
                var p = _parameters[t.Parameter];
                p.Bool = false;
                _parameters[t.Parameter] = p;
            }
            Enter(t.To);
            return;
        }
    }

    protected internal override void OnDisable()
    {
        if (!KeepStateOnDisable) Rebind();
    }

    private bool ConditionHolds(in Transition t)
    {
        if (t.Parameter == NoParameter) return StateTime >= t.ExitTime;
        ref readonly var p = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parameters)[t.Parameter];
        return t.Mode switch
        {
            AnimatorConditionMode.If => p.Bool,
            AnimatorConditionMode.IfNot => !p.Bool,
            AnimatorConditionMode.Equals => p.Int == (int)t.Threshold,
            AnimatorConditionMode.NotEqual => p.Int != (int)t.Threshold,
            AnimatorConditionMode.Greater => p.Type == AnimatorParameterType.Int ? p.Int > t.Threshold : p.Float > t.Threshold,
            AnimatorConditionMode.Less => p.Type == AnimatorParameterType.Int ? p.Int < t.Threshold : p.Float < t.Threshold,
            _ => false,
        };
    }

    private void Enter(int index)
    {
        int previous = _current;
        _current = index;
        StateTime = 0f;
        if (previous != index && previous >= 0) StateChanged?.Invoke(_states[previous].Name, _states[index].Name);
    }

    private int SourceIndex(string from)
    {
        if (from == AnyState) return Any;
        return _stateByName.TryGetValue(from, out var i) ? i : throw new ArgumentException($"state '{from}' does not exist", nameof(from));
    }

    private int TargetIndex(string to) =>
        _stateByName.TryGetValue(to, out var i) ? i : throw new ArgumentException($"state '{to}' does not exist", nameof(to));

    private bool TryFind(string name, AnimatorParameterType type, out int index)
    {
        if (_parameterByName.TryGetValue(name, out index) && _parameters[index].Type == type) return true;
        WarnMissingParameter(name, type);
        index = -1;
        return false;
    }

    private bool TryFindFlag(string name, out int index)
    {
        if (_parameterByName.TryGetValue(name, out index)
            && _parameters[index].Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) return true;
        WarnMissingParameter(name, AnimatorParameterType.Bool);
        index = -1;
        return false;
    }

    private void WarnMissingParameter(string name, AnimatorParameterType wanted)
    {
        if (!FirstWarning(name)) return;
        if (_parameterByName.TryGetValue(name, out var i))
            Log.Warning($"Animator on '{Name}': parameter '{name}' is a {_parameters[i].Type}, not a {wanted}");
        else Log.Warning($"Animator on '{Name}' has no parameter '{name}'");
    }

    private void WarnOnce(string name, string what)
    {
        if (FirstWarning(name)) Log.Warning($"Animator on '{Name}' {what} '{name}'");
    }

    /// <summary>True the first time a name is warned about, so a call made every frame warns once.</summary>
    private bool FirstWarning(string name)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        return _warned.Add(name);
    }
}
