using System.Diagnostics.CodeAnalysis;

namespace Covershot.Engine.Pooling;

/// <summary>A fixed set of reusable objects, filled when made. It never grows and it catches a double return.</summary>
public sealed class Pool<T> where T : class, IPooled
{
    private readonly Stack<T> idle;

    public Pool(int size, Func<T> create)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        idle = new Stack<T>(size);
        Size = size;
        for (int i = 0; i < size; i++)
        {
            T item = create();
            item.InPool = true;
            idle.Push(item);
        }
    }

    public int Size { get; }

    public int IdleCount => idle.Count;

    /// <returns>False when all are out: the caller skips the effect rather than allocate mid-play.</returns>
    public bool TryTake([NotNullWhen(true)] out T? item)
    {
        if (!idle.TryPop(out item)) return false;
        item.InPool = false;
        item.OnTake();
        return true;
    }

    public void Return(T item)
    {
        // A double return would later hand one object to two users, far from the bug.
        if (item.InPool) throw new InvalidOperationException($"{item} is already in its pool.");
        item.OnReturn();
        item.InPool = true;
        idle.Push(item);
    }
}
