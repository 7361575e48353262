/*
 * Plays one state at a time on the objects under the animator. OnCreate resolves each track's and
 * flip-book's target, packs the states into flat arrays and starts the default state. Play picks a
 * state by name, copies its figures into fields and poses it at time zero. From then on OnUpdate
 * tests the transitions, advances the time and hands it to Apply, which writes the values and
 * sends the events that the step passed over.
 */
using System.Numerics;
using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Animation;

/// <summary>
/// Plays data-defined states: transform keyframes and sprite flip-books, switched by named triggers and float parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimationState> States { get; set; } = new();
    public string Default { get; set; } = "";
    /// <summary>Trigger name to state name.</summary>
    public List<string> Triggers { get; set; } = new();
    public List<FloatTransition> Transitions { get; set; } = new();

    /// <summary>
    /// Bools are kept here too, as 1 or 0, so a transition can test one with a threshold such as
    /// Above 0.5.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimationState? _state;
    private float _time;

    // The states as flat arrays, made when the animator is created: every track's target, property and keys side by
    // side, so that a frame reads the animator, its two arrays and what it moves, not the states' own objects (of a
    // crowd of animated creatures, each would be a few more reads from memory a frame).
    private struct FlatTrack
    {
        /// <summary>
        /// Null when the state was flattened before OnCreate resolved its tracks; Apply skips such
        /// a track.
        /// </summary>
        public Transform? Target;
        public Renderer? Renderer;
        public AnimatedProperty Property;
        /// <summary>
        /// A track's keys lie together in _keys, from FirstKey for KeyCount entries, in the order
        /// of its own list.
        /// </summary>
        public int FirstKey;
        public int KeyCount;
    }

    private struct FlatState
    {
        public int FirstTrack;
        public int TrackCount;
        /// <summary>
        /// Set only when the renderer is resolved and there is at least one frame, so Apply can
        /// index Frames without testing for an empty array.
        /// </summary>
        public SpriteRenderer? FrameTarget;
        public Sprite[] Frames;
    }

    private FlatTrack[] _tracks = [];
    private Vector2[] _keys = [];
    /// <summary>
    /// Runs parallel to States: Play finds a name at index i there and takes entry i here, so both
    /// must keep the same order.
    /// </summary>
    private FlatState[] _flat = [];
    private FloatTransition[] _transitions = [];
    // The playing state's figures, copied from it when it starts.
    private FlatState _now;
    private float _length, _speed;
    private bool _loop, _hasEvents;
    private string? _speedParameter;

    public string CurrentState => _state?.Name ?? "";
    public float StateTime => _time;

    /// <summary>Every trigger set so far, in order (for tests and debugging).</summary>
    [NotInData] public int TriggerCount { get; private set; }
    [NotInData] public string LastTrigger { get; private set; } = "";

    protected internal override void OnCreate()
    {
        foreach (var s in States)
        {
            foreach (var t in s.Tracks)
            {
                t.Resolved = Find(t.Target, s.Name);
                // May be null on an object without a renderer; an alpha track there then changes
                // nothing.
                t.ResolvedRenderer = t.Resolved.GameObject.GetComponent<Renderer>();
            }
            if (s.Frames is { } f)
                f.Resolved = Find(f.Target, s.Name).GameObject.GetComponent<SpriteRenderer>()
                    ?? throw new SceneDataException($"animator on '{GameObject.Path}', state '{s.Name}': '{f.Target}' has no SpriteRenderer");
        }
        // Must follow the loop above, since it copies the resolved targets, and come before Play,
        // which copies the flat state into _now.
        Flatten();
        Play(Default);
    }

    private void Flatten()
    {
        // Counted first so the shared arrays get their exact size. With states of 2 and 1 tracks,
        // FirstTrack becomes 0 and then 2.
        int tracks = 0, keys = 0;
        foreach (var s in States)
        {
            tracks += s.Tracks.Count;
            foreach (var t in s.Tracks) keys += t.Keys.Count;
        }
        _tracks = new FlatTrack[tracks];
        _keys = new Vector2[keys];
        _flat = new FlatState[States.Count];
        int ti = 0, ki = 0;
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            _flat[i] = new FlatState
            {
                FirstTrack = ti,
                TrackCount = s.Tracks.Count,
                FrameTarget = s.Frames is { Resolved: { } sr, Frames.Count: > 0 } ? sr : null,
                Frames = s.Frames is { Frames.Count: > 0 } f ? f.Frames.ToArray() : [],
            };
            foreach (var t in s.Tracks)
            {
                _tracks[ti++] = new FlatTrack { Target = t.Resolved, Renderer = t.ResolvedRenderer, Property = t.Property, FirstKey = ki, KeyCount = t.Keys.Count };
                foreach (var k in t.Keys) _keys[ki++] = k;
            }
        }
        _transitions = Transitions.Count > 0 ? Transitions.ToArray() : [];
    }

    private Transform Find(string path, string state) =>
        path.Length == 0 ? Transform : Transform.Find(path)
            ?? throw new SceneDataException($"animator on '{GameObject.Path}', state '{state}': no child '{path}'");

    /// <summary>Fires a trigger: a trigger that names a state ("Bite" or "Bite=Chomp") starts it from the beginning.</summary>
    public void SetTrigger(string trigger)
    {
        TriggerCount++;
        LastTrigger = trigger;
        foreach (var t in Triggers)
        {
            // Compared and looked up as spans: firing a trigger copies no strings.
            var eq = t.IndexOf('=');
            // For "Bite=Chomp" eq is 4, so the trigger is "Bite" and the state "Chomp"; without a
            // sign, one text serves as both. The first matching entry wins.
            var name = eq < 0 ? t.AsSpan() : t.AsSpan(0, eq);
            if (!name.SequenceEqual(trigger)) continue;
            Play(eq < 0 ? t.AsSpan() : t.AsSpan(eq + 1));
            return;
        }
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _floats[name] = value ? 1f : 0f;
    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void Play(string state) => Play(state.AsSpan());

    private void Play(ReadOnlySpan<char> state)
    {
        // (Played before the animator was created, the states are read as they are, with nothing to move yet.)
        if (_flat.Length != States.Count) Flatten();
        // Cleared before the search, so a name that matches no state leaves nothing playing and
        // OnUpdate returns at once.
        _state = null;
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (!state.SequenceEqual(s.Name)) continue;
            _state = s;
            _now = _flat[i];
            _length = s.Length;
            _loop = s.Loop;
            _speed = s.Speed;
            _speedParameter = s.SpeedParameter;
            _hasEvents = s.Events.Count > 0;
            break;
        }
        _time = 0;
        // Starting from -1 lets events at time 0 fire, as Apply leaves out the previous time
        // itself.
        if (_state is not null) Apply(0f, -1f);
    }

    protected internal override void OnUpdate()
    {
        if (_state is null) return;
        foreach (var tr in _transitions)
        {
            if (tr.From != _state.Name) continue;
            var v = GetFloat(tr.Parameter);
            // Both bounds are exclusive, and the default infinities leave a side open. The first
            // transition that holds wins, and the new state stays at time 0 for this update.
            if (v > tr.Above && v < tr.Below) { Play(tr.To); return; }
        }
        // A named parameter that was never set reads as 0, which holds the state still.
        var speed = _speed * (_speedParameter is { } p ? GetFloat(p) : 1f);
        var before = _time;
        _time += Time.DeltaTime * speed;
        if (_time >= _length)
        {
            if (_loop && _length > 0)
            {
                // The end is applied before wrapping so that the last events fire. With length 1,
                // going from 0.9 to 1.2 sends events in (0.9, 1], then wraps to 0.2 and sends
                // those from 0 to 0.2.
                Apply(_length, before);
                _time %= _length;
                before = -1f;
            }
            else
            {
                // The end pose and last events come before the switch; time beyond the end is
                // dropped, since Play restarts at 0.
                Apply(_length, before);
                Play(_state.Next ?? Default);
                return;
            }
        }
        Apply(_time, before);
    }

    private void Apply(float t, float previous)
    {
        // Values are written outright rather than added, so where two tracks drive the same
        // property the later one stands.
        var tracks = _tracks.AsSpan(_now.FirstTrack, _now.TrackCount);
        for (var i = 0; i < tracks.Length; i++)
        {
            ref readonly var tr = ref tracks[i];
            var target = tr.Target;
            if (target is null) continue;
            var v = Track.Evaluate(_keys.AsSpan(tr.FirstKey, tr.KeyCount), t);
            switch (tr.Property)
            {
                case AnimatedProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case AnimatedProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case AnimatedProperty.Rotation: target.LocalEulerAngles = target.LocalEulerAngles with { Z = v }; break;
                case AnimatedProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case AnimatedProperty.Scale: target.LocalScale = new Vector3(v, v, target.LocalScale.Z); break;
                case AnimatedProperty.Alpha:
                    if (tr.Renderer is { } r) r.Color = r.Color.WithAlpha(v);
                    break;
            }
        }
        if (_now.FrameTarget is { } sr && _length > 0)
        {
            var frames = _now.Frames;
            // With 4 frames over 1 second, 0.6 gives frame 2; at exactly 1 the product is 4, which
            // Min brings back to 3.
            sr.Sprite = frames[Math.Min(frames.Length - 1, (int)(t / _length * frames.Length))];
        }
        if (!_hasEvents) return;
        // The previous time is excluded and the current one included, so an event at 0.5 fires on
        // the step from 0.4 to 0.5 and not again on the next.
        foreach (var e in _state!.Events)
            if (e.Time > previous && e.Time <= t) SendMessage(e.Method);
    }
}
