using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavitrack.Records;

// Inline arrays keep the counts fixed inside the exchange layout; index them like arrays (a[i]) or take AsSpan().

/// <summary>Exactly 5 <see cref="Vec3"/> (finger tips).</summary>
[InlineArray(Length)]
public struct Vec3x5
{
    public const int Length = 5;
    private Vec3 _element0;

    [UnscopedRef]
    public Span<Vec3> AsSpan() => MemoryMarshal.CreateSpan(ref _element0, Length);

    [UnscopedRef]
    public readonly ReadOnlySpan<Vec3> AsReadOnlySpan() => MemoryMarshal.CreateReadOnlySpan(in _element0, Length);
}

/// <summary>Exactly 21 <see cref="Vec3"/> (skeleton joints and their orientations).</summary>
[InlineArray(Length)]
public struct Vec3x21
{
    public const int Length = 21;
    private Vec3 _element0;

    [UnscopedRef]
    public Span<Vec3> AsSpan() => MemoryMarshal.CreateSpan(ref _element0, Length);

    [UnscopedRef]
    public readonly ReadOnlySpan<Vec3> AsReadOnlySpan() => MemoryMarshal.CreateReadOnlySpan(in _element0, Length);
}

/// <summary>Exactly 200 <see cref="Vec3"/> (contour points).</summary>
[InlineArray(Length)]
public struct Vec3x200
{
    public const int Length = 200;
    private Vec3 _element0;

    [UnscopedRef]
    public Span<Vec3> AsSpan() => MemoryMarshal.CreateSpan(ref _element0, Length);

    [UnscopedRef]
    public readonly ReadOnlySpan<Vec3> AsReadOnlySpan() => MemoryMarshal.CreateReadOnlySpan(in _element0, Length);
}
