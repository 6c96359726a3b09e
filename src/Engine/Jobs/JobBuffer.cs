namespace Zav.Engine.Jobs;

/// <summary>
/// A persistent zero-filled array for job inputs and outputs that only grows, to a power of two of
/// at least 256 elements, keeping its contents; a steady load allocates nothing per frame.
/// </summary>
public sealed class JobBuffer<T> where T : struct
{
    public const int MinimumCapacity = 256;
    T[] items = [];

    public T[] Items => items;
    public int Capacity => items.Length;

    public void EnsureCapacity(int needed)
    {
        if (needed <= items.Length) return;
        var capacity = MinimumCapacity;
        while (capacity < needed) capacity *= 2;
        Array.Resize(ref items, capacity);
    }

    /// <summary>Lets the array go (capacity 0).</summary>
    public void Release() => items = [];
}
