using System.Globalization;
using Platform;
using Platform.Audio;
using Platform.Maths;
using Platform.Rendering;

namespace QuelmEngine;

/// <summary>
/// The asset report: the loaded textures, shaders, sound clips, meshes and materials grouped into entries of equal
/// assets, counted, ordered heaviest first (equal weights keep registry order) and written as fixed-width text.
/// Snapshots kept in numbered slots for the run can be compared with the current state; the difference is written in
/// the same layout with coloured signed numbers. Numbers are written in the invariant culture. Main thread only: the
/// renderings share one text builder.
/// </summary>
public static partial class AssetLogger
{
    private const string MEM_NUMBER_FORMAT = "0.0";
    private const int MEM_SUFFIX_LENGTH = 2;

    private static readonly ColorF _sIncreaseColour = new(1f, 0f, 0f);
    private static readonly ColorF _sDecreaseColour = new(1f, 1f, 1f);
    private static readonly ColorF _sUnchangedColour = new(0.5f, 0.5f, 0.5f);

    private static readonly List<Snapshot?> _savedSnapshots = new();
    private static IAssetSource? _sSource;

    static AssetLogger() => FrameworkStatics.OnReset(static () =>
    {
        _savedSnapshots.Clear();
        _sSource = null;
    });

    /// <summary>Where the report reads from; none means the current world's registry. Tests put a fixed list here.</summary>
    internal static IAssetSource _pSource
    {
        get => _sSource ?? RegistryAssetSource.Instance;
        set => _sSource = value;
    }

    public static Snapshot CreateSnapshot()
    {
        IAssetSource source = _pSource;
        var snapshot = new Snapshot
        {
            _textureInfos = GetAssetInfos<Surface, AssetInfo_Texture>(source.Assets<Surface>()),
            _shaderInfos = GetAssetInfos<Shader, AssetInfo_Shader>(source.Assets<Shader>()),
            _audioInfos = GetAssetInfos<SoundClip, AssetInfo_AudioClip>(source.Assets<SoundClip>()),
            _meshInfos = GetAssetInfos<Mesh, AssetInfo_Mesh>(source.Assets<Mesh>()),
            _materialInfos = GetAssetInfos<Material, AssetInfo_Material>(source.Assets<Material>()),
            _pTotalGameObjects = source.LoadedSceneObjectCount,
            _pTotalAssets = source.LoadedObjectCount,
        };
        return snapshot;
    }

    /// <summary>Keeps a new snapshot in the slot, growing the list with empty slots up to it.</summary>
    public static void SaveSnapshot(int index)
    {
        Snapshot snapshot = CreateSnapshot();
        _savedSnapshots.SetCountAtLeast(index + 1, null, null, null);
        _savedSnapshots[index] = snapshot;
    }

    /// <summary>None for a negative, too large or empty slot.</summary>
    public static Snapshot? GetSavedSnapshot(int index) =>
        index >= 0 && index < _savedSnapshots.Count ? _savedSnapshots[index] : null;

    /// <summary>The change from the saved snapshot to now, entries carrying count changes; none for an empty slot.</summary>
    public static Snapshot? GetDiffWithSavedSnapshot(int savedSnapshotIndex)
    {
        Snapshot? saved = GetSavedSnapshot(savedSnapshotIndex);
        if (saved is null)
        {
            return null;
        }

        Snapshot now = CreateSnapshot();
        return new Snapshot
        {
            _textureInfos = GetDifference<Surface, AssetInfo_Texture>(saved._textureInfos, now._textureInfos),
            _shaderInfos = GetDifference<Shader, AssetInfo_Shader>(saved._shaderInfos, now._shaderInfos),
            _audioInfos = GetDifference<SoundClip, AssetInfo_AudioClip>(saved._audioInfos, now._audioInfos),
            _meshInfos = GetDifference<Mesh, AssetInfo_Mesh>(saved._meshInfos, now._meshInfos),
            _materialInfos = GetDifference<Material, AssetInfo_Material>(saved._materialInfos, now._materialInfos),
            _pTotalGameObjects = now._pTotalGameObjects - saved._pTotalGameObjects,
            _pTotalAssets = now._pTotalAssets - saved._pTotalAssets,
        };
    }

    private static TAssetInfoType[] GetAssetInfos<TAssetType, TAssetInfoType>(IEnumerable<TAssetType> assets)
        where TAssetType : EngineObject
        where TAssetInfoType : AssetInfo<TAssetType>, new()
    {
        var entries = new List<TAssetInfoType>();
        foreach (TAssetType asset in assets)
        {
            if (!TryAddAssetToAssetInfo(asset, entries))
            {
                var entry = new TAssetInfoType();
                entry.Init(asset);
                entries.Add(entry);
            }
        }

        return Sorted<TAssetType, TAssetInfoType>(entries);
    }

