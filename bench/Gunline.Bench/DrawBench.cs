using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.TestSupport;
using Raylib_cs;
using GameMaterial = Gunline.Platform.Rendering.Material;

namespace Gunline.Bench;

/// <summary>
/// Frames per second of the bench level in one window (540 × 960 unless <c>--size</c>), uncapped,
/// side by side: the game as built (a frame step, the scene and the UI); a bare raylib loop drawing
/// the same meshes and materials with one instanced call each; the game with its scene drawn one
/// call per part (<see cref="ReferenceDrawer"/>); and the floor, a minimal program drawing the
/// game frame's triangle count as cubes in one instanced call, at the window's full size. The ways
/// take turns in short spans so a busy machine slows all alike. With <c>--autoplay</c> the
/// built-in player plays the level while the game way runs, so its frames are those of a running level.
/// Needs a display: run under xvfb-run -a.
/// Arguments: [--level L] (default 1) [--size WxH] [--autoplay] [--scene-pixels N] (the game's, as the option of that name) [--level-file F] (played as level L) [--seconds S] per way (default 6) [--rounds N] (default 3) [--shots DIR] (last frames as PNG) [--ways W,...] (only those; "scaled", the game with its scene drawn at most half a megapixel and stretched, runs only when named) [--raylib-calls].
/// </summary>
public sealed class DrawBench : IBench
{
    static int Width = 540, Height = 960;
    // A fixed load (level 1's part count when its draw costs were first measured), so the yardstick stays comparable between runs and changes.
    const int Cubes = 843;
    // The "scaled" way's budget: half a megapixel, the portrait window's own size.
    const int ScaledPixels = 1 << 19;

    public string Name => "draw";
    // The cube mesh raylib makes: six faces of two triangles.
    const int BoxTriangles = 12;

