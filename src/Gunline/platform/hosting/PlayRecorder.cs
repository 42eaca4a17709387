namespace Gunline.Platform.Hosting;

/// <summary>Adds each step's input to a record, and the state's digest every <see cref="PlayRecord.DigestEvery"/> steps.</summary>
public sealed class PlayRecorder(PlayRecord record, Func<ulong> digest)
{
    public PlayRecord Record => record;

    /// <summary>After a step: what the step was given, read back from the engine, so queued taps are kept as the step took them.</summary>
    public void AfterStep(Engine engine)
    {
        // Past a day the record keeps its first day; its replay then says where it stopped.
        if (record.Steps.Count >= PlayRecord.MaxSteps) return;
        record.Steps.Add(StepInput.Read(engine));
        if (record.Steps.Count % record.DigestEvery == 0) record.Digests.Add(digest());
    }
}

/// <summary>
/// Gives each step the recorded input in place of the devices', and compares the state's digest
/// where the record holds one; the first that differs says where the replay parted from the play.
/// </summary>
public sealed class PlayReplayer(PlayRecord record, Func<ulong> digest)
{
    int _next;

    public PlayRecord Record => record;
    public int StepsDone => _next;
    public bool Done => _next >= record.Steps.Count;
    /// <summary>The step after which the state first differed from the record's, or null while it matches.</summary>
    public int? DriftedBy { get; private set; }
    /// <summary>The last step at which the state was seen to match (0 before any digest).</summary>
    public int MatchedAt { get; private set; }

    public void BeforeStep(Engine engine)
    {
        if (!Done) record.Steps[_next].Apply(engine);
    }

    public void AfterStep()
    {
        _next++;
        if (_next % record.DigestEvery != 0 || DriftedBy is not null) return;
        int i = _next / record.DigestEvery - 1;
        if (i >= record.Digests.Count) return;
        if (digest() == record.Digests[i]) MatchedAt = _next;
        else DriftedBy = _next;
    }
}

/// <summary>
/// A 64-bit FNV-1a digest of the engine's own state: the step, the random draws, the scene and
/// where every object at the scene's root stands. Cheap enough for once a second; two runs that
/// agree here have taken the same steps.
/// </summary>
public struct StateDigest
{
    ulong _h;

    public StateDigest() => _h = 14695981039346656037UL;

    public ulong Value => _h;

    public void Add(long v)
    {
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (8 * i));
            _h *= 1099511628211UL;
        }
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
    public void Add(System.Numerics.Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public static StateDigest Of(Engine engine)
    {
        var d = new StateDigest();
        d.Add(engine.Time.FrameCount);
        d.Add(engine.Time.TimeExact);
        d.Add(engine.Random.Draws);
        var scene = engine.SceneManager.ActiveScene;
        d.Add(scene.BuildIndex);
        var roots = scene.RootObjects;
        d.Add(roots.Count);
        foreach (var root in roots)
        {
            d.Add(root.ActiveSelf ? 1 : 0);
            d.Add(root.Transform.Position);
        }
        return d;
    }
}
