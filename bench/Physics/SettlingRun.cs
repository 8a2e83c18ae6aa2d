/*
 * Builds two kinds of physics scene, steps each a fixed number of times and prints one table row
 * per scene. Run writes a header before each kind, and Stack and Pen write their rows in that
 * header's column order, so a column has to change in both places. Each scene gets a fresh world,
 * made current before objects are added, and the sleep flags are polled after every step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Maths;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>
/// A whole-program run, `--settling`: how soon resting bodies come to rest and sleep. A stack of ten unit boxes
/// (drift and tilt over 10 s, the step on which the whole stack sleeps), and 100 and 300 mixed items (boxes, balls,
/// capsules) dropped into a 6 × 6 pen (the share asleep after 15 s and the step on which 95 % and 90 % sleep), each
/// with its wall time per step and its pose hash, which must be the same on every run.
/// </summary>
public static class SettlingRun
{
    public const string Flag = "--settling";

    /// <summary>
    /// Simulated seconds per step. The stated times depend on it: 500 × 0.02 = 10 s for the stack
    /// and 750 × 0.02 = 15 s for the pen, whose header holds the 15 s as plain text.
    /// </summary>
    private const float Step = 0.02f;

    public static void Run()
    {
        Console.WriteLine("scene | steps | ms/step | worst drift | worst tilt deg | all asleep at step | pose hash");
        Stack(10);
        Console.WriteLine();
        Console.WriteLine("scene | steps | ms/step | asleep after 15 s | 90 % asleep at step | 95 % asleep at step | pose hash");
        Pen(100);
        Pen(300);
    }

    private static void Stack(int height)
    {
        var world = new World().MakeCurrent();
        Slab(world, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var boxes = new RigidBody[height];
        var starts = new Vector3[height];
        for (int i = 0; i < height; i++)
        {
            var box = new SceneObject(world, "Box" + i);
            // The 1.001 spacing leaves a gap of 0.001 between unit boxes, so the tenth starts at
            // 9.509 and sinks about 0.009 just closing the gaps, which counts as drift.
            box.Transform.Position = starts[i] = new Vector3(0f, 0.5f + i * 1.001f, 0f);
            box.Attach<BoxCollider>();
            boxes[i] = box.Attach<RigidBody>();
        }

        const int steps = 500;
        float drift = 0f, tilt = 0f;
        int asleepAt = -1;
        var clock = Stopwatch.StartNew();
        for (int s = 1; s <= steps; s++)
        {
            world.Step(Step);
            bool all = true;
            for (int i = 0; i < height; i++)
            {
                Transform t = boxes[i].Transform;
                drift = MathF.Max(drift, Vector3.Distance(t.Position, starts[i]));
                // The Y of the rotated up axis is the cosine of the lean, so turning about the
                // vertical adds no tilt. Rounding can push it just past 1, where Acos gives NaN,
                // hence the clamp.
                float up = Vector3.Transform(Vector3.UnitY, t.Rotation).Y;
                tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(up, -1f, 1f)) * 180f / MathF.PI);
                all &= boxes[i].IsSleeping;
            }

            // Holds the first step of the current unbroken spell of full sleep: all asleep at 120,
            // one awake at 130 and all asleep again from 140 gives 140. A box awake on the last
            // step gives "never".
            asleepAt = all ? (asleepAt < 0 ? s : asleepAt) : -1;
        }

        double ms = clock.Elapsed.TotalMilliseconds / steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stack of {height} | {steps} | {ms:F3} | {drift:F4} | {tilt:F2} | {(asleepAt < 0 ? "never" : asleepAt.ToString(CultureInfo.InvariantCulture))} | {world.Physics.PoseHash():X16}"));
    }

    private static void Pen(int items)
    {
        World world = MixedPen(items);
        IReadOnlyList<RigidBody> bodies = world.Physics.Bodies;
        const int steps = 750;
        int at90 = -1, at95 = -1, asleep = 0;
        var clock = Stopwatch.StartNew();
        for (int s = 1; s <= steps; s++)
        {
            world.Step(Step);
            asleep = 0;
            for (int i = 0; i < bodies.Count; i++)
            {
                asleep += bodies[i].IsSleeping ? 1 : 0;
            }

            // The share is compared in whole numbers to avoid rounding: 300 items need 270 asleep
            // here and 285 for the next line. Dropping below a threshold clears its step, as in
            // Stack.
            at90 = asleep * 10 >= items * 9 ? (at90 < 0 ? s : at90) : -1;
            at95 = asleep * 20 >= items * 19 ? (at95 < 0 ? s : at95) : -1;
        }

        double ms = clock.Elapsed.TotalMilliseconds / steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pen of {items} | {steps} | {ms:F3} | {asleep} ({asleep * 100f / items:F0} %) | {Show(at90)} | {Show(at95)} | {world.Physics.PoseHash():X16}"));
    }

    private static string Show(int step) => step < 0 ? "never" : step.ToString(CultureInfo.InvariantCulture);

    /// <summary>A 6 × 6 walled pen with items dropped from a fixed seed, one a little higher than the last.</summary>
    private static World MixedPen(int items)
    {
        var world = new World().MakeCurrent();
        Slab(world, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        Slab(world, new Vector3(-3f, 1.5f, 0f), new Vector3(0.2f, 3f, 6f));
        Slab(world, new Vector3(3f, 1.5f, 0f), new Vector3(0.2f, 3f, 6f));
        Slab(world, new Vector3(0f, 1.5f, -3f), new Vector3(6f, 3f, 0.2f));
        Slab(world, new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.2f));
        var random = new RandomSource(7);
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(world, "Item" + i);
            // Item 299 starts at 24.42, far above the wall tops at 3, while ±2.5 keeps centres
            // within the inner wall faces at 2.9. The draws run X, Z, then rotation; reordering
            // them gives a different scene and hash.
            item.Transform.Position = new Vector3(random.Range(-2.5f, 2.5f), 0.5f + i * 0.08f, random.Range(-2.5f, 2.5f));
            item.Transform.Rotation = random.Rotation();
            switch (i % 3)
            {
                case 0: item.Attach<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.2f, 0.25f)); break;
                case 1: item.Attach<SphereCollider>(s => s.Radius = 0.15f); break;
                default:
                    item.Attach<CapsuleCollider>(c =>
                    {
                        c.Radius = 0.1f;
                        c.Height = 0.45f;
                    });
                    break;
            }

            item.Attach<RigidBody>(b => b.Mass = 0.25f);
        }

        return world;
    }

    /// <summary>
    /// Attaches no RigidBody, so slabs stay out of the bodies that Pen counts against its items.
    /// </summary>
    private static void Slab(World world, Vector3 center, Vector3 size)
    {
        var slab = new SceneObject(world, "Slab");
        slab.Transform.Position = center;
        slab.Attach<BoxCollider>(b => b.Size = size);
    }
}
