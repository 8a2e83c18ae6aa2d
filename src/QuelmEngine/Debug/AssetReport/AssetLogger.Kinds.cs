/*
 * Defines, for each kind of asset in the report, which fields make two assets count as one entry
 * and how that entry's line is written. While grouping, Init fills a new entry from its first
 * asset and DoesAssetBelong tests later ones, which only raise the count. For a difference,
 * Matches pairs entries of two snapshots and GetClone makes the copy that carries the change.
 * Entries copy plain values and keep no reference to the asset, so a saved snapshot can still be
 * compared after its assets are gone.
 */
using System.Globalization;
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace QuelmEngine;

public static partial class AssetLogger
{
    /// <summary>Images of either kind (textures and render targets), grouped by width, height, concrete class, format name and name.</summary>
    public sealed class AssetInfo_Texture : AssetInfo<Surface>
    {
        public Type? _type;
        public (int Width, int Height) _dimensions;
        public string _format = "";

        public override AssetInfo<Surface> Init(Surface asset)
        {
            base.Init(asset);
            _type = asset.GetType();
            _dimensions = (asset.Width, asset.Height);
            _format = GetTextureFormat(asset);
            return this;
        }

        /// <summary>
        /// The class is compared exactly, so a texture and a render target of equal size, format
        /// and name stay separate entries.
        /// </summary>
        public override bool DoesAssetBelong(Surface asset) =>
            (asset.Width, asset.Height) == _dimensions && asset.GetType() == _type && GetTextureFormat(asset) == _format && asset.Name == _name;

        /// <summary>
        /// Must test the same fields as DoesAssetBelong, or a difference would pair entries that
        /// grouping keeps apart. Memory size is left out, so a change in bytes alone shows no
        /// difference.
        /// </summary>
        public override bool Matches(AssetInfo<Surface>? other) =>
            other is AssetInfo_Texture texture && texture._dimensions == _dimensions && texture._type == _type
            && texture._format == _format && texture._name == _name;

        /// <summary>
        /// GetDifference casts the clone back to the concrete kind, so each kind has to create its
        /// own class here and copy its own fields; ProcessGetClone adds only the common ones.
        /// </summary>
        public override AssetInfo<Surface> GetClone() =>
            ProcessGetClone(new AssetInfo_Texture { _type = _type, _dimensions = _dimensions, _format = _format });

        /// <summary>
        /// Padding never cuts text, so a longer class or format name pushes the rest of its line to
        /// the right.
        /// </summary>
        public override string ToString(bool asDiff) =>
            LineStart(asDiff) + " " + (_type?.Name ?? "").PadRight(14) + " " + Decimal(_dimensions.Width).PadLeft(4) + "*"
            + Decimal(_dimensions.Height).PadRight(4) + " format: " + _format.PadRight(14) + " " + NameString;
    }

    /// <summary>Shaders grouped by name.</summary>
    public sealed class AssetInfo_Shader : AssetInfo<Shader>
    {
        /// <summary>
        /// The name is the whole key, so the base Init is enough; shaders sharing a name merge and
        /// are all counted at the first one's memory size.
        /// </summary>
        public override bool DoesAssetBelong(Shader asset) => asset.Name == _name;

        public override bool Matches(AssetInfo<Shader>? other) => other is AssetInfo_Shader shader && shader._name == _name;

        public override AssetInfo<Shader> GetClone() => ProcessGetClone(new AssetInfo_Shader());

        public override string ToString(bool asDiff) => LineStart(asDiff) + " " + NameString;
    }

    /// <summary>Sound clips grouped by length, channels and name; weighed by their length in seconds, not bytes.</summary>
    public sealed class AssetInfo_AudioClip : AssetInfo<SoundClip>
    {
        public float _length;
        public int _channels;
        public ClipLoading _loadType;

        /// <summary>
        /// CompareTo multiplies this by the count, so three 10 s clips (30) come before one 25 s
        /// clip whatever their bytes; the summary line still adds up bytes.
        /// </summary>
        public override float SizeForComparison => _length;

