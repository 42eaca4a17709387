using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// The breakable brick wall: four damage stages losing more bricks and gaining cracks, the loose
/// chunks that fly when it breaks (a dark core inside the bricks, showing through the holes), a
/// health bar above it and its smoke burst. Its face is toward the rig (-z).
/// </summary>
internal static class WallModel
{
    public const float Width = 3f;
    public const float Height = 2f;
    public const float Depth = 0.4f;

    const int Rows = 5;
    const float BrickHeight = Height / Rows;
    const float BrickLength = 0.5f;
    const float Mortar = 0.035f;

    // Bricks missing at each stage, as (row from the bottom, brick in the row); each stage keeps the losses of the one before.
    static readonly (int Row, int Brick)[][] Missing =
    {
        Array.Empty<(int, int)>(),
        new[] { (4, 5), (4, 2) },
        new[] { (4, 5), (4, 2), (4, 0), (3, 6), (3, 3), (2, 4) },
        new[] { (4, 5), (4, 2), (4, 0), (3, 6), (3, 3), (2, 4), (4, 1), (4, 3), (4, 4), (3, 0), (3, 2), (3, 4), (2, 2), (2, 5), (1, 3) },
    };

    // Cracks on the face at each stage: position (x, y), length and angle in degrees.
    static readonly (float X, float Y, float Length, float Angle)[] Cracks =
    {
        (-0.6f, 1.3f, 0.5f, 35f), (0.7f, 0.9f, 0.45f, -50f), (0.1f, 1.5f, 0.35f, 80f),
        (-1.0f, 0.6f, 0.55f, -25f), (0.35f, 0.4f, 0.4f, 60f), (1.1f, 1.45f, 0.5f, 15f),
        (-0.25f, 0.95f, 0.6f, -70f), (-0.9f, 1.6f, 0.4f, 55f), (0.9f, 0.25f, 0.45f, -35f), (0f, 0.2f, 0.5f, 20f),
    };
    static readonly int[] CracksPerStage = { 0, 3, 6, 10 };

    public static GameObject Build(GameData data)
    {
        var go = Root("GateWall", TagHolder.TAG_ObstacleGateWall);
        // Carried from the start, so the first hit in play makes nothing.
        go.AddComponent<HitFlash>();
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, Height / 2f, 0f);
        box.Size = new Vector3(Width, Height, Depth);
        LabelOccluder.AddTo(go, box.Center, box.Size);

        var brick = Mat("Brick", 0.72f, 0.3f, 0.2f);
        var brickDark = Mat("BrickDark", 0.6f, 0.24f, 0.16f);
        var mortar = Mat("Mortar", 0.78f, 0.76f, 0.7f);
        var crack = Mat("Crack", 0.1f, 0.07f, 0.06f);

        var stagesRoot = Child(go, "Stages", Vector3.Zero);
        var stages = new List<GameObject>();
        for (int s = 0; s < Missing.Length; s++)
        {
            var stage = Child(stagesRoot, "Stage" + s, Vector3.Zero);
            BuildStage(new ModelBuilder(brick, brickDark, mortar, crack), s).AddTo(stage);
            if (s > 0) stage.SetActive(false);
            stages.Add(stage);
        }

        var pieces = Child(go, "BrokenPieces", Vector3.Zero);
        var core = Mat("WallCore", 0.36f, 0.16f, 0.11f);
        // The core stops short of the top, so the top rows' holes show daylight.
        const int cols = 4, rows = 3;
        const float coreHeight = 1.5f;
        var pieceSize = new Vector3(Width / cols - 0.06f, coreHeight / rows - 0.06f, Depth - 0.16f);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var piece = Child(pieces, $"Piece{r}{c}", new Vector3(-Width / 2f + (c + 0.5f) * Width / cols, (r + 0.5f) * coreHeight / rows, 0f));
                new ModelBuilder(core).Box(Vector3.Zero, pieceSize, 0).AddTo(piece);
                piece.AddComponent<BoxCollider>().Size = pieceSize;
            }

        var barHolder = Child(go, "HealthBarHolder", new Vector3(0f, Height + 0.35f, -Depth / 2f - 0.05f));
        var bar = Child(barHolder, "HealthBar", Vector3.Zero).AddComponent<Image>();
        bar.WorldSize = new Vector2(1.8f, 0.2f);
        bar.Color = new Color(0.25f, 0.85f, 0.3f);
        bar.BackColor = new Color(0.12f, 0.12f, 0.12f, 0.85f);
        bar.Roundness = 0.5f;

        // Played by the wall when it breaks, not when it appears.
        var smoke = Child(go, "SmokeExplosion", new Vector3(0f, Height / 2f, -Depth / 2f - 0.1f)).AddComponent(new ParticleSystem
        {
            PlayOnEnable = false, BurstCount = 28, Lifetime = 0.9f, StartSpeed = 1.6f, StartSize = 0.3f, EndSize = 0.7f,
            GravityModifier = -0.05f, Emission = 0f, StartColor = new Color(0.7f, 0.66f, 0.6f, 0.9f), EndColor = new Color(0.5f, 0.5f, 0.5f, 0f),
        });

        var wall = go.AddComponent<ObstacleGateWall>();
        wall.data = data;
        wall.brokenWalls = stages;
        wall.brokenWall = pieces;
        wall.sliderImage = bar;
        wall.smokeExpParticle = smoke;
        return go;
    }

    static ModelBuilder BuildStage(ModelBuilder r, int stage)
    {
        var missing = Missing[stage];
        float depth = Depth;
        for (int row = 0; row < Rows; row++)
        {
            float y = (row + 0.5f) * BrickHeight;
            int index = 0;
            // Running bond: odd rows start and end with half bricks.
            float x = -Width / 2f;
            while (x < Width / 2f - 0.001f)
            {
                float length = row % 2 == 1 && (index == 0 || x + BrickLength > Width / 2f + 0.001f) ? BrickLength / 2f : BrickLength;
                if (Array.IndexOf(missing, (row, index)) < 0)
                {
                    int mat = (row * 3 + index) % 4 == 0 ? 1 : 0;
                    r.Box(new Vector3(x + length / 2f, y, 0f), new Vector3(length - Mortar, BrickHeight - Mortar, depth), mat);
                    // Mortar behind each brick only, so a missing brick leaves a real hole.
                    r.Box(new Vector3(x + length / 2f, y, 0.13f), new Vector3(length, BrickHeight, 0.06f), 2);
                }
                x += length;
                index++;
            }
        }
        for (int i = 0; i < CracksPerStage[stage]; i++)
        {
            var (cx, cy, len, angle) = Cracks[i];
            r.Box(new Vector3(cx, cy, -depth / 2f - 0.005f), new Vector3(len, 0.035f, 0.01f), 3, roll: angle);
        }
        return r;
    }
}
