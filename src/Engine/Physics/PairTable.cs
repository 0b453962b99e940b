using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Keeps the broad phase's table of overlapping pairs small. The physics library never lets that table drop below
/// 16 384 slots and walks every slot at every step to find the pairs to test: about 9 µs of a 45 µs frame spent on
/// empty slots, although a level holds a few hundred pairs at most. Here the table is given a smaller array of the
/// same layout whenever it holds few pairs; the library still grows it by itself when a crowd of bodies needs more.
/// The fields are found by name once; when a version renames one, the table is left as the library keeps it.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Slots in the small table: twice the pairs it may hold before the library grows it.</summary>
    public const int SmallSlots = 2048;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? s_pairsField = typeof(DynamicTree).GetField("potentialPairs", Fields);
    private static readonly FieldInfo? s_slotsField = s_pairsField?.FieldType.GetField("Slots", Fields);
    private static readonly bool s_usable = s_slotsField is { FieldType.IsArray: true } f
        && f.FieldType.GetElementType() is { IsValueType: true } e && Marshal.SizeOf(e) == sizeof(long);

    private readonly DynamicTree _tree;
    private readonly Array? _small;

    public PairTable(DynamicTree tree)
    {
        _tree = tree;
        // Made with the world, so that swapping it in during play makes nothing new.
        if (s_usable) _small = Array.CreateInstance(s_slotsField!.FieldType.GetElementType()!, SmallSlots);
    }

    /// <summary>Called before each step; swaps in the small table when the pairs fit it well.</summary>
    public void Fit()
    {
        if (_small == null) return;
        var (size, count) = _tree.HashSetInfo;
        // A quarter full at most, so probes stay short and the library does not grow it again at once.
        if (size <= SmallSlots || count * 4 > SmallSlots) return;
        var set = s_pairsField!.GetValue(_tree);
        if (set == null || s_slotsField!.GetValue(set) is not Array current) return;
        // The array handed over last time was dropped by the library when it grew, so it is free to use again.
        var from = Slots(current);
        var to = Slots(_small);
        to.Clear();
        int mask = SmallSlots - 1;
        for (int i = 0; i < from.Length; i++)
        {
            long id = from[i];
            if (id == 0) continue;
            // The library's own slot rule: its hash of the two ids, then the next free slot.
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        s_slotsField.SetValue(set, _small);
    }

    // A pair is one 64-bit id, the two body ids side by side, and 0 marks a free slot.
    private static Span<long> Slots(Array array) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(array)), array.Length);
}
