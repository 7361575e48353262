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

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimationState? _state;
    private float _time;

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
                t.ResolvedRenderer = t.Resolved.GameObject.GetComponent<Renderer>();
            }
            if (s.Frames is { } f)
                f.Resolved = Find(f.Target, s.Name).GameObject.GetComponent<SpriteRenderer>()
                    ?? throw new SceneDataException($"animator on '{GameObject.Path}', state '{s.Name}': '{f.Target}' has no SpriteRenderer");
        }
        Play(Default);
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
        _state = null;
        foreach (var s in States) if (state.SequenceEqual(s.Name)) { _state = s; break; }
        _time = 0;
        if (_state is not null) Apply(0f, -1f);
    }

    protected internal override void OnUpdate()
    {
        if (_state is null) return;
        foreach (var tr in Transitions)
        {
            if (tr.From != _state.Name) continue;
            var v = GetFloat(tr.Parameter);
            if (v > tr.Above && v < tr.Below) { Play(tr.To); return; }
        }
        var speed = _state.Speed * (_state.SpeedParameter is { } p ? GetFloat(p) : 1f);
        var before = _time;
        _time += Time.DeltaTime * speed;
        if (_time >= _state.Length)
        {
            if (_state.Loop && _state.Length > 0)
            {
                Apply(_state.Length, before);
                _time %= _state.Length;
                before = -1f;
            }
            else
            {
                Apply(_state.Length, before);
                Play(_state.Next ?? Default);
                return;
            }
        }
        Apply(_time, before);
    }

    private void Apply(float t, float previous)
    {
        var s = _state!;
        foreach (var tr in s.Tracks)
        {
            var target = tr.Resolved;
            if (target is null) continue;
            var v = tr.Evaluate(t);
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
                    if (tr.ResolvedRenderer is { } r) r.Color = r.Color.WithAlpha(v);
                    break;
            }
        }
        if (s.Frames is { Resolved: { } sr, Frames.Count: > 0 } f && s.Length > 0)
            sr.Sprite = f.Frames[Math.Min(f.Frames.Count - 1, (int)(t / s.Length * f.Frames.Count))];
        foreach (var e in s.Events)
            if (e.Time > previous && e.Time <= t) SendMessage(e.Method);
    }
}
