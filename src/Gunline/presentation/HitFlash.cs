using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>
/// A short white flash on whatever was hit: every moving renderer under the object draws with a
/// whitened copy of its materials for <see cref="Duration"/> seconds and then gets back the very
/// material set it had. Shared materials are never edited (a flash would whiten every wall at
/// once); the renderer's set is swapped instead. The whitened sets are made on the first flash and
/// again only when a renderer's own set has changed, so a burst of hits allocates nothing.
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
    readonly List<Material[]> _own = new();
    readonly List<Material[]> _source = new();
    readonly List<Material[]> _flash = new();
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

    public void Flash(float duration = Duration)
    {
        if (_left <= 0f && _rest > 0f) return;
        if (!_found) Find();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Alive()) continue;
            var current = r.Materials;
            // A hit during a flash keeps the set kept from before it.
            if (!ReferenceEquals(current, _flash[i])) _own[i] = current;
            if (!ReferenceEquals(_own[i], _source[i])) Whitened(i);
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
            // A set the game put on meanwhile (a gate turning red) stays.
            if (r.Alive() && ReferenceEquals(r.Materials, _flash[i])) r.Materials = _own[i];
        }
    }

    void Find()
    {
        _found = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Static parts are merged into the level's mesh when it is built: a new set would not show.
            if (r.IsStatic) continue;
            _renderers.Add(r);
            _own.Add(r.Materials);
            _source.Add(null!);
            _flash.Add(Array.Empty<Material>());
        }
    }

    void Whitened(int i)
    {
        var own = _own[i];
        var flash = _flash[i].Length == own.Length ? _flash[i] : new Material[own.Length];
        for (int m = 0; m < own.Length; m++)
        {
            var c = own[m].Color;
            var white = new Color(c.R + (1f - c.R) * Whiten, c.G + (1f - c.G) * Whiten, c.B + (1f - c.B) * Whiten, c.A);
            if (flash[m] is { } kept) kept.Color = white;
            else flash[m] = new Material(own[m].Name + " flash", white) { Emission = Glow };
        }
        _flash[i] = flash;
        _source[i] = own;
    }
}
