using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// A shader by name with named properties (colours, floats, vectors, textures). "_Color" is the main colour.
/// Property ids made from names are stable for the run. A property holds one kind of value: setting it as another
/// kind replaces it. A texture property takes a texture or a render target; one that is destroyed, or an image the
/// renderer keeps for itself (a camera's image or depth), is refused with an error, as the backend could not draw it.
/// </summary>
public sealed class Material : EngineObject
{
    public const string DefaultShader = "Lit";
    public const string ColorProperty = "_Color";

    private static readonly object _sIdLock = new();

    // Copied on write, so the draw path reads ids without the lock; only a new name takes it.
    private static volatile Dictionary<string, int> _sIds = new(StringComparer.Ordinal);

    private static readonly int _sColorId = PropertyId(ColorProperty);

    private readonly Dictionary<int, ColorF> _colors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Surface> _textures = new();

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
        get => GetColor(_sColorId);
        set => SetColor(_sColorId, value);
    }

    /// <summary>An id for a property name, the same for every material.</summary>
    public static int PropertyId(string name)
    {
        if (_sIds.TryGetValue(name, out int id))
        {
            return id;
        }

        lock (_sIdLock)
        {
            Dictionary<string, int> ids = _sIds;
            if (ids.TryGetValue(name, out id))
            {
                return id;
            }

            id = ids.Count;
            _sIds = new Dictionary<string, int>(ids, StringComparer.Ordinal) { [name] = id };
            return id;
        }
    }

    public bool HasProperty(string name) => HasProperty(PropertyId(name));

    /// <summary>True for a property already set and for one the material's shader declares.</summary>
    public bool HasProperty(int id) =>
        _colors.ContainsKey(id) || _floats.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id) ||
        (World.HasCurrent && World.Current.Shaders.Declares(ShaderName, id));

    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    public void SetFloat(int id, float value) => Put(_floats, id, value);

    public float GetFloat(string name) => GetFloat(PropertyId(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out float value) ? value : 0f;

    public void SetColor(string name, ColorF value) => SetColor(PropertyId(name), value);

    public void SetColor(int id, ColorF value) => Put(_colors, id, value);

    public ColorF GetColor(string name) => GetColor(PropertyId(name));

    public ColorF GetColor(int id) => _colors.TryGetValue(id, out ColorF value) ? value : ColorF.White;

    public void SetVector(string name, Vector4 value) => SetVector(PropertyId(name), value);

    public void SetVector(int id, Vector4 value) => Put(_vectors, id, value);

    public Vector4 GetVector(string name) => GetVector(PropertyId(name));

    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out Vector4 value) ? value : Vector4.Zero;

    /// <exception cref="ArgumentException">The texture is destroyed, or is an image only the renderer can use.</exception>
    public void SetTexture(string name, Surface? texture) => SetTexture(PropertyId(name), texture);

    /// <exception cref="ArgumentException">The texture is destroyed, or is an image only the renderer can use.</exception>
    public void SetTexture(int id, Surface? texture)
    {
        if (texture is null)
        {
            _textures.Remove(id);
            return;
        }

        if (!texture.IsAlive)
        {
            throw new ArgumentException($"Material \"{Name}\" cannot sample \"{texture.Name}\": it is destroyed.", nameof(texture));
        }

        if (texture is RenderTarget { IsStandIn: true })
        {
            throw new ArgumentException(
                $"Material \"{Name}\" cannot sample \"{texture.Name}\": it is the renderer's own image, which an effect reads through Blit or \"_CameraDepthTexture\".", nameof(texture));
        }

        Put(_textures, id, texture);
    }

    public Surface? GetTexture(string name) => GetTexture(PropertyId(name));

    public Surface? GetTexture(int id) => _textures.TryGetValue(id, out Surface? texture) ? texture : null;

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
    internal int PropertyCount => _colors.Count + _floats.Count + _vectors.Count + _textures.Count;

    /// <summary>The textures and render targets the material samples.</summary>
    internal IEnumerable<Surface> Textures => _textures.Values;

    /// <summary>A copy with the same shader and properties, for an object that changes its own look.</summary>
    public Material Copy()
    {
        var copy = new Material(ShaderName, Name);
        CopyInto(_colors, copy._colors);
        CopyInto(_floats, copy._floats);
        CopyInto(_vectors, copy._vectors);
        CopyInto(_textures, copy._textures);
        return copy;
    }

    /// <summary>Stores the value, first taking the id out of the other kinds' stores if it held another kind.</summary>
    private void Put<T>(Dictionary<int, T> store, int id, T value)
    {
        if (!store.ContainsKey(id))
        {
            ForgetOtherKinds(store, id);
        }

        store[id] = value;
    }

    private void ForgetOtherKinds<T>(Dictionary<int, T> store, int id)
    {
        if (!ReferenceEquals(store, _colors))
        {
            _colors.Remove(id);
        }

        if (!ReferenceEquals(store, _floats))
        {
            _floats.Remove(id);
        }

        if (!ReferenceEquals(store, _vectors))
        {
            _vectors.Remove(id);
        }

        if (!ReferenceEquals(store, _textures))
        {
            _textures.Remove(id);
        }
    }

    private static void CopyInto<T>(Dictionary<int, T> from, Dictionary<int, T> to)
    {
        foreach (KeyValuePair<int, T> property in from)
        {
            to[property.Key] = property.Value;
        }
    }
}
