namespace Gunline.Platform.Audio;

/// <summary>
/// The game's software mix: every play becomes a voice with its own read speed, so a play's pitch
/// never retunes the clip or other plays of it. One-shots get a small random pitch and a start a
/// few milliseconds late; plays of a <see cref="AudioClip.Staggered"/> clip that start together
/// (a volley of guns on one frame) are spread 10–25 ms apart, so they are heard as a volley and
/// not as one merged thump. A clip name sounds at most <see cref="VoicesPerClip"/> times at once;
/// the oldest play of it then fades out in a few milliseconds instead of stopping dead. Loops
/// (the music) are ducked a few dB while staggered one-shots (the shots) sound, so they stay in front. The one-shots
/// pass a gentle <see cref="BusCompressor"/> before the loops join them, and the sum goes through a
/// <see cref="Limiter"/>, so the output never passes its true-peak ceiling. The desktop
/// device and the sounds export both render through this class. Not thread-safe: the caller
/// locks when a device thread renders.
/// </summary>
public sealed class Mixer
{
    public const int VoicesPerClip = 6;
    public const int MaxVoices = 64;
    public const float FadeSeconds = 0.004f;
    /// <summary>How far one play's pitch may stray, as a fraction (±).</summary>
    public const float PitchSpread = 0.03f;
    public const float MaxStartDelaySeconds = 0.003f;
    /// <summary>The gap between the starts of two staggered plays that come together.</summary>
    public const float StaggerMinSeconds = 0.010f, StaggerMaxSeconds = 0.025f;
    // Past this backlog a volley is laid out at the shortest gap, so a row firing faster than the
    // gaps allow does not fall ever further behind its guns.
    const float StaggerBacklogSeconds = 0.04f;
    /// <summary>Headroom before the limiter, so one or two shots pass it untouched.</summary>
    public const float MasterGain = 0.8f;
    /// <summary>How far the loops dip while one-shots sound at full level, in dB.</summary>
    public const float DuckDb = 4f;
    // The one-shot level at which the duck is full, and how fast it follows.
    const float DuckThreshold = 0.25f, DuckAttackSeconds = 0.005f, DuckReleaseSeconds = 0.3f;
    // A loop's volume glides to a new value over this long, so a change makes no step.
    const float GlideSeconds = 0.01f;
    const int Block = 512;

    struct Voice
    {
        public AudioClip? Clip;
        public double Position, Step;
        public float Gain, TargetGain, GainStep;
        public float Fade, FadeStep;   // 1 while sounding; falls to 0 when stolen or stopped
        public int Delay;
        public bool Loop, Releasing;
        public int Id;
        public long Started;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly float[] _block = new float[Block];
    readonly float[] _loopBlock = new float[Block];
    readonly float[] _shotBlock = new float[Block];
    readonly Limiter _limiter;
    readonly BusCompressor _compressor;
    readonly int _fadeSamples, _glideSamples, _maxDelay, _staggerMin, _staggerMax, _staggerBacklog;
    readonly float _duckAttack, _duckRelease, _duckFloor;
    float _duckEnvelope;
    uint _random;
    int _nextId = 1;
    long _plays;
    long _rendered;          // samples rendered so far: the mixer's clock
    long _lastStaggerStart = long.MinValue / 2;

    public Mixer(int sampleRate = 44100, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _limiter = new Limiter(sampleRate);
        _compressor = new BusCompressor(sampleRate);
        _fadeSamples = Math.Max(1, (int)(FadeSeconds * sampleRate));
        _glideSamples = Math.Max(1, (int)(GlideSeconds * sampleRate));
        _maxDelay = (int)(MaxStartDelaySeconds * sampleRate);
        _staggerMin = (int)(StaggerMinSeconds * sampleRate);
        _staggerMax = (int)(StaggerMaxSeconds * sampleRate);
        _staggerBacklog = (int)(StaggerBacklogSeconds * sampleRate);
        _duckAttack = 1f - MathF.Exp(-1f / (DuckAttackSeconds * sampleRate));
        _duckRelease = 1f - MathF.Exp(-1f / (DuckReleaseSeconds * sampleRate));
        _duckFloor = MathF.Pow(10f, -DuckDb / 20f);
        _random = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public Limiter Limiter => _limiter;
    public BusCompressor Compressor => _compressor;

    /// <summary>Voices sounding or fading out now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Clip is not null) n++;
            return n;
        }
    }

