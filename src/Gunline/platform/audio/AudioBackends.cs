namespace Gunline.Platform.Audio;

/// <summary>Where sound goes: a device, or a recorder for tests and headless runs.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>True for a device that would rather start a loop late than wait for its clip's samples (a player does; a test recorder does not).</summary>
    bool StartsLoopsWhenReady => false;
    /// <summary>Starts one overlapping play of the clip; <paramref name="volume"/> already includes the listener volume.</summary>
    void Play(AudioClip clip, float volume, float pitch);
    /// <summary>Starts a play that repeats seamlessly until stopped; returns its id, 0 when nothing started.</summary>
    int StartLoop(AudioClip clip, float volume, float pitch);
    void SetLoopVolume(int id, float volume);
    /// <summary>Ends the loop (with a short fade where there is a device); unknown ids do nothing.</summary>
    void StopLoop(int id);
}

/// <summary>
/// Keeps what was played, with the volume and pitch that reached the device, for tests and
/// headless runs. Only the latest <see cref="Capacity"/> plays are kept, in a ring made up front,
/// so a long headless play neither grows nor allocates per shot; <see cref="TotalPlays"/> counts them all.
/// A loop's start is kept among the plays; the loops sounding now are in <see cref="Loops"/>.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Played(string Clip, float Volume, float Pitch, bool Loop = false);

    readonly PlayRing _played = new(1024);
    readonly List<(int Id, Played Play)> _loops = new();
    int _nextLoop = 1;

    public bool IsReady => true;
    /// <summary>Plays the part of a device that starts loops late rather than wait for their clips.</summary>
    public bool StartsLoopsWhenReady { get; init; }

    public int Capacity
    {
        get => _played.Capacity;
        set => _played.Resize(value);
    }

    public long TotalPlays { get; private set; }
    /// <summary>The kept plays, oldest first.</summary>
    public IReadOnlyList<Played> PlayedClips => _played;

    public void Play(AudioClip clip, float volume, float pitch)
    {
        TotalPlays++;
        _played.Add(new Played(clip.Name, volume, pitch));
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        var played = new Played(clip.Name, volume, pitch, Loop: true);
        TotalPlays++;
        _played.Add(played);
        int id = _nextLoop++;
        _loops.Add((id, played));
        return id;
    }

    public void SetLoopVolume(int id, float volume)
    {
        int i = _loops.FindIndex(l => l.Id == id);
        if (i >= 0) _loops[i] = (id, _loops[i].Play with { Volume = volume });
    }

    public void StopLoop(int id) => _loops.RemoveAll(l => l.Id == id);

    /// <summary>The loops sounding now, with their current volume, oldest first.</summary>
    public IReadOnlyList<Played> Loops => _loops.ConvertAll(l => l.Play);

    /// <summary>Forgets the kept plays; loops that sound go on sounding.</summary>
    public void Clear() => _played.Clear();

    sealed class PlayRing(int capacity) : IReadOnlyList<Played>
    {
        Played[] _items = new Played[Math.Max(1, capacity)];
        int _start, _count;

        public int Capacity => _items.Length;
        public int Count => _count;

        public Played this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % _items.Length];
            }
        }

        public void Add(Played p)
        {
            if (_count < _items.Length) _items[(_start + _count++) % _items.Length] = p;
            else { _items[_start] = p; _start = (_start + 1) % _items.Length; }
        }

        public void Clear() { _start = 0; _count = 0; }

        /// <summary>A new size keeps the latest plays that fit.</summary>
        public void Resize(int capacity)
        {
            capacity = Math.Max(1, capacity);
            if (capacity == _items.Length) return;
            var items = new Played[capacity];
            int keep = Math.Min(_count, capacity);
            for (int i = 0; i < keep; i++) items[i] = this[_count - keep + i];
            _items = items;
            _start = 0;
            _count = keep;
        }

        public IEnumerator<Played> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
