namespace Zelkor.Desktop.Art;

/// <summary>
/// The arrays atlas pages are decoded into, reused page after page: a page read back from the art cache
/// lives only until it is uploaded, and a new 20 MiB array for each would stay on the heap as garbage
/// until a collection. An array is handed out again only after it was given back; when none of those fits,
/// a new one is made. Thread-safe (pages decode on workers and are given back on the window's thread).
/// </summary>
internal sealed class PageBuffers
{
    private readonly List<byte[]> _free = [];
    private readonly HashSet<byte[]> _lent = new(ReferenceEqualityComparer.Instance);

    /// <summary>An array of at least <paramref name="length"/> bytes, not lent to anyone else; its contents are left over.</summary>
    public byte[] Rent(int length)
    {
        lock (_free)
        {
            // The smallest that fits, so a small page does not take the array a large one needs next.
            var best = -1;
            for (var i = 0; i < _free.Count; i++)
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
            byte[] buffer;
            if (best >= 0)
            {
                buffer = _free[best];
                _free.RemoveAt(best);
            }
            else buffer = GC.AllocateUninitializedArray<byte>(length);
            _lent.Add(buffer);
            return buffer;
        }
    }

    /// <summary>Takes back an array from <see cref="Rent"/>; one not lent out (or given back twice) is ignored.</summary>
    public void Return(byte[] buffer)
    {
        lock (_free)
            if (_lent.Remove(buffer)) _free.Add(buffer);
    }
}
