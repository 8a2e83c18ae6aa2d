using System.Text;
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace QuelmEngine;

public static partial class AssetLogger
{
    /// <summary>
    /// The grouped assets of one moment (or the change between two moments), each kind heaviest first, with the scene
    /// object and all-object totals; rendered as the report text.
    /// </summary>
    public sealed class Snapshot
    {
        private const int LABEL_WIDTH = 12;
        private const int TOTAL_COUNT_WIDTH = 5;
        private const int DIFF_TOTAL_COUNT_WIDTH = 6;
        private const int TOTAL_MEM_WIDTH = 9;
        private const string HEADING_DASHES = "----------------------------";

        private static readonly StringBuilder _sb = new();

        /// <summary>The local wall-clock time the snapshot was made.</summary>
        public readonly DateTime _timeStamp = World.Current.WallClock.LocalNow;

        internal AssetInfo_Texture[] _textureInfos = [];
        internal AssetInfo_Shader[] _shaderInfos = [];
        internal AssetInfo_AudioClip[] _audioInfos = [];
        internal AssetInfo_Mesh[] _meshInfos = [];
        internal AssetInfo_Material[] _materialInfos = [];

        internal Snapshot()
        {
        }

        /// <summary>Scene objects loaded, active or not; in a difference, now minus then.</summary>
        public int _pTotalGameObjects { get; set; }

        /// <summary>Every loaded object of any class; in a difference, now minus then.</summary>
        public int _pTotalAssets { get; set; }

        public override string ToString() => ToString(false);

        /// <summary>The report: a summary line per kind and the two totals, then each kind's entries under a heading.</summary>
        public string ToString(bool asDiff)
        {
            StringBuilder sb = _sb.Clear();
            Summary(sb, nameof(Texture), _textureInfos, asDiff);
            Summary(sb, nameof(Shader), _shaderInfos, asDiff);
            Summary(sb, nameof(SoundClip), _audioInfos, asDiff);
            Summary(sb, nameof(Mesh), _meshInfos, asDiff);
            Summary(sb, nameof(Material), _materialInfos, asDiff);
            TotalLine(sb, nameof(SceneObject), _pTotalGameObjects, asDiff).Append('\n');
            TotalLine(sb, "All", _pTotalAssets, asDiff).Append('\n');
            sb.Append('\n');
            Entries(sb, nameof(Texture), _textureInfos, asDiff);
            Entries(sb, nameof(Shader), _shaderInfos, asDiff);
            Entries(sb, nameof(SoundClip), _audioInfos, asDiff);
            Entries(sb, nameof(Mesh), _meshInfos, asDiff);
            Entries(sb, nameof(Material), _materialInfos, asDiff);
            return sb.ToString();
        }

        private static void Summary<TAssetType>(StringBuilder sb, string label, AssetInfo<TAssetType>[] entries, bool asDiff)
            where TAssetType : EngineObject
        {
            int count = 0;
            long memory = 0;
            foreach (AssetInfo<TAssetType> entry in entries)
            {
                count += entry._count;
                memory += entry._memSize * entry._count;
            }

            string memoryText = GetNumberString(memory, FormatMemSize, static s => s.PadLeft(TOTAL_MEM_WIDTH), asDiff);
            TotalLine(sb, label, count, asDiff).Append(" (").Append(memoryText).Append(")\n");
        }

        private static StringBuilder TotalLine(StringBuilder sb, string label, int count, bool asDiff)
        {
            Func<string, string> pad = asDiff ? static s => s.PadLeft(DIFF_TOTAL_COUNT_WIDTH) : static s => s.PadLeft(TOTAL_COUNT_WIDTH);
            return sb.Append((label + ":").PadRight(LABEL_WIDTH)).Append(' ').Append(GetNumberString(count, null, pad, asDiff));
        }

        private static void Entries<TAssetType>(StringBuilder sb, string label, AssetInfo<TAssetType>[] entries, bool asDiff)
            where TAssetType : EngineObject
        {
            sb.Append(HEADING_DASHES).Append(' ').Append(label).Append(' ').Append(HEADING_DASHES).Append("\n\n");
            foreach (AssetInfo<TAssetType> entry in entries)
            {
                sb.Append(entry.ToString(asDiff)).Append('\n');
            }

            sb.Append("\n\n");
        }
    }
}
