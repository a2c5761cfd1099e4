using System.Collections;

namespace Korvath.Engine.Timing;

/// <summary>
/// A routine written as a small class whose instances are reused, for the routines a match starts
/// again and again (every throw, every hit, every burn): a routine written with <c>yield</c> is a
/// new object each time it is called, this one is taken from its type's pool by
/// <see cref="Rent"/> and goes back to it when the runner disposes it, at its end or when it is
/// stopped. <see cref="MoveNext"/> does one step, as the code between two <c>yield</c>s would:
/// it sets <see cref="Current"/> to what it waits for and returns true, or returns false at the
/// end. <see cref="Clear"/> lets go of what the routine held before it waits for its next use.
/// An instance is one routine at a time: start it once and keep no reference to it.
/// </summary>
public abstract class PooledRoutine<T> : IEnumerator<object?> where T : PooledRoutine<T>, new()
{
    [ThreadStatic] private static Stack<T>? spare;
    private bool rented;

    /// <summary>The step that comes next, 0 at the start; the subclass moves it on.</summary>
    protected int Next;

    public object? Current { get; protected set; }

    object IEnumerator.Current => Current!;

    /// <summary>Instances a type's pool makes at its first use, so a busy moment (every fighter aiming at once) finds them made.</summary>
    private const int ReadyInstances = 8;

    /// <summary>A spare instance of <typeparamref name="T"/>, or a new one, at its first step.</summary>
    protected static T Rent()
    {
        var pool = spare;
        if (pool == null)
        {
            spare = pool = new Stack<T>(2 * ReadyInstances);
            for (int i = 0; i < ReadyInstances; i++) pool.Push(new T());
        }
        var r = pool.Count > 0 ? pool.Pop() : new T();
        r.rented = true;
        r.Next = 0;
        r.Current = null;
        return r;
    }

    public abstract bool MoveNext();

    /// <summary>Drops every reference the routine holds (its owner, its targets, callbacks).</summary>
    protected abstract void Clear();

    public void Dispose()
    {
        if (!rented) return;
        rented = false;
        Clear();
        Current = null;
        (spare ??= new Stack<T>()).Push((T)this);
    }

    public void Reset() => throw new NotSupportedException("A pooled routine is started once; rent a new one.");
}