    /// <summary>Starts one overlapping play; <paramref name="pitch"/> is a speed factor.</summary>
    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!Playable(clip, volume)) return;
        StealOverflow(clip);
        float spread = 1f + PitchSpread * (2f * NextUnit() - 1f);
        int delay = clip.Staggered ? StaggeredDelay() : (int)(NextUnit() * (_maxDelay + 1));
        Start(clip, volume, SafePitch(pitch) * spread, delay, loop: false);
    }

    /// <summary>The gain the loops get now from the duck: 1 with no shot sounding.</summary>
    public float DuckGain => 1f - (1f - _duckFloor) * MathF.Min(1f, _duckEnvelope / DuckThreshold);

    // A staggered play that comes within the gap of the last one starts a gap after it.
    int StaggeredDelay()
    {
        long next = _lastStaggerStart + _staggerMin + (int)(NextUnit() * (_staggerMax - _staggerMin + 1));
        long start = Math.Max(_rendered + (int)(NextUnit() * (_maxDelay + 1)), next);
        if (start - _rendered > _staggerBacklog) start = Math.Max(_rendered, _lastStaggerStart + _staggerMin);
        _lastStaggerStart = start;
        return (int)(start - _rendered);
    }

    /// <summary>Starts a play that repeats until stopped; returns its id, or 0 if nothing started.</summary>
    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        if (clip is null || clip.Samples.Length == 0 || !float.IsFinite(volume)) return 0;
        return Start(clip, Math.Clamp(volume, 0f, 1f), SafePitch(pitch), 0, loop: true);
    }

    public void SetLoopVolume(int id, float volume)
    {
        int i = Find(id);
        if (i < 0 || !float.IsFinite(volume)) return;
        ref var v = ref _voices[i];
        v.TargetGain = Math.Clamp(volume, 0f, 1f);
        v.GainStep = (v.TargetGain - v.Gain) / _glideSamples;
    }

    /// <summary>Fades the loop out over a few milliseconds; unknown ids do nothing.</summary>
    public void StopLoop(int id)
    {
        int i = Find(id);
        if (i >= 0) Release(ref _voices[i]);
    }

    /// <summary>True while the loop sounds and has not been told to stop.</summary>
    public bool IsPlaying(int id)
    {
        int i = Find(id);
        return i >= 0 && !_voices[i].Releasing;
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples, limited.</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            int n = Math.Min(Block, output.Length);
            var block = _block.AsSpan(0, n);
            var loops = _loopBlock.AsSpan(0, n);
            var shots = _shotBlock.AsSpan(0, n);
            block.Clear();
            loops.Clear();
            shots.Clear();
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Clip is not null) Mix(ref v, v.Loop ? loops : v.Clip.Staggered ? shots : block);
            }
            for (int i = 0; i < n; i++)
            {
                // The shots' level drives the duck of the loops: quick down, slow back up.
                float level = MathF.Abs(shots[i]);
                _duckEnvelope += (level - _duckEnvelope) * (level > _duckEnvelope ? _duckAttack : _duckRelease);
                output[i] = _limiter.Next((_compressor.Next(block[i] + shots[i]) + loops[i] * DuckGain) * MasterGain);
            }
            _rendered += n;
            output = output[n..];
        }
    }

    static bool Playable(AudioClip clip, float volume) =>
        clip is not null && clip.Samples.Length > 0 && volume > 0f && float.IsFinite(volume);

    static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    int Start(AudioClip clip, float volume, float pitch, int delay, bool loop)
    {
        int slot = FreeSlot();
        int id = _nextId++;
        if (_nextId <= 0) _nextId = 1;
        _voices[slot] = new Voice
        {
            Clip = clip,
            Step = pitch * clip.SampleRate / SampleRate,
            Gain = loop ? 0f : Math.Min(volume, 1f),
            TargetGain = Math.Min(volume, 1f),
            // A loop fades in as it fades out, so starting the music mid-level makes no click.
            GainStep = loop ? Math.Min(volume, 1f) / _glideSamples : 0f,
            Fade = 1f,
            Delay = delay,
            Loop = loop,
            Id = id,
            Started = _plays++,
        };
        return id;
    }

    // The oldest sounding play under this name gives way when the clip already sounds its limit.
    void StealOverflow(AudioClip clip)
    {
        int count = 0, oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            // By name: the variants of one cue share it, and share its limit.
            if (v.Clip is null || v.Clip.Name != clip.Name || v.Releasing || v.Loop) continue;
            count++;
            if (oldest < 0 || v.Started < _voices[oldest].Started) oldest = i;
        }
        if (count >= VoicesPerClip) Release(ref _voices[oldest]);
    }

    // With every slot taken, the fading voice closest to silence goes first, then the oldest one-shot.
    int FreeSlot()
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null) return i;
            if (v.Loop && !v.Releasing) continue;
            if (best < 0 || Worse(ref v, ref _voices[best])) best = i;
        }
        return best >= 0 ? best : 0;

        static bool Worse(ref Voice a, ref Voice b) =>
            a.Releasing != b.Releasing ? a.Releasing : a.Releasing ? a.Fade < b.Fade : a.Started < b.Started;
    }

    void Release(ref Voice v)
    {
        if (v.Releasing) return;
        v.Releasing = true;
        v.FadeStep = 1f / _fadeSamples;
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Clip is not null && _voices[i].Id == id) return i;
        return -1;
    }

    static void Mix(ref Voice v, Span<float> block)
    {
        var samples = v.Clip!.Samples;
        int length = samples.Length;
        int i = 0;
        if (v.Delay > 0)
        {
            i = Math.Min(v.Delay, block.Length);
            v.Delay -= i;
        }
        for (; i < block.Length; i++)
        {
            int k = (int)v.Position;
            if (k >= length)
            {
                if (!v.Loop) { v.Clip = null; return; }
                v.Position -= length * Math.Floor(v.Position / length);
                k = (int)v.Position;
            }
            float frac = (float)(v.Position - k);
            float a = samples[k];
            // A loop reads across its seam into its own start; a one-shot ends in silence.
            float b = k + 1 < length ? samples[k + 1] : v.Loop ? samples[0] : 0f;
            block[i] += (a + (b - a) * frac) * v.Gain * v.Fade;
            v.Position += v.Step;

            if (v.GainStep != 0f)
            {
                v.Gain += v.GainStep;
                if ((v.GainStep > 0f && v.Gain >= v.TargetGain) || (v.GainStep < 0f && v.Gain <= v.TargetGain))
                {
                    v.Gain = v.TargetGain;
                    v.GainStep = 0f;
                }
            }
            if (v.Releasing)
            {
                v.Fade -= v.FadeStep;
                if (v.Fade <= 0f) { v.Clip = null; return; }
            }
        }
    }

    float NextUnit()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / (float)(1 << 24);
    }
}
