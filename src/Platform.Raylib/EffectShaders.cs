using Platform.Diagnostics;
using Platform.Rendering;
using static Raylib_cs.Raylib;
using RaylibShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// Compiles the shaders other code registers, once each, with their uniform locations looked up once. One that does
/// not compile is reported once and counts as missing from then on. Owns the compiled shaders.
/// </summary>
internal sealed class EffectShaders : IDisposable
{
    private readonly Dictionary<Shader, Compiled?> _compiled = new(ReferenceEqualityComparer.Instance);

    public Compiled? Get(Shader shader)
    {
        if (_compiled.TryGetValue(shader, out Compiled? known))
        {
            return known;
        }

        Compiled? made = null;
        if (!shader.IsBuiltIn)
        {
            RaylibShader gpu = LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
            if (gpu.Id == 0 || gpu.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
            {
                Log.Error($"[Render] Shader \"{shader.Name}\" did not compile; effects through it copy the image.");
            }
            else
            {
                var locations = new int[shader.Properties.Count];
                for (int i = 0; i < locations.Length; i++)
                {
                    locations[i] = GetShaderLocation(gpu, shader.Properties[i].Name);
                }

                made = new Compiled(gpu, locations, GetShaderLocation(gpu, "_CameraDepthTexture"));
            }
        }

        _compiled[shader] = made;
        return made;
    }

    public void Dispose()
    {
        foreach (Compiled? compiled in _compiled.Values)
        {
            if (compiled is not null)
            {
                UnloadShader(compiled.Gpu);
            }
        }

        _compiled.Clear();
    }

    public sealed record Compiled(RaylibShader Gpu, int[] PropertyLocations, int DepthLocation);
}
