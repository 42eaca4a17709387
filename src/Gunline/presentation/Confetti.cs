using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// Paper bits that burst up from the top of the win panel and flutter down over the screen; a
/// bit seems to turn as its width swings. Screen pieces only: they take no taps. Driven from the
/// random source of its own with a fixed seed, so a run looks the same every time and the game's
/// own random sequence is left as it was.
/// </summary>
public sealed class Confetti : Component
{
    public const float Duration = 3.2f;
    const float Gravity = 900f;
    const float Drag = 1.6f;

    /// <summary>The bits, made with the template; each is a small image on its own screen element.</summary>
    public List<UiRect> Pieces = new();
    /// <summary>Where the bits start, in reference pixels from the top middle of the screen (their anchor).</summary>
    public Vector2 Origin = new(0f, 560f);

    static readonly Color[] Colors =
    {
        new(1f, 0.82f, 0.2f), new(0.35f, 0.85f, 0.45f), new(0.3f, 0.6f, 1f), new(1f, 0.4f, 0.35f), new(0.8f, 0.45f, 1f), new(1f, 1f, 1f),
    };

    Vector2[] _velocity = Array.Empty<Vector2>();
    float[] _spin = Array.Empty<float>();
    Image?[] _images = Array.Empty<Image?>();
    Random? _random;
    const int Seed = 18;
    float _time = -1f;

    public bool IsPlaying => _time >= 0f;

    public void Play()
    {
        _random = new Random(Seed);
        int n = Pieces.Count;
        if (_velocity.Length != n) { _velocity = new Vector2[n]; _spin = new float[n]; _images = new Image?[n]; }
        for (int i = 0; i < n; i++)
        {
            var rect = Pieces[i];
            if (!rect.Alive()) continue;
            float angle = Between(-80f, 80f) * MathF.PI / 180f;
            float speed = Between(700f, 1500f);
            _velocity[i] = new Vector2(MathF.Sin(angle) * speed, -MathF.Cos(angle) * speed);
            _spin[i] = Between(4f, 12f);
            rect.AnchoredPosition = Origin + new Vector2(Between(-200f, 200f), Between(-30f, 30f));
            _images[i] = rect.GetComponent<Image>();
            if (_images[i] is { } image) image.Color = Colors[i % Colors.Length];
        }
        _time = 0f;
        GameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        if (_time < 0f) return;
        float dt = Engine.Time.DeltaTime;
        _time += dt;
        if (_time >= Duration)
        {
            _time = -1f;
            GameObject.SetActive(false);
            return;
        }
        float fade = MathF.Min(1f, (Duration - _time) / 0.6f);
        float damping = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < Pieces.Count; i++)
        {
            var rect = Pieces[i];
            if (!rect.Alive()) continue;
            var v = _velocity[i];
            v.Y += Gravity * dt;
            v *= damping;
            _velocity[i] = v;
            float sway = MathF.Sin(_time * _spin[i] * 0.5f + i) * 60f;
            rect.AnchoredPosition += (v + new Vector2(sway, 0f)) * dt;
            rect.Transform.LocalScale = new Vector3(MathF.Cos(_time * _spin[i] + i), 1f, 1f);
            if (_images[i] is { } image) image.Color = image.Color.WithAlpha(fade);
        }
    }

    float Between(float min, float max) => min + (float)_random!.NextDouble() * (max - min);
}
