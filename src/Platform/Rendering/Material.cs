using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// A shader by name with named properties (colours, floats, vectors, textures). "_Color" is the main colour.
/// Property ids made from names are stable for the run.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Lit";
    public const string ColorProperty = "_Color";

    private static readonly Dictionary<string, int> _sIds = new(StringComparer.Ordinal);
    private static readonly List<string> _sNames = new();

    private readonly Dictionary<int, object> _properties = new();

    public Material(string shaderName = DefaultShader, string name = "Material") : base(name)
    {
        ShaderName = shaderName;
        Color = ColorF.White;
    }

    public Material(ColorF color, string name = "Material") : this(DefaultShader, name)
    {
        Color = color;
    }

    public string ShaderName { get; set; }

    public ColorF Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>An id for a property name, the same for every material.</summary>
    public static int PropertyId(string name)
    {
        lock (_sIds)
        {
            if (!_sIds.TryGetValue(name, out int id))
            {
                id = _sNames.Count;
                _sNames.Add(name);
                _sIds[name] = id;
            }

            return id;
        }
    }

    public bool HasProperty(string name) => HasProperty(PropertyId(name));

    /// <summary>True for a property already set and for one the material's shader declares.</summary>
    public bool HasProperty(int id) => _properties.ContainsKey(id) || (World.Current?.Shaders.Declares(ShaderName, id) ?? false);

    public void SetFloat(string name, float value) => _properties[PropertyId(name)] = value;

    public void SetFloat(int id, float value) => _properties[id] = value;

    public float GetFloat(string name) => GetFloat(PropertyId(name));

    public float GetFloat(int id) => _properties.TryGetValue(id, out object? v) && v is float f ? f : 0f;

    public void SetColor(string name, ColorF value) => _properties[PropertyId(name)] = value;

    public void SetColor(int id, ColorF value) => _properties[id] = value;

    public ColorF GetColor(string name) => GetColor(PropertyId(name));

    public ColorF GetColor(int id) => _properties.TryGetValue(id, out object? v) && v is ColorF c ? c : ColorF.White;

    public void SetVector(string name, Vector4 value) => _properties[PropertyId(name)] = value;

    public Vector4 GetVector(string name) => _properties.TryGetValue(PropertyId(name), out object? v) && v is Vector4 vector ? vector : Vector4.Zero;

    public void SetTexture(string name, EngineObject? texture)
    {
        if (texture is null)
        {
            _properties.Remove(PropertyId(name));
        }
        else
        {
            _properties[PropertyId(name)] = texture;
        }
    }

    public EngineObject? GetTexture(string name) => _properties.TryGetValue(PropertyId(name), out object? v) ? v as EngineObject : null;

    /// <summary>Every shader here has one pass.</summary>
    public int PassCount => 1;

    /// <summary>Activating pass 0 makes this the material of the immediate batches that follow; other passes do not exist.</summary>
    public bool ActivatePass(int pass)
    {
        if (pass != 0)
        {
            return false;
        }

        World.Current.Immediate.ActivatePass(this);
        return true;
    }

    /// <summary>How many properties are set, for memory estimates.</summary>
    internal int PropertyCount => _properties.Count;

    /// <summary>The textures and render targets the material samples.</summary>
    internal IEnumerable<EngineObject> Textures => _properties.Values.OfType<EngineObject>();

    /// <summary>A copy with the same shader and properties, for an object that changes its own look.</summary>
    public Material Copy()
    {
        var copy = new Material(ShaderName, Name);
        foreach (KeyValuePair<int, object> property in _properties)
        {
            copy._properties[property.Key] = property.Value;
        }

        return copy;
    }
}
