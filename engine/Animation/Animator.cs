using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A state machine of procedural motions driven by named triggers, bools and floats. The scene
/// builder adds states (<see cref="AddState"/>) and transitions; each frame (after Update, on
/// game time) the current state's motion poses the limb transforms it was given, and a state
/// change blends from the pose on screen to the new one over <see cref="blendDuration"/>.
/// Motions write offsets from the pose the limbs had when they were registered, so animate
/// child pivots, not the object a mover drives.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Name accepted as the source state of a transition that applies from every state.</summary>
    public const string AnyState = "Any";
    private const int TriggerLogLimit = 256;

    /// <summary>Seconds a state change blends over (transitions and <see cref="CrossFade"/> without a time).</summary>
    public float blendDuration = 0.2f;
    /// <summary>Multiplies the game time the motions advance by.</summary>
    public float speed = 1f;
    /// <summary>State entered first; null means the first one added.</summary>
    public string? defaultState;

    private enum When { Trigger, BoolIs, FloatAbove, FloatBelow, Finished }

    private struct Transition
    {
        public string From, To, Parameter;
        public When When;
        public bool BoolValue;
        public float Threshold;
    }

    private sealed class Owner { public readonly Animator Animator; public Owner(Animator a) { Animator = a; } }
    private Owner _owner;

    private List<string> _stateNames = new();
    private List<IPoseMotion> _motions = new();
    private Dictionary<string, int> _stateIndex = new();
    private List<Transition> _transitions = new();
    private HashSet<string> _triggerNames = new();

    private Dictionary<string, float> _floats = new();
    private Dictionary<string, bool> _bools = new();
    private HashSet<string> _triggers = new();
    private HashSet<string> _warned = new();
    private List<string> _triggerLog = new();

    // Registered limbs: their rest pose and the offsets of this frame, of the pose on screen and of the blend start.
    private List<Transform?> _bones = new();
    private List<Quaternion> _restRot = new();
    private List<Vector3> _restPos = new();
    internal Quaternion[] _rot = Array.Empty<Quaternion>();
    internal Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _shownRot = Array.Empty<Quaternion>(), _fromRot = Array.Empty<Quaternion>();
    private Vector3[] _shownPos = Array.Empty<Vector3>(), _fromPos = Array.Empty<Vector3>();

    private int _current = -1;
    private float _stateTime, _blendTime, _blend;
    private PoseContext _context;

    public Animator()
    {
        _owner = new Owner(this);
        _context = new PoseContext(this);
    }

    /// <summary>Trigger names set so far, oldest first (the last few hundred).</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;
    /// <summary>Name of the state playing, or null before the first one is entered.</summary>
    public string? CurrentState => _current >= 0 ? _stateNames[_current] : null;
    /// <summary>Seconds of game time spent in the current state.</summary>
    public float StateTime => _stateTime;
    /// <summary>Whether a state change is still blending.</summary>
    public bool IsBlending => _blendTime < _blend;
    public IReadOnlyList<string> States => _stateNames;

    /// <summary>Name of the state playing.</summary>
    public string? GetCurrentState() => CurrentState;
    public bool IsInState(string name) => _current >= 0 && _stateNames[_current] == name;

    // ---- building -----------------------------------------------------------------------------

    /// <summary>Adds a state playing a motion; the motion registers its limbs now and their current pose becomes the rest pose.</summary>
    public void AddState(string name, IPoseMotion motion)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (_stateIndex.TryGetValue(name, out int existing)) { _motions[existing] = motion; }
        else
        {
            _stateIndex[name] = _stateNames.Count;
            _stateNames.Add(name);
            _motions.Add(motion);
        }
        motion?.Bind(this);
    }

    /// <summary>Switches from <paramref name="fromState"/> (or <see cref="AnyState"/>) to <paramref name="toState"/> when the trigger is set.</summary>
    public void AddTransition(string fromState, string trigger, string toState)
    {
        _transitions.Add(new Transition { From = fromState, To = toState, Parameter = trigger, When = When.Trigger });
        _triggerNames.Add(trigger);
    }

    /// <summary>Switches while a bool parameter has the given value.</summary>
    public void AddBoolTransition(string fromState, string parameter, bool value, string toState) =>
        _transitions.Add(new Transition { From = fromState, To = toState, Parameter = parameter, When = When.BoolIs, BoolValue = value });

    /// <summary>Switches while a float parameter is above (or, with <paramref name="above"/> false, below) a threshold.</summary>
    public void AddFloatTransition(string fromState, string parameter, float threshold, bool above, string toState) =>
        _transitions.Add(new Transition { From = fromState, To = toState, Parameter = parameter, When = above ? When.FloatAbove : When.FloatBelow, Threshold = threshold });

    /// <summary>Switches when the state's motion has run its <see cref="IPoseMotion.Duration"/>.</summary>
    public void AddExitTransition(string fromState, string toState) =>
        _transitions.Add(new Transition { From = fromState, To = toState, When = When.Finished });

    /// <summary>Index of a limb for motions; the limb's current local pose is its rest pose.</summary>
    public int RegisterBone(Transform? limb)
    {
        if (limb == null) return -1;
        int i = _bones.IndexOf(limb);
        if (i >= 0) return i;
        _bones.Add(limb);
        _restRot.Add(limb.localRotation);
        _restPos.Add(limb.localPosition);
        int n = _bones.Count;
        Array.Resize(ref _rot, n); Array.Resize(ref _pos, n);
        Array.Resize(ref _shownRot, n); Array.Resize(ref _shownPos, n);
        Array.Resize(ref _fromRot, n); Array.Resize(ref _fromPos, n);
        _rot[n - 1] = _shownRot[n - 1] = _fromRot[n - 1] = Quaternion.Identity;
        return n - 1;
    }

    // ---- parameters ---------------------------------------------------------------------------

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (name == null) return;
        if (_triggerLog.Count >= TriggerLogLimit) _triggerLog.RemoveAt(0);
        _triggerLog.Add(name);
        if (!_triggerNames.Contains(name) && _warned.Add("trigger:" + name))
            gameObject._runtime.Log.Warning($"Animator on '{gameObject.name}': no transition uses trigger '{name}'");
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) { if (name != null) _triggers.Remove(name); }
    public bool IsTriggerSet(string name) => name != null && _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Whether the float was ever set (motions fall back to full strength when it was not).</summary>
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    // ---- switching ----------------------------------------------------------------------------

    /// <summary>Enters a state at once, without blending.</summary>
    public void Play(string stateName) => Enter(stateName, 0f);

    /// <summary>Enters a state, blending from the current pose over <paramref name="seconds"/> (default <see cref="blendDuration"/>).</summary>
    public void CrossFade(string stateName, float seconds = -1f) => Enter(stateName, seconds < 0f ? blendDuration : seconds);

    private void Enter(string stateName, float blend)
    {
        if (stateName == null || !_stateIndex.TryGetValue(stateName, out int index))
        {
            if (_warned.Add("state:" + stateName))
                gameObject._runtime.Log.Warning($"Animator on '{gameObject.name}': no state named '{stateName}'");
            return;
        }
        EnterIndex(index, blend);
    }

    private void EnterIndex(int index, float blend)
    {
        _current = index;
        _stateTime = 0f;
        _context.Phase = 0f;
        Array.Copy(_shownRot, _fromRot, _shownRot.Length);
        Array.Copy(_shownPos, _fromPos, _shownPos.Length);
        _blend = MathF.Max(0f, blend);
        _blendTime = 0f;
    }

    public override void Awake()
    {
        if (_owner.Animator == this) return;
        // A copy made by Instantiate shares the template's collections and limbs: make its own.
        var template = _owner.Animator;
        _owner = new Owner(this);
        _context = new PoseContext(this);
        _stateNames = new List<string>(_stateNames);
        _motions = new List<IPoseMotion>(_motions);
        _stateIndex = new Dictionary<string, int>(_stateIndex);
        _transitions = new List<Transition>(_transitions);
        _triggerNames = new HashSet<string>(_triggerNames);
        _floats = new Dictionary<string, float>(_floats);
        _bools = new Dictionary<string, bool>(_bools);
        _triggers = new HashSet<string>(_triggers);
        _warned = new HashSet<string>();
        _triggerLog = new List<string>();
        _restRot = new List<Quaternion>(_restRot);
        _restPos = new List<Vector3>(_restPos);
        var bones = new List<Transform?>(_bones.Count);
        foreach (var b in _bones) bones.Add(Counterpart(b, template.transform, transform));
        _bones = bones;
        _rot = (Quaternion[])_rot.Clone(); _pos = (Vector3[])_pos.Clone();
        _shownRot = (Quaternion[])_shownRot.Clone(); _shownPos = (Vector3[])_shownPos.Clone();
        _fromRot = (Quaternion[])_fromRot.Clone(); _fromPos = (Vector3[])_fromPos.Clone();
    }

    /// <summary>The transform at the same place under <paramref name="copyRoot"/> as <paramref name="t"/> has under <paramref name="templateRoot"/>.</summary>
    private static Transform? Counterpart(Transform? t, Transform templateRoot, Transform copyRoot)
    {
        if (t == null || !t.IsChildOf(templateRoot)) return t;
        var path = new Stack<int>();
        for (Transform? x = t; x != null && x != templateRoot; x = x.parent) path.Push(x.GetSiblingIndex());
        var c = copyRoot;
        while (path.Count > 0)
        {
            int i = path.Pop();
            if (i >= c.childCount) return t;
            c = c.GetChild(i);
        }
        return c;
    }

    public override void LateUpdate()
    {
        if (_motions.Count == 0) return;
        if (_current < 0)
        {
            int first = defaultState != null && _stateIndex.TryGetValue(defaultState, out int d) ? d : 0;
            EnterIndex(first, 0f);
        }
        float dt = gameObject._runtime.Time.deltaTime * speed;
        _stateTime += dt;
        _blendTime += dt;
        EvaluateTransitions();
        Pose(dt);
    }

    private void EvaluateTransitions()
    {
        string current = _stateNames[_current];
        // Triggers first: transitions from the current state, then those from any state.
        if (_triggers.Count > 0)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < _transitions.Count; i++)
                {
                    var t = _transitions[i];
                    if (t.When != When.Trigger) continue;
                    if (pass == 0 ? t.From != current : t.From != AnyState) continue;
                    if (!_triggers.Contains(t.Parameter)) continue;
                    if (!_stateIndex.TryGetValue(t.To, out int to)) { WarnMissing(t.To); continue; }
                    _triggers.Remove(t.Parameter);
                    EnterIndex(to, blendDuration);
                    return;
                }
            }
        }
        var motion = _motions[_current];
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.When == When.Trigger) continue;
            if (t.From != current && t.From != AnyState) continue;
            bool go = t.When switch
            {
                When.BoolIs => GetBool(t.Parameter) == t.BoolValue,
                When.FloatAbove => GetFloat(t.Parameter) > t.Threshold,
                When.FloatBelow => GetFloat(t.Parameter) < t.Threshold,
                _ => motion != null && motion.Duration > 0f && _stateTime >= motion.Duration,
            };
            if (!go || t.To == current) continue;
            if (!_stateIndex.TryGetValue(t.To, out int to)) { WarnMissing(t.To); continue; }
            EnterIndex(to, blendDuration);
            return;
        }
    }

    private void WarnMissing(string state)
    {
        if (_warned.Add("state:" + state))
            gameObject._runtime.Log.Warning($"Animator on '{gameObject.name}': a transition leads to missing state '{state}'");
    }

    private void Pose(float dt)
    {
        int n = _bones.Count;
        for (int i = 0; i < n; i++) { _rot[i] = Quaternion.Identity; _pos[i] = Vector3.Zero; }
        var motion = _motions[_current];
        if (motion != null)
        {
            _context.StateTime = _stateTime;
            _context.DeltaTime = dt;
            try { motion.Evaluate(_context); }
            catch (Exception e) { gameObject._runtime.ReportException(e, $"{motion.GetType().Name} of Animator on '{gameObject.name}'"); }
        }

        float w = _blend > 0f ? Math.Clamp(_blendTime / _blend, 0f, 1f) : 1f;
        w = w * w * (3f - 2f * w);
        for (int i = 0; i < n; i++)
        {
            Quaternion r; Vector3 p;
            if (w >= 1f) { r = _rot[i]; p = _pos[i]; }
            else { r = Quaternion.Slerp(_fromRot[i], _rot[i], w); p = Vector3.Lerp(_fromPos[i], _pos[i], w); }
            _shownRot[i] = r;
            _shownPos[i] = p;
            var bone = _bones[i];
            if (bone == null || bone.gameObject.IsDestroyed) continue;
            bone.localRotation = _restRot[i] * r;
            bone.localPosition = _restPos[i] + p;
        }
    }
}

