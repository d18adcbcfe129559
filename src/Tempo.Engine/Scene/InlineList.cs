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

/// <summary>A node's children, read-only, as the public API gives them: a view of the list the node
/// keeps, made without allocating (a foreach over it allocates nothing either).</summary>
public readonly struct NodeChildren : IReadOnlyList<Node>
{
    readonly Node owner;
    internal NodeChildren(Node owner) { this.owner = owner; }

    public int Count => owner._children.Count;
    public Node this[int index] => owner._children[index];
    public Enumerator GetEnumerator() => new(owner);
    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => Iterate(owner);
    IEnumerator IEnumerable.GetEnumerator() => Iterate(owner);

    /// <summary>Walks the list where it lives (a struct, so that a foreach allocates nothing).</summary>
    public struct Enumerator
    {
        readonly Node owner;
        readonly int version;
        int index;
        Node current;

        internal Enumerator(Node owner)
        {
            this.owner = owner;
            version = owner._children.Version;
            index = 0;
            current = null;
        }

        public readonly Node Current => current;

        public bool MoveNext()
        {
            if (version != owner._children.Version) throw InlineList<Node>.Modified();
            if (index < owner._children.Count) { current = owner._children[index++]; return true; }
            current = null;
            return false;
        }
    }

    static IEnumerator<Node> Iterate(Node owner)
    {
        int version = owner._children.Version;
        for (int i = 0; i < owner._children.Count; i++)
        {
            if (version != owner._children.Version) throw InlineList<Node>.Modified();
            yield return owner._children[i];
        }
        if (version != owner._children.Version) throw InlineList<Node>.Modified();
    }
}

/// <summary>An object's components, read-only, as the public API gives them (see <see cref="NodeChildren"/>).</summary>
public readonly struct ObjectComponents : IReadOnlyList<Component>
{
    readonly SceneObject owner;
    internal ObjectComponents(SceneObject owner) { this.owner = owner; }

    public int Count => owner._components.Count;
    public Component this[int index] => owner._components[index];
    public Enumerator GetEnumerator() => new(owner);
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => Iterate(owner);
    IEnumerator IEnumerable.GetEnumerator() => Iterate(owner);

    /// <summary>Walks the list where it lives (a struct, so that a foreach allocates nothing).</summary>
    public struct Enumerator
    {
        readonly SceneObject owner;
        readonly int version;
        int index;
        Component current;

        internal Enumerator(SceneObject owner)
        {
            this.owner = owner;
            version = owner._components.Version;
            index = 0;
            current = null;
        }

        public readonly Component Current => current;

        public bool MoveNext()
        {
            if (version != owner._components.Version) throw InlineList<Component>.Modified();
            if (index < owner._components.Count) { current = owner._components[index++]; return true; }
            current = null;
            return false;
        }
    }

    static IEnumerator<Component> Iterate(SceneObject owner)
    {
        int version = owner._components.Version;
        for (int i = 0; i < owner._components.Count; i++)
        {
            if (version != owner._components.Version) throw InlineList<Component>.Modified();
            yield return owner._components[i];
        }
        if (version != owner._components.Version) throw InlineList<Component>.Modified();
    }
}
