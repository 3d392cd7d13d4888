using System.Runtime.CompilerServices;

namespace Tavitrack.Tests.Support;

/// <summary>A pinned array and its address, standing in for the caller's buffers that cross to the library.</summary>
internal sealed unsafe class Pinned<T> where T : unmanaged
{
    public Pinned(int length) => Items = GC.AllocateArray<T>(length, pinned: true);

    public T[] Items { get; }

    public ref T Value => ref Items[0];

    public nint Address => (nint)Unsafe.AsPointer(ref Items[0]);

    public static Pinned<T> Of(T value)
    {
        var p = new Pinned<T>(1);
        p.Items[0] = value;
        return p;
    }
}