        public override AssetInfo<SoundClip> Init(SoundClip asset)
        {
            base.Init(asset);
            _length = asset.Length;
            _channels = asset.Channels;
            _loadType = asset.Loading;
            return this;
        }

        // The load type is shown, not compared.
        public override bool DoesAssetBelong(SoundClip asset) =>
            asset.Length == _length && asset.Channels == _channels && asset.Name == _name;

        /// <summary>
        /// Lengths are compared exactly, so clips of 1.001 s and 1.004 s are separate entries
        /// although both print as "1".
        /// </summary>
        public override bool Matches(AssetInfo<SoundClip>? other) =>
            other is AssetInfo_AudioClip clip && clip._length == _length && clip._channels == _channels && clip._name == _name;

        public override AssetInfo<SoundClip> GetClone() =>
            ProcessGetClone(new AssetInfo_AudioClip { _length = _length, _channels = _channels, _loadType = _loadType });

        public override string ToString(bool asDiff) =>
            LineStart(asDiff) + " length: " + _length.ToString("0.##", CultureInfo.InvariantCulture).PadRight(6)
            + " channels: " + Decimal(_channels) + " loadType: " + _loadType.ToString().PadRight(18) + " " + NameString;
    }

    /// <summary>Meshes grouped by name, vertex count and sub-mesh count.</summary>
    public sealed class AssetInfo_Mesh : AssetInfo<Mesh>
    {
        public int _vertexCount;
        public int _subMeshCount;

        public override AssetInfo<Mesh> Init(Mesh asset)
        {
            base.Init(asset);
            _vertexCount = asset.Vertices.Length;
            _subMeshCount = asset.SubMeshCount;
            return this;
        }

        /// <summary>
        /// The name is tested first, so a mesh with another name is ruled out before its vertices
        /// are read.
        /// </summary>
        public override bool DoesAssetBelong(Mesh asset) =>
            asset.Name == _name && asset.Vertices.Length == _vertexCount && asset.SubMeshCount == _subMeshCount;

        /// <summary>
        /// A mesh that goes from 100 to 120 vertices under the same name matches nothing, and the
        /// difference lists it twice: -1 for the old entry and +1 for the new.
        /// </summary>
        public override bool Matches(AssetInfo<Mesh>? other) =>
            other is AssetInfo_Mesh mesh && mesh._name == _name && mesh._vertexCount == _vertexCount && mesh._subMeshCount == _subMeshCount;

        public override AssetInfo<Mesh> GetClone() =>
            ProcessGetClone(new AssetInfo_Mesh { _vertexCount = _vertexCount, _subMeshCount = _subMeshCount });

        public override string ToString(bool asDiff) =>
            LineStart(asDiff) + " vertexCount: " + Decimal(_vertexCount).PadRight(5) + " subMeshCount: "
            + Decimal(_subMeshCount).PadRight(4) + " " + NameString;
    }

    /// <summary>Materials grouped by name, pass count and shader name.</summary>
    public sealed class AssetInfo_Material : AssetInfo<Material>
    {
        public string _shader = "";
        public int _passCount;

        public override AssetInfo<Material> Init(Material asset)
        {
            base.Init(asset);
            _shader = asset.ShaderName;
            _passCount = asset.PassCount;
            return this;
        }

        public override bool DoesAssetBelong(Material asset) =>
            asset.Name == _name && asset.PassCount == _passCount && asset.ShaderName == _shader;

        public override bool Matches(AssetInfo<Material>? other) =>
            other is AssetInfo_Material material && material._name == _name && material._passCount == _passCount && material._shader == _shader;

        public override AssetInfo<Material> GetClone() => ProcessGetClone(new AssetInfo_Material { _shader = _shader, _passCount = _passCount });

        /// <summary>
        /// The 50 columns include the "name: " prefix, which leaves 44 characters for the name
        /// before the shader column shifts.
        /// </summary>
        public override string ToString(bool asDiff) =>
            LineStart(asDiff) + " passCount: " + Decimal(_passCount).PadRight(2) + " " + NameString.PadRight(50) + " shader: " + _shader;
    }
}
