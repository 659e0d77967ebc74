using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Audio;

/// <summary>
/// Plays a clip on its object: loop, volume, pitch, mixer group, and one-shots layered on top at a
/// volume scale. It plays only while it is enabled and its object active; switching the object off
/// stops every sound it plays. Its state (playing, time) advances on the host's unscaled clock, so a
/// headless host sees the same state as a window with a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private struct OneShot
    {
        public AudioClip Clip;
        public float Scale;
        public float Time;
        public IAudioVoice? Voice;
        public float LastGain;
        public float LastPitch;
    }

    private readonly List<OneShot> _oneShots = new();
    private AudioSystem? _system;
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private float _lastGain = -1f;
    private float _lastPitch = -1f;
    private bool _playing;
    private bool _paused;

    internal int SystemSlot = -1;

    /// <summary>What Play plays. Changing it stops the clip that plays (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed, 0.01 to 3; a higher pitch also ends the clip sooner.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : _pitch;
    }

    public bool Mute { get; set; }

    /// <summary>Plays the clip each time the source becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group the source routes to; null for straight to the master volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from Play until Stop or the end of a clip that does not loop (also while paused).</summary>
    public bool IsPlaying => _playing;

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip. Setting it moves the playback position the state keeps.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0;
            _time = !float.IsFinite(value) || value < 0 || length <= 0 ? 0 : Math.Min(value, MathF.BitDecrement(length));
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotsPlaying => _oneShots.Count;

    /// <summary>Whether a one-shot of the clip with that key is still sounding.</summary>
    public bool IsPlayingOneShot(string key)
    {
        foreach (var s in _oneShots) if (s.Clip.Key == key) return true;
        return false;
    }

    /// <summary>The gain the clip is heard at: volume × mixer group, before the master volume.</summary>
    public float OutputGain => Mute ? 0 : _volume * (OutputGroup?.Gain ?? 1f);

    /// <summary>Plays the clip from the start (restarting it if it already plays).</summary>
    public void Play()
    {
        if (!CanPlay("play")) return;
        if (_clip == null)
        {
            Log.Write($"{this}: Play has no clip.");
            return;
        }
        if (_clip.IsDisposed)
        {
            Log.Write($"{this}: clip '{_clip.Key}' was unloaded.");
            return;
        }
        _playing = true;
        _paused = false;
        _time = 0;
        if (_voiceClip != _clip)
        {
            _voice?.Dispose();
            _voice = System.Backend.CreateVoice(_clip);
            _voiceClip = _clip;
            _lastGain = _lastPitch = -1;
        }
        PushMain();
        _voice?.Start();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        StopOneShots();
    }

    public void Pause()
    {
        if (!_playing && _oneShots.Count == 0) return;
        if (_paused) return;
        _paused = true;
        _voice?.Pause();
        foreach (var s in _oneShots) s.Voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_playing) _voice?.Resume();
        foreach (var s in _oneShots) s.Voice?.Resume();
    }

    /// <summary>Plays the clip once on top of whatever plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("play a one-shot")) return;
        if (clip == null || clip.IsDisposed)
        {
            Log.Write($"{this}: PlayOneShot has no clip.");
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0) volumeScale = 0;
        var shot = new OneShot { Clip = clip, Scale = volumeScale, Voice = System.Backend.CreateVoice(clip), LastGain = -1 };
        if (shot.Voice != null)
        {
            shot.Voice.SetPitch(_pitch);
            shot.LastPitch = _pitch;
            shot.LastGain = Math.Clamp(OutputGain * volumeScale, 0f, 1f);
            shot.Voice.SetGain(shot.LastGain);
            shot.Voice.Start();
            if (_paused) shot.Voice.Pause();
        }
        _oneShots.Add(shot);
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyRequested || !IsActiveAndEnabled)
        {
            Log.Write($"{this}: can not {what}: the source is disabled or its object is inactive.");
            return false;
        }
        return true;
    }

    private AudioSystem System => _system ??= AudioSystem.Of(Host);

    protected internal override void OnEnable()
    {
        System.Register(this);
        if (PlayOnEnable && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _paused = false;
        System.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }

    private void StopMain()
    {
        if (_playing) _voice?.Stop();
        _playing = false;
        _time = 0;
        if (_oneShots.Count == 0) _paused = false;
    }

    private void StopOneShots()
    {
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Voice?.Dispose();
        _oneShots.Clear();
        if (!_playing) _paused = false;
    }

    /// <summary>Moves the state on by unscaled seconds: clips end or wrap, finished one-shots go.</summary>
    internal void Advance(float dt)
    {
        if (_paused || dt <= 0) return;
        float step = dt * _pitch;
        if (_playing && _clip != null)
        {
            float length = _clip.Length;
            _time += step;
            if (_time >= length)
            {
                if (Loop && length > 0)
                {
                    _time %= length;
                    _voice?.Start();
                }
                else
                {
                    _playing = false;
                    _time = 0;
                    _voice?.Stop();
                }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Time += step;
            if (s.Time >= s.Clip.Length)
            {
                s.Voice?.Dispose();
                _oneShots.RemoveAt(i);
            }
            else _oneShots[i] = s;
        }
        if (_oneShots.Count == 0 && !_playing) _paused = false;
    }

    /// <summary>Hands the current gains and pitch to the backend's voices, only when they changed.</summary>
    internal void Push()
    {
        if (_playing) PushMain();
        if (_oneShots.Count == 0) return;
        float gain = OutputGain;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            if (s.Voice == null) continue;
            float g = Math.Clamp(gain * s.Scale, 0f, 1f);
            if (g == s.LastGain && _pitch == s.LastPitch) continue;
            if (g != s.LastGain) s.Voice.SetGain(g);
            if (_pitch != s.LastPitch) s.Voice.SetPitch(_pitch);
            s.LastGain = g;
            s.LastPitch = _pitch;
            _oneShots[i] = s;
        }
    }

    private void PushMain()
    {
        if (_voice == null) return;
        float gain = Math.Clamp(OutputGain, 0f, 1f);
        if (gain != _lastGain) { _lastGain = gain; _voice.SetGain(gain); }
        if (_pitch != _lastPitch) { _lastPitch = _pitch; _voice.SetPitch(_pitch); }
    }
}
