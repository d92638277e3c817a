using System.Numerics;
using System.Runtime.InteropServices;

namespace DriveDash.Engine.Core;

/// <summary>
/// The world positions of a runtime's transforms side by side in one array, for code that reads
/// many of them in a row (a spatial search): 16 dense bytes an item instead of each transform's
/// own object. Every transform of an object in one of the runtime's scenes holds an entry (its
/// slot) from when the object joins a scene until it is destroyed or leaves the runtime.
/// <para>
/// A root transform writes its position into its entry whenever the position is set, so the entry
/// is always its world position now. A transform with a parent marks its entry stale instead
/// (its world position follows the parent chain), until it is a root again.
/// </para>
/// How to read: remember a transform's <see cref="Transform.PoseSlot"/> and
/// <see cref="Transform.PoseStamp"/> (and this table, <see cref="Transform.Poses"/>). Later, if
/// <c>Entries[slot].Stamp</c> equals the remembered stamp, <c>Entries[slot].Position</c> is that
/// transform's world position at this moment; any other stamp (the entry is stale, or the slot has
/// gone to another transform since) means: read <see cref="Transform.Position"/>. Slot 0 belongs to
/// no transform and never matches a stamp (stamps are positive), so slot 0 with stamp 0 stands for
/// "always read the transform". The array may be replaced as the table grows: take
/// <see cref="Entries"/> afresh after objects have joined. Used from the runtime's thread only.
/// </summary>
public sealed class PoseTable
{
    private const int Stale = int.MinValue;

    private PoseEntry[] _entries = new PoseEntry[64];
    private int _used = 1; // slot 0 is nobody's
    // As long as the entries: a slot can be freed only once it was handed out, so freeing never grows it.
    private int[] _free = new int[64];
    private int _freeCount;
    private int _lastStamp;

    public PoseTable() => _entries[0] = new PoseEntry(default, Stale);

    /// <summary>The entries by slot (slot 0 included); valid until more transforms join.</summary>
    public ReadOnlySpan<PoseEntry> Entries => new(_entries, 0, _used);

    /// <summary>Transforms that hold an entry now.</summary>
    public int Count => _used - 1 - _freeCount;

    /// <summary>Gives a transform a slot, with its position when it is a root; returns the slot and its stamp.</summary>
    internal int Join(Vector3 position, bool isRoot, out int stamp)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _free, _entries.Length);
            }
            slot = _used++;
        }
        // Stamps run 1 … int.MaxValue and then round again: a slot handed out anew never carries the
        // stamp its last holder had, so a reader that remembered the old holder sees the change.
        _lastStamp = _lastStamp == int.MaxValue ? 1 : _lastStamp + 1;
        stamp = _lastStamp;
        _entries[slot] = new PoseEntry(position, isRoot ? stamp : stamp | Stale);
        return slot;
    }

    /// <summary>Frees a slot; a reader holding it sees a stamp that is no longer its transform's.</summary>
    internal void Leave(int slot)
    {
        _entries[slot] = new PoseEntry(default, Stale);
        if (_freeCount == _free.Length)
            Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
    }

    /// <summary>A root transform's new world position; the entry is current.</summary>
    internal void Write(int slot, Vector3 position)
    {
        ref var entry = ref _entries[slot];
        entry = new PoseEntry(position, entry.Stamp & int.MaxValue);
    }

    /// <summary>The transform has a parent now: readers must ask it.</summary>
    internal void MarkStale(int slot)
    {
        ref var entry = ref _entries[slot];
        entry = new PoseEntry(entry.Position, entry.Stamp | Stale);
    }

    /// <summary>The stamp of the transform that holds <paramref name="slot"/>, whether its entry is current or stale.</summary>
    internal int StampOf(int slot) => _entries[slot].Stamp & int.MaxValue;
}

/// <summary>
/// One entry of a <see cref="PoseTable"/>: a world position and the stamp of the transform it is
/// current for (negative while stale or free).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public readonly struct PoseEntry(Vector3 position, int stamp)
{
    public Vector3 Position { get; } = position;

    public int Stamp { get; } = stamp;
}
