using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>A component's slot in each of the per-frame phase lists (update, late update, physics step).</summary>
[InlineArray(3)]
internal struct PhaseSlots
{
    private int _slot;
}
