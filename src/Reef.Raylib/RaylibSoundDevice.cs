using Raylib_cs;
using Reef.Art;
using Reef.Audio;
using Reef.Diagnostics;

namespace Reef.Raylib;

/// <summary>
/// Plays the game's synthesised clips on the window's audio device. Each clip has a few voices that share its
/// samples, so a sound can overlap itself; a looping voice is started again whenever it runs out. A long clip (the
/// music) is not handed to the device whole, which would keep it in the device's own format (floating point,
/// stereo: eight times its 16-bit mono size): it has one voice that streams it from its samples a little at a time.
/// With no audio device at all (a build machine, a muted server) every call does nothing.
/// </summary>
public sealed class RaylibSoundDevice : ISoundDevice, IDisposable
{
    public const int VoicesPerClip = 4;

    /// <summary>Clips longer than this are streamed.</summary>
    public const float StreamSeconds = 4f;

    /// <summary>Samples handed to a stream at a time (of its two buffers); long enough to ride out a slow frame or two.</summary>
    public const int StreamChunk = 8192;

    private sealed class Voice
    {
        public Raylib_cs.Sound Sound;
        public bool Alias;
        public bool Loop;
        /// <summary>The volume it was asked to play at, before the music's or the effects' volume.</summary>
        public float Volume = 1f;
        public int Generation;
        public long StartedAt;
        /// <summary>A streamed voice: its clip's samples, and how far it has been handed to the stream.</summary>
        public SampleFeed? Feed;
        public AudioStream Stream;
        public bool Streaming;
    }

    private readonly Voice[][] _voices;
    private readonly List<Voice> _looping = new();
    private readonly List<Voice> _streaming = new();
    private readonly short[] _chunk = new short[StreamChunk];
    private readonly bool _ready;
    private long _plays;

