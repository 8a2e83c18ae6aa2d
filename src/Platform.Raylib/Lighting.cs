using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>A camera pass's light as plain values: where the sun's light travels, its colour, the fill and the eye.</summary>
internal readonly record struct Lighting(Vector3 Travel, ColorF SunColor, ColorF Ambient, Vector3 Eye)
{
    /// <summary>No sun leaves the ambient fill alone.</summary>
    public static Lighting Of(DirectionalLight? sun, ColorF ambient, Vector3 eye) => new(
        sun is null ? -Vector3.UnitY : VectorMath.SafeNormalize(sun.Transform.Forward),
        sun is null ? ColorF.Black : sun.Color * sun.EffectiveIntensity,
        ambient,
        eye);
}