/// <summary>What a motion sees and writes while it poses its limbs for one frame.</summary>
public sealed class PoseContext
{
    private readonly Animator _animator;
    internal PoseContext(Animator animator) { _animator = animator; }

    public Animator Animator => _animator;
    /// <summary>Seconds of game time since the state was entered.</summary>
    public float StateTime { get; internal set; }
    /// <summary>Game time of this frame (times the animator's speed).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>A running phase the motion may advance; 0 when the state is entered.</summary>
    public float Phase;

    public float GetFloat(string name) => _animator.GetFloat(name);
    public bool GetBool(string name) => _animator.GetBool(name);

    /// <summary>A float parameter clamped 0..1, or 1 when the parameter is null or was never set.</summary>
    public float Strength(string parameter) =>
        parameter != null && _animator.TryGetFloat(parameter, out var v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Rotation of a limb relative to its rest pose (ignored for -1).</summary>
    public void SetRotation(int bone, Quaternion offset) { if (bone >= 0) _animator._rot[bone] = offset; }

    /// <summary>Rotation of a limb relative to its rest pose, in Euler degrees.</summary>
    public void SetRotation(int bone, float x, float y, float z) { if (bone >= 0) _animator._rot[bone] = MathX.Euler(x, y, z); }

    /// <summary>Displacement of a limb from its rest position, in its parent's space.</summary>
    public void SetOffset(int bone, Vector3 offset) { if (bone >= 0) _animator._pos[bone] = offset; }
}