    static (int, int)? ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is >= 200 and <= 8192 && h is >= 200 and <= 8192
            ? (w, h) : null;
    }

    public void Run(string[] args)
    {
        double seconds = 6;
        int rounds = 3, level = 1;
        string? shots = null;
        bool autoplay = false;
        int scenePixels = SceneRenderer.DefaultMaxPixels;
        string? levelFile = null;
        string[]? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0) { seconds = s; i++; }
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0) { rounds = r; i++; }
            else if (args[i] == "--shots" && i + 1 < args.Length) { shots = args[++i]; }
            else if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[i + 1], out var l) && l > 0) { level = l; i++; }
            else if (args[i] == "--size" && i + 1 < args.Length && ParseSize(args[i + 1]) is { } size) { (Width, Height) = size; i++; }
            else if (args[i] == "--autoplay") autoplay = true;
            else if (args[i] == "--level-file" && i + 1 < args.Length) levelFile = args[++i];
            else if (args[i] == "--ways" && i + 1 < args.Length) only = args[++i].Split(',');
            else if (args[i] == "--raylib-calls") GlCalls.Enabled = false;
            else if (args[i] == "--scene-pixels" && i + 1 < args.Length && int.TryParse(args[i + 1], out var px) && px >= 0) { scenePixels = px; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: draw [--level L] [--size WxH] [--autoplay] [--scene-pixels N] [--level-file F] [--seconds S] [--rounds N] [--shots DIR] [--ways game,minimal,...] [--raylib-calls]"); return; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("draw: no display; run under xvfb-run -a");
            return;
        }

        using var game = new BenchGame(levelFile is null ? null : File.ReadAllText(levelFile), level);
        // Many levels, so the player never runs out while the ways take their turns.
        using var player = autoplay ? new Gunline.Content.Tools.AutoPlayer(game.Game, 1000, _ => { }) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "gunline draw bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var batched = new SceneRenderer { MaxPixels = scenePixels };
            var perPart = new SceneRenderer(new ReferenceDrawer());
            var scaled = new SceneRenderer { MaxPixels = ScaledPixels };
            using var canvasBatch = new CanvasBatch();
            var ui = new UiRenderer();
            var bare = new BareLoop();
            var cubes = new BareLoop();
            var minimal = new BareLoop();
            var filled = new BareLoop(clearAll: true);
            try
            {
                var host = game.Host;
                var split = new Split();
                Action step = () => { player?.BeforeFrame(); host.Step(); };
                var ways = new Way[]
                {
                    new("game", () => split.Time(0, step), () => { split.Time(1, () => batched.Draw(game.Engine, Width, Height)); split.Time(2, () => { canvasBatch.Begin(); ui.Draw(game.Engine, Width, Height); canvasBatch.Count(); split.Sent(CanvasBatch.End); }); }, split),
                    new("bare", null, () => bare.Draw(game.Engine.Rendering.MainCamera!)),
                    new("per part", step, () => { perPart.Draw(game.Engine, Width, Height); ui.Draw(game.Engine, Width, Height); }),
                    new("empty", null, () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue)),
                    new("cubes", null, () => cubes.Draw(game.Engine.Rendering.MainCamera!)),
                    new("minimal", null, () => minimal.Draw(game.Engine.Rendering.MainCamera!)),
                    new("filled", null, () => filled.Draw(game.Engine.Rendering.MainCamera!)),
                    // Only when named: whether drawing the scene smaller and stretching it pays at this size.
                    new("scaled", step, () => { scaled.Draw(game.Engine, Width, Height); ui.Draw(game.Engine, Width, Height); }, OnlyWhenNamed: true),
                };
                bool Runs(Way way) => only is null ? !way.OnlyWhenNamed : only.Contains(way.Name);
                // Packs, guns and the hand take their places in the first frames.
                // The player aims through the window's shape.
                game.Engine.Pointer.SetScreenSize(Width, Height);
                for (int f = 0; f < 30; f++) step();
                bare.Capture(game.Engine.Rendering);
                cubes.CaptureCubes(game.Engine.Rendering.MainCamera!, Cubes);
                // The floor draws what the game's frame sends, in triangles: its own, counted on a real frame.
                ways[0].Frame();
                int minimalCubes = Math.Max(1, batched.Triangles / BoxTriangles);
                minimal.CaptureCubes(game.Engine.Rendering.MainCamera!, minimalCubes);
                // The floor as a frame of the game fills it: as many pixels shaded (a slab behind the
                // cubes takes the share of the window the game's scene covers) and cleared as the game clears.
                double covered = CoveredShare(() => batched.Draw(game.Engine, Width, Height), game.Engine.Rendering.MainCamera!);
                filled.CaptureCubes(game.Engine.Rendering.MainCamera!, Math.Max(1, minimalCubes - 1), covered);
                var frames = new long[ways.Length];
                var time = new double[ways.Length];
                // Processor time of the whole process, the driver's threads too: the work a way costs, whatever the machine's other tenants do to its wall time.
                var cpu = new double[ways.Length];
                using var self = Process.GetCurrentProcess();
                // Warm-up: every way for a wall-clock second, so shaders, caches and the JIT are ready.
                foreach (var way in ways)
                    if (Runs(way)) Warmup.ByWallClock(1.0, way.Frame);
                for (int r = 0; r < rounds; r++)
                    for (int w = 0; w < ways.Length; w++)
                    {
                        if (!Runs(ways[w])) continue;
                        self.Refresh();
                        var cpuStart = self.TotalProcessorTime;
                        var clock = Stopwatch.StartNew();
                        while (clock.Elapsed.TotalSeconds < seconds / rounds) { ways[w].Frame(); frames[w]++; }
                        time[w] += clock.Elapsed.TotalSeconds;
                        self.Refresh();
                        cpu[w] += (self.TotalProcessorTime - cpuStart).TotalMilliseconds;
                    }

                Console.WriteLine($"draw: level {level}{(autoplay ? " played" : "")} at {Width} x {Height} (the game's scene drawn at {batched.DrawnSize.Width} x {batched.DrawnSize.Height}), {seconds:0.#} s per way in {rounds} turns, uncapped");
                Console.WriteLine($"  renderers {game.Engine.Rendering.RendererCount} ({game.Engine.Rendering.StaticRenderers.Count} static), parts {bare.Parts} in {bare.Groups} mesh+material groups");
                Console.WriteLine($"  game: {batched.DrawCalls} draw calls a frame, {batched.CulledRenderers} renderers culled, static parts merged {batched.StaticMerges} time(s), {batched.Vertices} vertices; per part: {perPart.DrawCalls} draw calls, {perPart.Vertices} vertices; bare: {bare.Groups} calls");
                if (shots is not null) Shots(shots, ways);
                double Fps(int w) => frames[w] / time[w];
                string F(int w) => frames[w] > 0 ? Fps(w).ToString("0", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine($"  this machine: an empty frame (clear and present) {Fps(3):0} fps, {Cubes} lit cubes in one instanced call {Fps(4):0} fps");
                Console.WriteLine($"  game frame: {split}, {batched.Triangles} triangles; minimal: {minimalCubes} cubes, {minimalCubes * BoxTriangles} triangles in one call");
                Console.WriteLine($"  canvas: {ui.Shapes} shapes, {ui.Texts} texts of {ui.Letters} letters, their boxes {ui.CoveredPixels:0} pixels ({100 * ui.CoveredPixels / ((double)Width * Height):0}% of the window); sent as {canvasBatch.DrawCalls} draw call(s) of {canvasBatch.Vertices} vertices off {canvasBatch.Textures} texture(s)");
                if (frames[7] > 0) Console.WriteLine($"  the game with its scene drawn at most {ScaledPixels} pixels ({scaled.DrawnSize.Width} x {scaled.DrawnSize.Height}) and stretched: {F(7)} fps, game / scaled {Fps(0) / Fps(7):0.00}x");
                Console.WriteLine($"  processor time per frame, all threads: {string.Join(", ", ways.Select((way, w) => $"{way.Name} {(frames[w] > 0 ? (cpu[w] / frames[w]).ToString("0.00", CultureInfo.InvariantCulture) : "-")} ms"))}");
                Console.WriteLine($"  filled (the minimal's cubes less one and a slab behind them over {100 * covered:0}% of the window, the share the game's scene covers; cleared as the game clears): {F(6)} fps");
                Console.WriteLine($"  game / minimal {Fps(0) / Fps(5):0.00}x, game / filled {Fps(0) / Fps(6):0.00}x");
                Console.WriteLine($"draw: game {F(0)} fps, bare {F(1)} fps, one call per part {F(2)} fps, minimal {F(5)} fps");
            }
            finally
            {
                filled.Dispose();
                minimal.Dispose();
                cubes.Dispose();
                bare.Dispose();
                ui.Dispose();
                perPart.Dispose();
                scaled.Dispose();
                batched.Dispose();
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>One way of drawing: an optional game step, then the drawing between BeginDrawing and EndDrawing.</summary>
    sealed record Way(string Name, Action? Step, Action Body, Split? Split = null, bool OnlyWhenNamed = false)
    {
        public void Frame() => Run(capture: false);

        /// <summary>Runs a frame and reads the picture back before the swap (after it the back buffer is undefined).</summary>
        public Image Run(bool capture)
        {
            Step?.Invoke();
            Raylib.BeginDrawing();
            Body();
            // The canvas is still in raylib's batch until flushed.
            if (capture) Rlgl.DrawRenderBatchActive();
            var image = capture ? Raylib.LoadImageFromScreen() : default;
            if (Split is null) Raylib.EndDrawing();
            else Split.Time(3, Raylib.EndDrawing);
            return image;
        }
    }

    /// <summary>
    /// The canvas drawn into a raylib batch of its own (kept off the managed heap, since raylib holds
    /// on to it), so its draw calls, vertices and textures are counted before the driver takes them.
    /// </summary>
    sealed unsafe class CanvasBatch : IDisposable
    {
        readonly RenderBatch* _batch;

        public CanvasBatch()
        {
            _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            // raylib's own batch size on the desktop.
            *_batch = Rlgl.LoadRenderBatch(1, 8192);
        }

        public int DrawCalls { get; private set; }
        public int Vertices { get; private set; }
        public int Textures { get; private set; }

        public void Begin() => Rlgl.SetRenderBatchActive(_batch);

        /// <summary>What the batch holds now, before it is drawn (drawing empties it).</summary>
        public void Count()
        {
            int calls = 0, vertices = 0, textures = 0;
            uint last = 0;
            for (int i = 0; i < _batch->DrawCounter; i++)
            {
                var call = _batch->Draws[i];
                if (call.VertexCount == 0) continue;
                calls++;
                vertices += call.VertexCount;
                if (call.TextureId != last) { textures++; last = call.TextureId; }
            }
            (DrawCalls, Vertices, Textures) = (calls, vertices, textures);
        }

        /// <summary>Draws the batch and goes back to raylib's own.</summary>
        public static void End() => Rlgl.SetRenderBatchActive(null);

        public void Dispose()
        {
            Rlgl.UnloadRenderBatch(*_batch);
            System.Runtime.InteropServices.NativeMemory.Free(_batch);
        }
    }

    /// <summary>
    /// Where the game's frame goes, mean milliseconds: the step; the scene and the canvas as sent
    /// (a software renderer sets up every triangle as it is sent); and the present, which waits for
    /// the pixels to be filled and copied to the window.
    /// </summary>
    sealed class Split
    {
        static readonly string[] Names = { "step", "scene", "canvas", "present" };
        readonly double[] _ms = new double[Names.Length];
        double _sent;
        int _frames;

        public void Time(int part, Action action)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            _ms[part] += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (part == 0) _frames++;
        }

        /// <summary>Part of the canvas: the driver taking raylib's batch (each triangle's set-up and binning on this thread).</summary>
        public void Sent(Action action)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            _sent += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public override string ToString() =>
            string.Join(", ", Names.Select((n, i) => $"{n} {_ms[i] / Math.Max(1, _frames):0.00} ms" + (i == 2 ? $" ({_sent / Math.Max(1, _frames):0.00} of it the driver taking the batch)" : "")));
    }

    static void Shots(string dir, Way[] ways)
    {
        Directory.CreateDirectory(dir);
        // The three ways of drawing the game; the yardsticks after them show no game.
        var images = new Image[3];
        for (int w = 0; w < images.Length; w++)
        {
            var file = Path.Combine(dir, "draw-" + ways[w].Name.Replace(' ', '-') + ".png");
            images[w] = ways[w].Run(capture: true);
            Raylib.ExportImage(images[w], file);
            Console.WriteLine($"  shot: {file}");
        }
        Console.WriteLine($"  game vs per part: {Difference(images[0], images[2])}");
        foreach (var image in images) Raylib.UnloadImage(image);
        // And the two floors, to see what they fill.
        foreach (var way in ways.Where(w => w.Name is "minimal" or "filled"))
        {
            var file = Path.Combine(dir, "draw-" + way.Name + ".png");
            var image = way.Run(capture: true);
            Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            Console.WriteLine($"  shot: {file}");
        }
    }

    /// <summary>The share of the window a frame of <paramref name="scene"/> shades: every pixel not left at the background.</summary>
    static double CoveredShare(Action scene, Camera camera)
    {
        Raylib.BeginDrawing();
        scene();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var back = camera.Background.ToRaylib();
        long covered = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(p.R - back.R) + Math.Abs(p.G - back.G) + Math.Abs(p.B - back.B) > 6) covered++;
            }
        double share = covered / (double)((long)image.Width * image.Height);
        Raylib.UnloadImage(image);
        return share;
    }

    /// <summary>Share of pixels whose channels differ by more than 24, and the mean channel difference.</summary>
    internal static string Difference(Image a, Image b)
    {
        int n = Math.Min(a.Width, b.Width) * Math.Min(a.Height, b.Height), off = 0;
        double sum = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                if (d > 24) off++;
            }
        return $"{100.0 * off / n:0.00}% of pixels differ by more than 24, mean difference {sum / n:0.00}";
    }

    /// <summary>The limit: the scene's parts grouped once by mesh and material, each group one instanced call, nothing else.</summary>
    sealed class BareLoop(bool clearAll = false) : IDisposable
    {
        readonly PrimitiveMeshes _meshes = new();
        readonly TexturePatterns _textures = new();
        readonly List<(PrimitiveMesh Mesh, GameMaterial? Material, Matrix4x4[] Transforms)> _groups = new();
        PartShader _lit = null!;
        Raylib_cs.Material _material;

        public int Parts { get; private set; }
        public int Groups => _groups.Count;

        void Load()
        {
            _meshes.Load();
            _textures.Load();
            _lit = PartShader.TryLoad(instanced: true) ?? throw new InvalidOperationException("the instanced lit shader does not load here");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _lit.Shader;
        }

        public void Capture(RenderWorld world)
        {
            var byKey = new Dictionary<(PrimitiveMesh, GameMaterial?), List<Matrix4x4>>();
            void Add(IReadOnlyList<MeshRenderer> renderers)
            {
                foreach (var r in renderers)
                {
                    var m = r.PartWorldMatrices;
                    for (int i = 0; i < m.Length; i++)
                    {
                        var (kind, material, model) = PrimitiveMeshes.Part(r, m, i);
                        if (!byKey.TryGetValue((kind, material), out var list)) byKey[(kind, material)] = list = new();
                        list.Add(PartShader.Pack(model, Gunline.Platform.Rendering.Color.White));
                        Parts++;
                    }
                }
            }
            Load();
            Add(world.StaticRenderers);
            Add(world.MovingRenderers);
            foreach (var (key, list) in byKey) _groups.Add((key.Item1, key.Item2, list.ToArray()));
        }

        /// <summary>
        /// A yardstick of the machine rather than of the game: <paramref name="count"/> lit cubes
        /// strewn in front of <paramref name="camera"/>, all in one instanced call.
        /// </summary>
        public void CaptureCubes(Camera camera, int count, double slabShare = 0)
        {
            Load();
            Matrix4x4.Invert(camera.ViewMatrix, out var toWorld);
            var random = new Random(1);
            var cubes = new Matrix4x4[count];
            for (int i = 0; i < count; i++)
            {
                var inView = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 8f - 5f, 8f + random.NextSingle() * 40f);
                var place = Matrix4x4.CreateScale(0.3f + random.NextSingle() * 0.6f) * Matrix4x4.CreateTranslation(Vector3.Transform(inView, toWorld));
                cubes[i] = PartShader.Pack(place, Gunline.Platform.Rendering.Color.White);
            }
            if (slabShare > 0)
            {
                // A flat box across the whole width, from below the bottom edge up to the share's
                // height, behind the cubes (last, as the game draws its ground after what stands on it).
                const float Depth = 50f;
                float half = Depth * MathF.Tan(camera.FieldOfViewAt(Width, Height) * MathF.PI / 360f);
                float bottom = -2f * half, top = half * (2f * (float)Math.Min(1, slabShare) - 1f);
                float across = 4f * half * Width / Height;
                var slab = Matrix4x4.CreateScale(across, top - bottom, 0.2f) * Matrix4x4.CreateTranslation(0f, (top + bottom) * 0.5f, Depth) * toWorld;
                Array.Resize(ref cubes, count + 1);
                cubes[count] = PartShader.Pack(slab, Gunline.Platform.Rendering.Color.White);
            }
            _groups.Add((PrimitiveMesh.Box, new GameMaterial("cube", new Gunline.Platform.Rendering.Color(0.8f, 0.5f, 0.3f)), cubes));
            Parts = count;
        }

        public unsafe void Draw(Camera camera)
        {
            if (clearAll) GlCalls.Clear(camera.Background.ToRaylib());
            else Raylib.ClearBackground(camera.Background.ToRaylib());
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(Width, Height)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
            foreach (var (mesh, material, transforms) in _groups)
            {
                map->Color = (material?.Color ?? Gunline.Platform.Rendering.Color.White).ToRaylib();
                var tex = material?.MainTexture;
                map->Texture = tex is null ? _textures.White : _textures.Get(tex);
                _lit.SetSurface(SceneParts.UvTransform(material), material?.Emission ?? 0f);
                Raylib.DrawMeshInstanced(_meshes.Mesh(mesh), _material, transforms, transforms.Length);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }

        public unsafe void Dispose()
        {
            _meshes.Dispose();
            _textures.Dispose();
            _lit?.Dispose();
            if (_material.Maps != null) Raylib.MemFree(_material.Maps);
        }
    }
}