    private static bool TryAddAssetToAssetInfo<TAssetType, TAssetInfoType>(TAssetType asset, List<TAssetInfoType> entries)
        where TAssetType : EngineObject
        where TAssetInfoType : AssetInfo<TAssetType>
    {
        foreach (TAssetInfoType entry in entries)
        {
            if (entry.DoesAssetBelong(asset))
            {
                entry._count++;
                return true;
            }
        }

        return false;
    }

    private static TAssetInfoType[] GetDifference<TAssetType, TAssetInfoType>(TAssetInfoType[] assetInfosOld, TAssetInfoType[] assetInfosNew)
        where TAssetType : EngineObject
        where TAssetInfoType : AssetInfo<TAssetType>
    {
        var difference = new List<TAssetInfoType>();
        foreach (TAssetInfoType old in assetInfosOld)
        {
            int change = (GetAssetInfoThatMatches<TAssetType, TAssetInfoType>(old, assetInfosNew)?._count ?? 0) - old._count;
            if (change != 0)
            {
                var clone = (TAssetInfoType)old.GetClone();
                clone._count = change;
                difference.Add(clone);
            }
        }

        foreach (TAssetInfoType added in assetInfosNew)
        {
            if (GetAssetInfoThatMatches<TAssetType, TAssetInfoType>(added, assetInfosOld) is null)
            {
                difference.Add((TAssetInfoType)added.GetClone());
            }
        }

        return Sorted<TAssetType, TAssetInfoType>(difference);
    }

    private static TAssetInfoType? GetAssetInfoThatMatches<TAssetType, TAssetInfoType>(TAssetInfoType assetInfo, TAssetInfoType[] inList)
        where TAssetType : EngineObject
        where TAssetInfoType : AssetInfo<TAssetType>
    {
        foreach (TAssetInfoType candidate in inList)
        {
            if (candidate.Matches(assetInfo))
            {
                return candidate;
            }
        }

        return null;
    }

    // A stable sort: entries of equal weight keep the registry's order, so a report of the same state reads the same.
    private static TAssetInfoType[] Sorted<TAssetType, TAssetInfoType>(List<TAssetInfoType> entries)
        where TAssetType : EngineObject
        where TAssetInfoType : AssetInfo<TAssetType> =>
        entries.OrderBy(static e => e, EntryOrder<TAssetType>.Instance).ToArray();

    private static string GetTextureFormat(Surface? texture) => texture?.FormatName ?? "";

    private static string GetNumberString(long number, Func<long, string>? formatNumber, Func<string, string>? formatString, bool asDiff)
    {
        if (asDiff)
        {
            return FormatNumberAsDiff(number, formatNumber, formatString);
        }

        return (formatString ?? DontFormatString)((formatNumber ?? DontFormatNumber)(number));
    }

    /// <summary>"+" in red for a rise, the number's own minus in white for a fall, "±" in grey for none; padded with the sign.</summary>
    private static string FormatNumberAsDiff(long number, Func<long, string>? formatNumber, Func<string, string>? formatString)
    {
        (string prefix, ColorF colour) = number switch
        {
            > 0 => ("+", _sIncreaseColour),
            < 0 => ("", _sDecreaseColour),
            _ => ("±", _sUnchangedColour),
        };
        string text = (formatString ?? DontFormatString)(prefix + (formatNumber ?? DontFormatNumber)(number));
        return "<color=" + colour.ToRGBHash() + ">" + text + "</color>";
    }

    private static string DontFormatNumber(long number) => number.ToString(CultureInfo.InvariantCulture);

    private static string DontFormatString(string str) => str;

    private static string FormatMemSize(long bytes) => Utils.MemSizeToString(bytes, MEM_NUMBER_FORMAT, MEM_SUFFIX_LENGTH);

    private static string Decimal(int number) => number.ToString(CultureInfo.InvariantCulture);

    private sealed class EntryOrder<TAssetType> : IComparer<AssetInfo<TAssetType>> where TAssetType : EngineObject
    {
        public static readonly EntryOrder<TAssetType> Instance = new();

        public int Compare(AssetInfo<TAssetType>? x, AssetInfo<TAssetType>? y) => x?.CompareTo(y) ?? (y is null ? 0 : 1);
    }
}
