/*
 * Times single physics steps over scenes of growing size and prints one table row per size. Run
 * parses the arguments, then calls Measure for 500 to 4000 moving boxes and once more with rigid
 * bodies added. Measure builds a fresh engine and scene, then loops: Advance moves the boxes
 * outside the timed span, and only the physics step is timed and checked for allocations. Gate
 * contacts go into a static counter that outlives each run, so Measure works with differences of
 * it.
 */
using System.Diagnostics;
using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Bench;

/// <summary>
/// Cost of one physics step with many moving trigger boxes (bullets in five lanes at 13 units/s)
/// among a few hundred static colliders laid out like a track. The track grows with the bullet
/// count so the density stays the same and the cost per step should grow linearly.
/// Arguments: [--steps N] measured steps per size (default 1000).
/// </summary>
public sealed class PhysicsBench : IBench
{
    const float Dt = 0.02f;
    const float BulletSpeed = 13f;
    const int StaticCount = 300;
    const float UnitsPerBullet = 0.1f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        int steps = 1000;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra i++ skips the value just read. A missing, unparsable or non-positive
            // value, such as "--steps 0", falls through to the error branch, which ends the run
            // before anything is measured.
            if (args[i] == "--steps" && i + 1 < args.Length && int.TryParse(args[i + 1], out int s) && s > 0) { steps = s; i++; }
            else { Console.Error.WriteLine($"Unknown argument \"{args[i]}\"; usage: physics [--steps N]"); return; }
        }

        Console.WriteLine($"physics step, {StaticCount} static colliders, {steps} steps per size, track {UnitsPerBullet} units per bullet");
        Console.WriteLine($"{"moving",8} {"mean us/step",13} {"x per doubling",15} {"ns/collider",12} {"gate hits/step",14} {"bytes/step",11}");
        // A throw-away run first, so the table is measured on fully compiled code.
        Measure(1000, 3000);
        double previous = 0;
        foreach (int n in new[] { 500, 1000, 2000, 4000 })
        {
            var r = Measure(n, steps);
            string ratio = previous > 0 ? (r.MeanMicroseconds / previous).ToString("0.00") : "-";
            // Microseconds become nanoseconds, shared over moving and static colliders: 80 us at
            // 500 moving is 80,000 / 800 = 100 ns. Rigid body pieces are not in this divisor.
            double perCollider = r.MeanMicroseconds * 1000.0 / (n + StaticCount);
            Console.WriteLine($"{n,8} {r.MeanMicroseconds,13:0.0} {ratio,15} {perCollider,12:0.0} {r.ContactsPerStep,14:0.0} {r.BytesPerStep,11:0.0}");
            previous = r.MeanMicroseconds;
        }
        // Uses the same 2000 moving boxes as the table's third row, so the difference between the
        // two is the cost of the bodies.
        var withBodies = Measure(2000, steps, bodies: 200);
        Console.WriteLine($"2000 moving + 200 rigid bodies (falling, bouncing, resting): {withBodies.MeanMicroseconds:0.0} us/step, {withBodies.BytesPerStep:0.0} bytes/step");
    }

    readonly record struct Result(double MeanMicroseconds, double ContactsPerStep, double BytesPerStep);

    sealed class ContactCounter : Component
    {
        /// <summary>
        /// Never reset, so it keeps counting across engines; read it only as a difference between
        /// two moments.
        /// </summary>
        public static long Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }

    static Result Measure(int moving, int steps, int bodies = 0)
    {
        var engine = new Engine(new EngineOptions { Seed = 7 }).MakeCurrent();
        engine.SceneManager.Register(0, "bench", _ => { });
        engine.SceneManager.LoadSceneNow(0);
        // The fixed seed gives the same layout on every run with the same counts.
        var rng = new Random(11);
        // 500 boxes get 50 units of track, 4000 get 400.
        float length = moving * UnitsPerBullet;

        for (int i = 0; i < StaticCount; i++)
        {
            var go = new GameObject("static" + i) { Layer = GameLayers.Track };
            // The upper bound of Next is exclusive, so x is one of -2 to 2, the same five lanes
            // the bullets use.
            go.Transform.Position = new Vector3(rng.Next(-2, 3), 1f, length * i / StaticCount);
            // The remainder splits the 300 statics into 100 of each kind. Only gates carry a
            // ContactCounter, so walls and spheres add nothing to the gate hits.
            switch (i % 3)
            {
                case 0: // gate: a wide thin trigger across the lanes
                    var gate = go.AddComponent<BoxCollider>();
                    gate.Size = new Vector3(2.5f, 2f, 0.1f);
                    go.AddComponent<ContactCounter>();
                    break;
                case 1: // wall
                    var wall = go.AddComponent<BoxCollider>();
                    wall.Size = new Vector3(1.5f, 2f, 0.5f);
                    wall.IsTrigger = false;
                    go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                    break;
                default: // money
                    go.AddComponent<SphereCollider>().Radius = 0.3f;
                    break;
            }
        }

        var bullets = new Transform[moving];
        for (int i = 0; i < moving; i++)
        {
            var go = new GameObject("bullet" + i);
            // Lanes repeat every five bullets: i = 7 gives 7 % 5 - 2 = 0.
            go.Transform.Position = new Vector3(i % 5 - 2, 1f, (float)rng.NextDouble() * length);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.04f);
            bullets[i] = go.Transform;
        }

        // Broken-wall pieces: a body with its collider on a child, thrown up and spinning again every 2 s.
        var pieces = new Rigidbody[bodies];
        for (int i = 0; i < bodies; i++)
        {
            var piece = new GameObject("piece" + i);
            piece.Transform.Position = new Vector3(rng.Next(-3, 4), 2f, length * i / bodies);
            var shape = new GameObject("shape");
            shape.Transform.SetParent(piece.Transform, worldPositionStays: false);
            var box = shape.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 0.2f, 0.3f);
            box.IsTrigger = false;
            pieces[i] = piece.AddComponent<Rigidbody>();
        }

        var physics = engine.Physics;
        var sw = new Stopwatch();
        int warmUp = 200;
        long contactsBefore = 0, bytes = 0;
        for (int s = 0; s < warmUp + steps; s++)
        {
            if (s == warmUp)
            {
                // Drops the time and contacts of the warm-up steps, so the averages below divide
                // by the measured steps alone.
                sw.Reset();
                contactsBefore = ContactCounter.Count;
            }
            Advance(bullets, length);
            // 100 steps of 0.02 s make 2 s. Without bodies the array is empty and this does
            // nothing.
            if (s % 100 == 0)
            {
                foreach (var body in pieces)
                {
                    body.AddForce(new Vector3((float)rng.NextDouble() * 4 - 2, 3f, -1f), ForceMode.Impulse);
                    body.AngularVelocity = new Vector3(-0.7f, 3f, -0.7f);
                }
            }
            // Counts this thread's allocations only, and is read before the clock starts so the
            // call itself is not timed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            physics.Step(Dt);
            sw.Stop();
            if (s >= warmUp) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return new Result(sw.Elapsed.TotalMilliseconds * 1000.0 / steps, (double)(ContactCounter.Count - contactsBefore) / steps, (double)bytes / steps);
    }

    static void Advance(Transform[] bullets, float length)
    {
        for (int i = 0; i < bullets.Length; i++)
        {
            var t = bullets[i];
            var p = t.Position;
            // 13 * 0.02 moves a bullet 0.26 units per step.
            p.Z += BulletSpeed * Dt;
            if (p.Z <= length) { t.Position = p; continue; }
            // Back to the start the way a pool recycles a bullet: off, moved, on (no sweep across the track).
            var go = t.GameObject;
            go.SetActive(false);
            // Subtracting the length instead of setting zero keeps the overshoot: on a 50 unit
            // track 50.1 becomes 0.1, so the spacing between bullets survives the wrap.
            t.Position = new Vector3(p.X, p.Y, p.Z - length);
            go.SetActive(true);
        }
    }
}
