using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Effects;
using Platform.Maths;
using Platform.Resources;
using QuelmEngine;

namespace Game;

/// <summary>
/// The game's one-shot effect templates, one particle burst each with its own colour and shape. Every burst destroys
/// its object once its last particle has died, so an effect that its caller never destroys leaks nothing, and every
/// burst is over well inside the timed destroy its caller gives it (<see cref="Burst.CallerLife"/>).
/// </summary>
public static class EffectTemplates
{
    public const string FOLDER = "Effects/";

    private static readonly KeyframeCurve Shrink = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
    private static readonly KeyframeCurve Swell = KeyframeCurve.Linear(0f, 0.4f, 1f, 1.6f);

    /// <summary>One template: what it looks like, and how long its caller lets it live (0: the caller never destroys it).</summary>
    public readonly record struct Burst(
        string Name,
        float CallerLife,
        int Count,
        EmitterShape Shape,
        float ShapeRadius,
        ValueRange Speed,
        ValueRange Size,
        ValueRange Lifetime,
        ColorRange Color,
        float Gravity,
        bool Swells,
        ParticleBlend Blend);

    public static readonly Burst[] Bursts =
    {
        // Flakes big enough to read from the play camera, thrown wide and thick over the cleaner, drifting down and gone
        // before a scene fade would take them.
        new("CelebrateConfetti", 0f, 600, EmitterShape.Sphere, 6f, new(1.5f, 4f), new(0.3f, 0.55f), new(1.1f, 1.7f),
            new(new ColorF(0.99f, 0.35f, 0.62f), new ColorF(0.35f, 0.80f, 0.99f)), 1f, false, ParticleBlend.Alpha),
        new("ColorChange", 1f, 16, EmitterShape.Sphere, 0.2f, new(1.5f, 2.5f), new(0.15f, 0.25f), new(0.35f, 0.6f),
            new(new ColorF(0.99f, 0.95f, 0.45f), new ColorF(0.99f, 0.70f, 0.30f)), 0f, false, ParticleBlend.Additive),
        new("Sparkle", 1f, 14, EmitterShape.Sphere, 0.4f, new(0.5f, 1.5f), new(0.08f, 0.16f), new(0.4f, 0.75f),
            new(ColorF.White, new ColorF(1f, 0.95f, 0.70f)), -0.1f, false, ParticleBlend.Additive),
        new("BubbleClean", 5f, 18, EmitterShape.Sphere, 0.5f, new(0.3f, 0.8f), new(0.15f, 0.35f), new(1f, 1.8f),
            new(new ColorF(0.80f, 0.93f, 1f, 0.8f), new ColorF(0.95f, 0.99f, 1f, 0.6f)), -0.05f, true, ParticleBlend.Alpha),
        new("DirtSplash", 5f, 20, EmitterShape.Point, 0f, new(2f, 4f), new(0.1f, 0.22f), new(0.5f, 0.9f),
            new(new ColorF(0.45f, 0.32f, 0.20f), new ColorF(0.62f, 0.48f, 0.32f)), 1f, false, ParticleBlend.Alpha),
        new("DustCloudUp", 0f, 24, EmitterShape.Sphere, 0.6f, new(0.4f, 1.2f), new(0.4f, 0.7f), new(1f, 1.8f),
            new(new ColorF(0.85f, 0.82f, 0.76f, 0.7f), new ColorF(0.72f, 0.68f, 0.62f, 0.5f)), -0.08f, true, ParticleBlend.Alpha),
        new("MopSpawn", 2f, 20, EmitterShape.Sphere, 0.5f, new(1f, 2f), new(0.12f, 0.22f), new(0.5f, 1f),
            new(new ColorF(0.70f, 0.95f, 1f), new ColorF(0.55f, 0.80f, 0.99f)), 0f, false, ParticleBlend.Additive),
        new("PaintImpact", 4f, 28, EmitterShape.Point, 0f, new(3f, 6f), new(0.15f, 0.3f), new(0.6f, 1.2f),
            new(new ColorF(0.95f, 0.25f, 0.30f), new ColorF(0.99f, 0.45f, 0.20f)), 1.2f, false, ParticleBlend.Alpha),
    };

    public static void Register(ResourceRegistry resources)
    {
        foreach (Burst burst in Bursts)
        {
            if (!resources.HasTemplate(FOLDER + burst.Name))
            {
                resources.RegisterTemplate(FOLDER + burst.Name, root => Build(root, burst));
            }
        }
    }

    /// <summary>Fills a registry's effect fields from the templates; the legacy floor effect stays unset.</summary>
    public static void Assign(ParticleManager manager, ResourceRegistry resources)
    {
        Register(resources);
        manager._celebrateConfettiFX = resources.TryLoadTemplate(FOLDER + "CelebrateConfetti");
        manager._colorChangeFX = resources.TryLoadTemplate(FOLDER + "ColorChange");
        manager._sparkleFX = resources.TryLoadTemplate(FOLDER + "Sparkle");
        manager._bubbleCleanFX = resources.TryLoadTemplate(FOLDER + "BubbleClean");
        manager._dirtSplashFX = resources.TryLoadTemplate(FOLDER + "DirtSplash");
        manager._dustCloudUpFX = resources.TryLoadTemplate(FOLDER + "DustCloudUp");
        manager._mopSpawnFX = resources.TryLoadTemplate(FOLDER + "MopSpawn");
        manager._paintImpactFX = resources.TryLoadTemplate(FOLDER + "PaintImpact");
    }

    private static void Build(SceneObject root, Burst burst)
    {
        root.Attach<ParticleEffect>(e =>
        {
            e.Looping = false;
            e.Duration = 0.1f;
            e.RateOverTime = 0f;
            e.Bursts.Add(new ParticleBurst(0f, burst.Count));
            e.MaxParticles = burst.Count;
            e.Shape = burst.Shape;
            e.ShapeSize = new Vector3(burst.ShapeRadius);
            e.Speed = burst.Speed;
            e.Size = burst.Size;
            e.Lifetime = burst.Lifetime;
            e.StartColor = burst.Color;
            e.GravityFactor = burst.Gravity;
            e.SizeOverLife = burst.Swells ? Swell : Shrink;
            e.LifeColorEnd = new ColorF(1f, 1f, 1f, 0f);
            e.Blend = burst.Blend;
            e.Space = SimulationSpace.World;
            e.StopAction = StopAction.Destroy;
        });
    }
}
