using System.Collections;

namespace Korvath.Engine.Core;

/// <summary>
/// A read-only view of a list the engine owns (an object's children, components, a scene's roots).
/// <c>foreach</c> over it uses the list's own struct enumerator, so walking a tree every frame
/// allocates nothing, where walking it through <see cref="IReadOnlyList{T}"/> boxes an enumerator
/// per call. The view sees later changes of the list; do not change the tree while walking it.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public bool Contains(T item) => list.Contains(item);

    public int IndexOf(T item) => list.IndexOf(item);

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
