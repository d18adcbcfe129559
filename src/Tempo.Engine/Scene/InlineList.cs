using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tempo.Engine;

/// <summary>
/// A list kept inside its owner, with no list object of its own: an object's components and a
/// node's children. A level is hundreds of objects, each copied at every level change, and the two
/// list objects were about a fifth of what a copy allocated. It behaves as <see cref="List{T}"/>
/// does for what the scene graph uses: it grows to four, then doubles; a foreach over it fails when
/// it changes underneath. Being a struct, it is only ever used in place (a field, or a <c>ref</c>
/// local): a copy would not see later changes.
/// </summary>
internal struct InlineList<T> where T : class
{
    T[] items;
    int count;
    int version;

    public readonly int Count => count;

    public readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
    }

    /// <summary>Room for this many without growing; set it to the size wanted to make the room exact.</summary>
    public int Capacity
    {
        readonly get => items?.Length ?? 0;
        set
        {
            if (value < count) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == Capacity) return;
            var grown = value == 0 ? Array.Empty<T>() : new T[value];
            if (count > 0) Array.Copy(items, grown, count);
            items = grown;
        }
    }

    public void Add(T item)
    {
        if (count == Capacity) Capacity = count == 0 ? 4 : count * 2;
        items[count++] = item;
        version++;
    }

    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (count == Capacity) Capacity = count == 0 ? 4 : count * 2;
        if (index < count) Array.Copy(items, index, items, index + 1, count - index);
        items[index] = item;
        count++;
        version++;
    }

    public readonly int IndexOf(T item) => count == 0 ? -1 : Array.IndexOf(items, item, 0, count);

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        if (index < count) Array.Copy(items, index + 1, items, index, count - index);
        items[count] = null;
        version++;
    }

    public readonly void CopyTo(T[] array)
    {
        if (count > 0) Array.Copy(items, 0, array, 0, count);
    }

    /// <summary>Adds the items, in order, at the end of <paramref name="list"/>.</summary>
    public readonly void AppendTo(List<T> list)
    {
        for (int i = 0; i < count; i++) list.Add(items[i]);
    }

    public readonly T[] ToArray()
    {
        if (count == 0) return Array.Empty<T>();
        var copy = new T[count];
        Array.Copy(items, copy, count);
        return copy;
    }

    [UnscopedRef] public InlineEnumerator<T> GetEnumerator() => new(ref this);

    internal readonly int Version => version;

    internal static InvalidOperationException Modified() => new("Collection was modified; enumeration operation may not execute.");
}

/// <summary>A foreach over an <see cref="InlineList{T}"/> in place: nothing is allocated, and it
/// fails, as a list's does, when the list changes underneath.</summary>
internal ref struct InlineEnumerator<T> where T : class
{
    readonly ref InlineList<T> list;
    readonly int version;
    int index;
    T current;

    internal InlineEnumerator(ref InlineList<T> list)
    {
        this.list = ref list;
        version = list.Version;
        index = 0;
        current = null;
    }

    public readonly T Current => current;

    public bool MoveNext()
    {
        if (version != list.Version) throw InlineList<T>.Modified();
        if (index < list.Count) { current = list[index++]; return true; }
        current = null;
        return false;
    }
}

/// <summary>What keeps an <see cref="InlineList{T}"/> that the public API shows: a node its children, an object its components.</summary>
internal interface IInlineListOwner<T> where T : class
{
    ref InlineList<T> Kept { get; }
}

/// <summary>A node's children or an object's components, read-only, as the public API gives them: a
/// view of the list the owner keeps, made without allocating (a foreach over it allocates nothing
/// either, and fails, as a list's does, when the list changes underneath).</summary>
public readonly struct InlineView<T> : IReadOnlyList<T> where T : class
{
    readonly IInlineListOwner<T> owner;
    internal InlineView(IInlineListOwner<T> owner) { this.owner = owner; }

    public int Count => owner.Kept.Count;
    public T this[int index] => owner.Kept[index];
    public Enumerator GetEnumerator() => new(owner);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Iterate(owner);
    IEnumerator IEnumerable.GetEnumerator() => Iterate(owner);

    /// <summary>Walks the list where it lives (a struct, so that a foreach allocates nothing).</summary>
    public struct Enumerator
    {
        readonly IInlineListOwner<T> owner;
        readonly int version;
        int index;
        T current;

        internal Enumerator(IInlineListOwner<T> owner)
        {
            this.owner = owner;
            version = owner.Kept.Version;
            index = 0;
            current = null;
        }

        public readonly T Current => current;

        public bool MoveNext()
        {
            ref var list = ref owner.Kept;
            if (version != list.Version) throw InlineList<T>.Modified();
            if (index < list.Count) { current = list[index++]; return true; }
            current = null;
            return false;
        }
    }

    static IEnumerator<T> Iterate(IInlineListOwner<T> owner)
    {
        var walk = new Enumerator(owner);
        while (walk.MoveNext()) yield return walk.Current;
    }
}
