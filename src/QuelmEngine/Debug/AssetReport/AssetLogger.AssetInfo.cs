using Platform;

namespace QuelmEngine;

public static partial class AssetLogger
{
    /// <summary>
    /// One group of loaded assets that share a kind's key fields: the first asset's name and memory size, and how many
    /// assets joined (in a difference, the change in that count, which may be negative).
    /// </summary>
    public abstract class AssetInfo<TAssetType> : IComparable<AssetInfo<TAssetType>> where TAssetType : EngineObject
    {
        private const int COUNT_WIDTH = 5;
        private const int DIFF_COUNT_WIDTH = 6;
        private const int MEM_WIDTH = 9;

        public string _name = "";
        public long _memSize;
        public int _count = 1;

        /// <summary>"name: " and the name, or "[no name]" for an empty one.</summary>
        public string NameString => "name: " + (string.IsNullOrEmpty(_name) ? "[no name]" : _name);

        /// <summary>Weight for ordering is this size times the count.</summary>
        public virtual float SizeForComparison => _memSize;

        public override string ToString() => ToString(false);

        /// <summary>Fills the entry from the group's first asset.</summary>
        public virtual AssetInfo<TAssetType> Init(TAssetType asset)
        {
            _name = asset.Name;
            _memSize = _pSource.MemorySize(asset);
            return this;
        }

        public abstract bool DoesAssetBelong(TAssetType asset);

        /// <summary>Same kind and same key fields; false for none.</summary>
        public abstract bool Matches(AssetInfo<TAssetType>? other);

        /// <summary>Heavier first; equal weights compare as 0.</summary>
        public virtual int CompareTo(AssetInfo<TAssetType>? other)
        {
            if (other is null)
            {
                return -1;
            }

            float weight = SizeForComparison * _count;
            float otherWeight = other.SizeForComparison * other._count;
            return otherWeight.CompareTo(weight);
        }

        public abstract AssetInfo<TAssetType> GetClone();

        public abstract string ToString(bool asDiff);

        /// <summary>The count and " x", padded on the left to 5; a difference pads to 6 with its sign and colours it.</summary>
        public string GetCountString(bool asDiff) =>
            GetNumberString(_count, static n => DontFormatNumber(n) + " x", asDiff ? PadDiffCount : PadCount, asDiff);

        /// <summary>The memory size of one asset of the group, never a difference.</summary>
        public string GetMemSizeString() => FormatMemSize(_memSize).PadLeft(MEM_WIDTH);

        /// <summary>Copies the common fields into a kind's clone.</summary>
        protected AssetInfo<TAssetType> ProcessGetClone(AssetInfo<TAssetType> clone)
        {
            clone._count = _count;
            clone._name = _name;
            clone._memSize = _memSize;
            return clone;
        }

        /// <summary>The count and memory columns every line starts with.</summary>
        protected string LineStart(bool asDiff) => GetCountString(asDiff) + " " + GetMemSizeString();

        private static string PadCount(string text) => text.PadLeft(COUNT_WIDTH);

        private static string PadDiffCount(string text) => text.PadLeft(DIFF_COUNT_WIDTH);
    }
}
