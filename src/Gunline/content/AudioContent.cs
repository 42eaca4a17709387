using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Audio;
using Gunline.Platform.Scene;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The game's sounds, made in code so that nothing binary ships, and the "audio" level kind that
/// places the sound player with its sources.
/// </summary>
public sealed class AudioContent : IContentModule
{
    public const int SampleRate = 44100;

    // Clips are the same for every game; making them once keeps test start-up quick.
    static readonly Lazy<AudioClip[]> Clips = new(MakeClips);

    public void Register(ContentRegistry registry)
    {
        foreach (var clip in Clips.Value) registry.Engine.Audio.AddClip(clip);
        registry.AddLevelKind("audio", PlaceAudioManager);
    }

    /// <summary>Every clip the game plays, under its sound key.</summary>
    public static IReadOnlyList<AudioClip> AllClips => Clips.Value;

    static void PlaceAudioManager(LevelBuildContext ctx, PlacedObject placed)
    {
        var go = ctx.Spawn(placed, nameof(AudioManager));
        var effects = go.AddComponent<AudioSource>();
        effects.Volume = placed.GetFloat("volume", 1f);
        var background = Child(go, "BackgroundAudio", Vector3.Zero).AddComponent<AudioSource>();
        background.Volume = placed.GetFloat("backgroundVolume", 0.6f);
        var manager = go.AddComponent<AudioManager>();
        manager.audioPlay = effects;
        manager.audioPlayBg = background;
    }

    static AudioClip[] MakeClips() => new[]
    {
        new AudioClip("SoundShoot1", Synth.Thump(), SampleRate),
        new AudioClip("SoundShoot2", Synth.Crack(), SampleRate),
        new AudioClip("SoundShoot3", Synth.Pew(), SampleRate),
        new AudioClip("SoundLoadBattery", Synth.Chime(), SampleRate),
        new AudioClip("SoundBulletGateLoad", Synth.Blip(), SampleRate),
    };

    /// <summary>Small sound recipes: shaped noise and tones with short envelopes, peak-normalised.</summary>
    static class Synth
    {
        // Shots fire many times a second and overlap; the tones carry further, so they peak lower.
        const float ShotPeak = 0.8f, TonePeak = 0.6f;
        const float Tau = MathF.PI * 2f;

        // A soft low shot: noise through a closing low-pass over a falling sine body.
        public static float[] Thump()
        {
            var s = new float[Samples(0.14f)];
            var noise = new Noise(11);
            float lp = 0f, phase = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float cutoff = 400f + 2600f * MathF.Exp(-t / 0.025f);
                lp += OnePole(cutoff) * (noise.Next() - lp);
                phase += Tau * (70f + 150f * MathF.Exp(-t / 0.03f)) / SampleRate;
                s[i] = (lp * 1.4f + 0.6f * MathF.Sin(phase)) * MathF.Exp(-t / 0.035f);
            }
            return Finish(s, ShotPeak);
        }

        // A brighter, shorter shot: band-passed noise with a small saturated click.
        public static float[] Crack()
        {
            var s = new float[Samples(0.1f)];
            var noise = new Noise(23);
            var band = new StateVariable();
            float phase = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float centre = 1500f + 3500f * MathF.Exp(-t / 0.02f);
                float n = band.BandPass(noise.Next(), centre, 0.35f);
                phase += Tau * (400f + 800f * MathF.Exp(-t / 0.012f)) / SampleRate;
                float click = MathF.Tanh(3f * MathF.Sin(phase)) * MathF.Exp(-t / 0.01f);
                s[i] = (n * 1.5f * MathF.Exp(-t / 0.02f)) + 0.35f * click;
            }
            return Finish(s, ShotPeak);
        }

        // A laser-like shot: a tone sliding down fast, with a breath of high noise.
        public static float[] Pew()
        {
            var s = new float[Samples(0.16f)];
            var noise = new Noise(37);
            float phase = 0f, lp = 0f;
            for (int i = 0; i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                phase += Tau * (300f + 1100f * MathF.Exp(-t / 0.035f)) / SampleRate;
                float n = noise.Next();
                lp += OnePole(2000f) * (n - lp);
                float tone = MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase);
                s[i] = (tone + 0.15f * (n - lp)) * MathF.Exp(-t / 0.045f);
            }
            return Finish(s, ShotPeak);
        }

        // A rising three-note bell arpeggio (C, E, G) that overlaps as it climbs.
        public static float[] Chime()
        {
            var s = new float[Samples(0.3f)];
            float[] notes = { 1046.5f, 1318.5f, 1568f };
            for (int k = 0; k < notes.Length; k++)
            {
                int start = Samples(0.045f * k);
                for (int i = start; i < s.Length; i++)
                {
                    float t = (i - start) / (float)SampleRate;
                    float w = Tau * notes[k] * t;
                    float bell = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w);
                    s[i] += bell * MathF.Exp(-t / 0.07f) * Attack(t, 0.003f);
                }
            }
            return Finish(s, TonePeak);
        }

        // Two short rounded-square notes, a fifth apart, going up.
        public static float[] Blip()
        {
            var s = new float[Samples(0.17f)];
            Note(s, 0f, 0.06f, 880f);
            Note(s, 0.075f, 0.09f, 1320f);
            return Finish(s, TonePeak);

            static void Note(float[] s, float at, float length, float freq)
            {
                int start = Samples(at), n = Math.Min(Samples(length), s.Length - start);
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    float w = Tau * freq * t;
                    float square = MathF.Sin(w) + MathF.Sin(3f * w) / 6f + MathF.Sin(5f * w) / 15f;
                    float release = MathF.Min(1f, (length - t) / 0.01f);
                    s[start + i] += square * MathF.Exp(-t / 0.05f) * Attack(t, 0.002f) * release;
                }
            }
        }

        static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

        static float OnePole(float cutoff) => 1f - MathF.Exp(-Tau * cutoff / SampleRate);

        static float Attack(float t, float length) => t >= length ? 1f : t / length;

        /// <summary>Short fades at both ends (no clicks), then scaled to a common peak.</summary>
        static float[] Finish(float[] s, float target)
        {
            int fadeIn = Samples(0.002f), fadeOut = Samples(0.006f);
            for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
            float peak = 0f;
            foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
            if (peak > 0f)
                for (int i = 0; i < s.Length; i++) s[i] *= target / peak;
            return s;
        }

        /// <summary>Repeatable white noise in [-1, 1] (xorshift), apart from the game's random source.</summary>
        struct Noise(uint seed)
        {
            uint _state = seed == 0 ? 1u : seed;

            public float Next()
            {
                _state ^= _state << 13;
                _state ^= _state >> 17;
                _state ^= _state << 5;
                return _state / (float)uint.MaxValue * 2f - 1f;
            }
        }

        /// <summary>A two-pole state-variable filter; its cutoff may change every sample.</summary>
        sealed class StateVariable
        {
            float _low, _band;

            public float BandPass(float input, float centre, float damping)
            {
                float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
                float high = input - _low - damping * _band;
                _band += f * high;
                _low += f * _band;
                return _band;
            }
        }
    }
}
