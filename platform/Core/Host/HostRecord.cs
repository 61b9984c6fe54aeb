using System.Collections;

namespace GunSim.Platform.Host;

/// <summary>
/// The latest records of one kind, oldest first, in a buffer of fixed size made at the first record: a host that
/// runs for hours keeps a bounded history, and recording never allocates after that first one (so a test of a
/// steady state measures the game, not the recorder). When full, the oldest record makes room.
/// </summary>
public sealed class HostRecord<T> : IReadOnlyList<T>
{
    private T[]? _items;
    private int _start, _count;

    /// <summary>Makes an empty record that keeps at most capacity entries.</summary>
    public HostRecord(int capacity) => Capacity = Math.Max(1, capacity);

    /// <summary>The most entries kept.</summary>
    public int Capacity { get; }

    /// <summary>Entries dropped to make room since the last <see cref="Clear"/>.</summary>
    public long Dropped { get; private set; }

    /// <inheritdoc/>
    public int Count => _count;

    /// <inheritdoc/>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items![(_start + index) % Capacity];
        }
    }

    /// <summary>Forgets every entry (the buffer is kept).</summary>
    public void Clear()
    {
        _start = _count = 0;
        Dropped = 0;
    }

    internal void Add(T item)
    {
        _items ??= new T[Capacity];
        if (_count < Capacity) _items[(_start + _count++) % Capacity] = item;
        else
        {
            _items[_start] = item;
            _start = (_start + 1) % Capacity;
            Dropped++;
        }
    }

    /// <inheritdoc/>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
