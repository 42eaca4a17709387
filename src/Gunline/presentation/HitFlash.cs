using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>
/// A short white flash on whatever was hit: every moving renderer under the object draws with a
/// whitened copy of its materials for <see cref="Duration"/> seconds and then gets back the very
/// material set it had. Shared materials are never edited (a flash would whiten every wall at
/// once); the renderer's set is swapped instead.
///
/// Game code may swap a material in place meanwhile (a shot gate turning from buff to nerf writes
/// slot 0 of whatever set its renderer holds): such a write is carried over into the renderer's
/// own set, so it is neither lost at the restore nor left in the white one.
///
/// The white sets are made when the component starts (the hittable templates carry one, so that
/// is when the level is built) and recoloured in place when a renderer's own material changes,
/// so a hit allocates nothing.
/// </summary>
public sealed class HitFlash : Component
{
    public const float Duration = 0.07f;
    /// <summary>How far toward white a flashed surface goes; it keeps a trace of its colour and its alpha.</summary>
    public const float Whiten = 0.7f;
    /// <summary>
    /// Time after a flash before the next may start: under steady fire the target pulses and its
    /// own colour (a gate's buff blue, nerf red) still reads between pulses instead of staying white.
    /// </summary>
    public const float Rest = 0.12f;
    const float Glow = 1f;

    readonly List<MeshRenderer> _renderers = new();
    // Per renderer: its own set, the white set put on it, the white materials made (slot by slot),
    // and the own material each white one was made from.
    readonly List<Material[]> _own = new();
    readonly List<Material[]> _flash = new();
    readonly List<Material[]> _white = new();
    readonly List<Material?[]> _madeFrom = new();
    float _left;
    float _rest;
    bool _found;

    public bool IsFlashing => _left > 0f;

    /// <summary>Flashes <paramref name="target"/> (its own object and everything under it); nothing with reduced motion.</summary>
    public static void On(GameObject? target, float duration = Duration)
    {
        if (!target.Alive() || !target.ActiveInHierarchy || MotionPreference.IsReduced(target.Engine)) return;
        if (!target.TryGetComponent<HitFlash>(out var flash)) flash = target.AddComponent<HitFlash>();
        flash.Flash(duration);
    }

    protected internal override void Start() => Prepare();

    /// <summary>Finds the renderers and makes their white sets; the first flash does it if nothing did before.</summary>
    public void Prepare()
    {
        if (_found) return;
        _found = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Static parts are merged into the level's mesh when it is built: a new set would not show.
            if (r.IsStatic) continue;
            _renderers.Add(r);
            _own.Add(r.Materials);
            _flash.Add(Array.Empty<Material>());
            _white.Add(Array.Empty<Material>());
            _madeFrom.Add(Array.Empty<Material?>());
            Whitened(_renderers.Count - 1);
        }
    }

    public void Flash(float duration = Duration)
    {
        if (_left <= 0f && _rest > 0f) return;
        Prepare();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Alive()) continue;
            var current = r.Materials;
            // A hit during a flash keeps the set kept from before it.
            if (ReferenceEquals(current, _flash[i])) CarryOver(i);
            else _own[i] = current;
            Whitened(i);
            r.Materials = _flash[i];
        }
        _left = MathF.Max(_left, duration);
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (_left <= 0f)
        {
            _rest -= dt;
            return;
        }
        _left -= dt;
        if (_left <= 0f)
        {
            Restore();
            _rest = Rest;
        }
    }

    // Neither flashing nor resting after a flash: Update only counts a rest that is over already.
    protected internal override bool Resting => _left <= 0f && _rest <= 0f;

    protected internal override void OnDisable()
    {
        Restore();
        _rest = 0f;
    }

    void Restore()
    {
        _left = 0f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            // A set the game put on meanwhile (a new array) stays.
            if (!r.Alive() || !ReferenceEquals(r.Materials, _flash[i])) continue;
            CarryOver(i);
            r.Materials = _own[i];
        }
    }

    // A slot of the white set that holds something other than the white material made for it was
    // written by the game during the flash: that write belongs in the renderer's own set.
    void CarryOver(int i)
    {
        var flash = _flash[i];
        var white = _white[i];
        var own = _own[i];
        for (int m = 0; m < flash.Length && m < own.Length; m++)
        {
            if (ReferenceEquals(flash[m], white[m])) continue;
            own[m] = flash[m];
            flash[m] = white[m];
        }
    }

    void Whitened(int i)
    {
        var own = _own[i];
        if (_flash[i].Length != own.Length)
        {
            _flash[i] = new Material[own.Length];
            _white[i] = new Material[own.Length];
            _madeFrom[i] = new Material?[own.Length];
        }
        var flash = _flash[i];
        var white = _white[i];
        var madeFrom = _madeFrom[i];
        for (int m = 0; m < own.Length; m++)
        {
            var source = own[m];
            if (source is null)
            {
                flash[m] = white[m] = null!;
                madeFrom[m] = null;
                continue;
            }
            if (!ReferenceEquals(madeFrom[m], source) || white[m] is null)
            {
                var c = source.Color;
                var lit = new Color(c.R + (1f - c.R) * Whiten, c.G + (1f - c.G) * Whiten, c.B + (1f - c.B) * Whiten, c.A);
                if (white[m] is { } kept) kept.Color = lit;
                else white[m] = new Material(source.Name + " flash", lit) { Emission = Glow };
                madeFrom[m] = source;
            }
            flash[m] = white[m];
        }
    }
}