    public RaylibSoundDevice(SoundWave[] sounds)
    {
        _voices = new Voice[sounds.Length][];
        AlsaQuiet.Install();
        // A missing device is reported once below, not as the library's warning.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Info("No audio device: the game runs without sound");
            for (var i = 0; i < sounds.Length; i++) _voices[i] = [];
            return;
        }
        for (var i = 0; i < sounds.Length; i++) _voices[i] = Load(sounds[i]);
    }

    public bool Ready => _ready;

    private static unsafe Voice[] Load(SoundWave wave)
    {
        if (wave.Samples.Length == 0) return [];
        if (wave.Samples.Length > StreamSeconds * wave.SampleRate)
        {
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            var stream = Raylib_cs.Raylib.LoadAudioStream((uint)wave.SampleRate, 16, 1);
            return [new Voice { Stream = stream, Feed = new SampleFeed(wave.Samples) }];
        }
        Raylib_cs.Sound source;
        fixed (short* data = wave.Samples)
        {
            var w = new Wave
            {
                SampleCount = (uint)wave.Samples.Length,
                SampleRate = (uint)wave.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            source = Raylib_cs.Raylib.LoadSoundFromWave(w);
        }
        var voices = new Voice[VoicesPerClip];
        voices[0] = new Voice { Sound = source };
        for (var v = 1; v < VoicesPerClip; v++) voices[v] = new Voice { Sound = Raylib_cs.Raylib.LoadSoundAlias(source), Alias = true };
        return voices;
    }

    private float _listener = 1f;
    private float _userVolume = 1f;

    /// <summary>The listener's volume (the game's sound setting), times the player's volume from the settings file.</summary>
    public float MasterVolume
    {
        set { _listener = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>The settings file's master-volume, 0 to 1.</summary>
    public float UserVolume
    {
        set { _userVolume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    private void ApplyVolume()
    {
        if (_ready) Raylib_cs.Raylib.SetMasterVolume(_listener * _userVolume);
    }

    private float _music = 1f, _effects = 1f;

    /// <summary>The player's volume of music (looping sounds), 0 to 1.</summary>
    public float MusicVolume
    {
        set { _music = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    /// <summary>The player's volume of sound effects (sounds played once), 0 to 1.</summary>
    public float EffectsVolume
    {
        set { _effects = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    private float Scaled(Voice v) => Math.Clamp(v.Volume, 0f, 1f) * (v.Loop ? _music : _effects);

    /// <summary>Sounds already playing follow a changed volume at once.</summary>
    private void Reapply()
    {
        if (!_ready) return;
        foreach (var voices in _voices)
            foreach (var v in voices)
            {
                if (v.Feed is not null) { if (v.Streaming) Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Scaled(v)); }
                else if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) Raylib_cs.Raylib.SetSoundVolume(v.Sound, Scaled(v));
            }
    }

    /// <summary>Handles are clip, voice and a generation, so stopping an old handle never stops a newer sound on the same voice.</summary>
    public int Play(AudioClip clip, float volume, float pan, bool loop)
    {
        if (!_ready || clip.Id < 0 || clip.Id >= _voices.Length) return -1;
        var voices = _voices[clip.Id];
        if (voices.Length == 0) return -1;
        // A free voice, else the one that started longest ago (never a looping one while another will do).
        var pick = -1;
        for (var i = 0; i < voices.Length; i++)
            if (!voices[i].Loop && !Playing(voices[i])) { pick = i; break; }
        if (pick < 0)
            for (var i = 0; i < voices.Length; i++)
                if (!voices[i].Loop && (pick < 0 || voices[i].StartedAt < voices[pick].StartedAt)) pick = i;
        if (pick < 0) pick = 0;
        var v = voices[pick];
        if (v.Loop) _looping.Remove(v);
        v.Generation = (v.Generation + 1) & 0xFFF;
        v.Loop = loop;
        v.Volume = volume;
        v.StartedAt = ++_plays;
        if (v.Feed is { } feed)
        {
            PlayStreamed(v, feed, volume, pan, loop);
            return (v.Generation << 19) | (clip.Id << 4) | pick;
        }
        Raylib_cs.Raylib.StopSound(v.Sound);
        Raylib_cs.Raylib.SetSoundVolume(v.Sound, Scaled(v));
        // The device's pan runs from 1 (left) to 0 (right).
        Raylib_cs.Raylib.SetSoundPan(v.Sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib_cs.Raylib.PlaySound(v.Sound);
        if (loop) _looping.Add(v);
        return (v.Generation << 19) | (clip.Id << 4) | pick;
    }

    public void Stop(int voice)
    {
        if (!_ready || voice < 0) return;
        var clip = (voice >> 4) & 0x7FFF;
        var slot = voice & 0xF;
        var generation = (voice >> 19) & 0xFFF;
        if (clip >= _voices.Length || slot >= _voices[clip].Length) return;
        var v = _voices[clip][slot];
        if (v.Generation != generation) return;
        if (v.Feed is not null)
        {
            StopStreamed(v);
            return;
        }
        Raylib_cs.Raylib.StopSound(v.Sound);
        if (v.Loop) { v.Loop = false; _looping.Remove(v); }
    }

    /// <summary>Once a frame: restarts looping voices that ran out, and hands the streams what they have played.</summary>
    public void Update()
    {
        if (!_ready) return;
        for (var i = 0; i < _looping.Count; i++)
            if (!Raylib_cs.Raylib.IsSoundPlaying(_looping[i].Sound)) Raylib_cs.Raylib.PlaySound(_looping[i].Sound);
        for (var i = _streaming.Count - 1; i >= 0; i--)
        {
            var v = _streaming[i];
            while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream))
            {
                if (v.Feed!.Done)
                {
                    // Everything was handed over and the last of it has played.
                    StopStreamed(v);
                    break;
                }
                Hand(v);
            }
        }
    }

    /// <summary>A streamed voice plays while it is being handed samples; the others ask the device.</summary>
    private static bool Playing(Voice v) => v.Feed is not null ? v.Streaming : Raylib_cs.Raylib.IsSoundPlaying(v.Sound);

    private void PlayStreamed(Voice v, SampleFeed feed, float volume, float pan, bool loop)
    {
        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        feed.Restart(loop);
        // Both of the stream's buffers are filled before it starts.
        Hand(v);
        Hand(v);
        Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Scaled(v));
        Raylib_cs.Raylib.SetAudioStreamPan(v.Stream, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib_cs.Raylib.PlayAudioStream(v.Stream);
        if (!v.Streaming) _streaming.Add(v);
        v.Streaming = true;
    }

    private void StopStreamed(Voice v)
    {
        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        v.Loop = false;
        if (v.Streaming) _streaming.Remove(v);
        v.Streaming = false;
    }

    private unsafe void Hand(Voice v)
    {
        v.Feed!.Fill(_chunk);
        fixed (short* data = _chunk) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, data, _chunk.Length);
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var voices in _voices)
        {
            for (var i = voices.Length - 1; i >= 0; i--)
            {
                if (voices[i].Feed is not null) Raylib_cs.Raylib.UnloadAudioStream(voices[i].Stream);
                else if (voices[i].Alias) Raylib_cs.Raylib.UnloadSoundAlias(voices[i].Sound);
                else Raylib_cs.Raylib.UnloadSound(voices[i].Sound);
            }
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
